namespace Engine.SceneGraph;

/// <summary>
/// A prepared object made by a C# factory. Every copy carries the template's key as its name, and its
/// creation callbacks run once the whole copy is built.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string key, Func<SceneObject> build)
    {
        Key = key ?? throw new ArgumentNullException(nameof(key));
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Key { get; }
    public string Name => Key;

    public SceneObject Create(Transform? parent = null, bool worldPositionStays = false)
    {
        return Lifecycle.Construct(() =>
        {
            var o = _build();
            o.Name = Key;
            o.SourceTemplate = this;
            if (parent != null) o.Transform.SetParent(parent, worldPositionStays);
            return o;
        });
    }
}

/// <summary>Global registry of template factories by key.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> Registry = new(StringComparer.Ordinal);

    public static void Register(string key, Func<SceneObject> build) => Registry[key] = new Template(key, build);

    public static bool TryGet(string key, out Template template) => Registry.TryGetValue(key, out template!);

    public static IEnumerable<string> Keys => Registry.Keys;

    public static void Clear() => Registry.Clear();
}
