#nullable enable

using System.Reflection;
using Engine.Platform;
using Game.Framework.Utils;

namespace Game.Framework;

// The app's version, "major.minor.patch", taken from the build (the <Version> of Directory.Build.props)
// and mirrored into Device.Current.AppVersion. Saves carry its number; a save numbered 0 is
// discarded at the next start, so a build of ours never reports 0.
public static class AppVersion
{
    public static string Text { get; } = ReadText();

    public static int Number => Util.GetVersionStrToInt(Text);

    // The day (UTC) the build was made; 2025-01-01 when the build did not record it.
    public static DateTime BuildDate { get; } = ReadBuildDate();

    private static DateTime ReadBuildDate()
    {
        foreach (var a in typeof(AppVersion).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == "BuildDate" && DateTime.TryParseExact(a.Value, "yyyy-MM-dd",
                    System.Globalization.CultureInfo.InvariantCulture,
                    System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal,
                    out DateTime date))
                return DateTime.SpecifyKind(date, DateTimeKind.Unspecified);
        }
        return new DateTime(2025, 1, 1);
    }

    // Makes the device report the same version as the build.
    public static void Publish() => Device.Current.AppVersion = Text;

    private static string ReadText()
    {
        string? info = typeof(AppVersion).Assembly
            .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        string? text = Normalize(info!);
        if (text != null) return text;

        // Without an informational version the assembly version still comes from <Version>.
        Version? v = typeof(AppVersion).Assembly.GetName().Version;
        if (v != null && (v.Major | v.Minor | v.Build) > 0 && v.Build >= 0)
            return $"{v.Major}.{v.Minor}.{v.Build}";
        return Normalize(Device.Current.AppVersion) ?? "0.0.1";
    }

    // "1.2.3+abcdef" or "1.2.3-beta" -> "1.2.3"; null when it is not three numbers or is 0.0.0.
    public static string? Normalize(string version)
    {
        if (string.IsNullOrWhiteSpace(version)) return null;
        int cut = version.AsSpan().IndexOfAny('+', '-', ' ');
        string core = cut >= 0 ? version[..cut] : version;
        string[] parts = core.Split('.');
        if (parts.Length < 3) return null;
        var numbers = new int[3];
        for (int i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out numbers[i]) || numbers[i] > 999)
                return null;
        }
        if (numbers[0] == 0 && numbers[1] == 0 && numbers[2] == 0) return null;
        return $"{numbers[0]}.{numbers[1]}.{numbers[2]}";
    }
}
