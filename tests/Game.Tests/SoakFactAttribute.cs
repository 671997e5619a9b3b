namespace Game.Tests;

/// <summary>
/// A test that runs for minutes: skipped in the everyday <c>dotnet test</c>, run under CI
/// (<c>CI=true</c>) or when <c>TSS_SOAK=1</c> is set.
/// </summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public static bool Enabled => IsOn("CI") || IsOn("TSS_SOAK");

    public SoakFactAttribute()
    {
        if (!Enabled) Skip = "A soak test: run it with TSS_SOAK=1 (CI runs it).";
    }

    private static bool IsOn(string variable)
    {
        var value = Environment.GetEnvironmentVariable(variable)?.Trim();
        return string.Equals(value, "1", StringComparison.Ordinal) || string.Equals(value, "true", StringComparison.OrdinalIgnoreCase);
    }
}
