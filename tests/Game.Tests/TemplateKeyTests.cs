using System.Reflection;
using Engine.Assets;
using Game.Framework.Ui;
using Game.Templates;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>
/// Every template key the game asks for (the catalogue's templates, the view keys of
/// <see cref="ResourceName"/>, every popup and scene view by its class name) has a factory in
/// <see cref="GameTemplates"/> or <see cref="WorldTemplates"/>, and every factory is one the catalogue lists.
/// </summary>
public class TemplateKeyTests
{
    // Keys the shared vocabulary names that the game never loads by key (and the catalogue does not
    // list, so start-up does not preload them): the update panel is part of
    // the title scene's template, the cooker's poster is built inside the cook zone's, and no view uses
    // the time-cut text. A listed key that gets a factory fails the test.
    private static readonly string[] Unbuilt =
    {
        "UI_GameUpdatePopup",
        "UI_NpcCookerPoster",
        "UI_ReduceTimeText",
    };

    private static readonly CatalogueManifest Manifest =
        CatalogueManifest.Load(Path.Combine(ShippedTablesTests.AssetsFolder, AssetCatalogue.ManifestFileName));

    private static bool IsCatalogueTemplate(string key) =>
        Manifest.TryGetAsset(key, out var entry) && entry.Kind == AssetKind.Template;

    private static bool IsListed(string key) =>
        Manifest.TryGetAsset(key, out _) || Manifest.TryGetAsset(key + ".sprite", out _);

    private static IEnumerable<(string Key, string Source)> AskedKeys()
    {
        foreach (var asset in Manifest.Assets.Where(a => a.Kind == AssetKind.Template))
            yield return (asset.Key, "catalogue");
        // A `UI_` key of ResourceName that the catalogue does not list at all is taken for a view as well.
        foreach (var f in typeof(ResourceName).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.GetRawConstantValue() is string value &&
                (IsCatalogueTemplate(value) || (value.StartsWith("UI_", StringComparison.Ordinal) && !IsListed(value))))
                yield return (value, "ResourceName." + f.Name);
        foreach (var t in typeof(UI_Base).Assembly.GetTypes())
            if (!t.IsAbstract && (t.IsSubclassOf(typeof(UI_Popup)) || t.IsSubclassOf(typeof(UI_Scene))))
                yield return (t.Name, "class " + t.Name);
    }

    private static readonly IReadOnlyList<string> Served = GameTemplates.All.Keys.Concat(WorldTemplates.All.Keys).ToList();

    [Fact]
    public void Every_key_the_game_asks_for_has_a_factory()
    {
        var served = Served.ToHashSet(StringComparer.Ordinal);
        var missing = AskedKeys()
            .Where(k => !served.Contains(k.Key) && !Unbuilt.Contains(k.Key, StringComparer.Ordinal))
            .GroupBy(k => k.Key, StringComparer.Ordinal)
            .Select(g => $"{g.Key} (asked by {string.Join(", ", g.Select(k => k.Source))})")
            .ToList();
        Assert.True(missing.Count == 0, "no factory serves: " + string.Join("; ", missing));
    }

    [Fact]
    public void The_unbuilt_list_names_only_keys_that_are_asked_for_and_still_unserved()
    {
        var asked = AskedKeys().Select(k => k.Key).ToHashSet(StringComparer.Ordinal);
        var served = Unbuilt.Where(Served.Contains).ToList();
        var unknown = Unbuilt.Where(k => !asked.Contains(k)).ToList();
        Assert.True(served.Count == 0, "served now, take out of Unbuilt: " + string.Join(", ", served));
        Assert.True(unknown.Count == 0, "nothing asks for these, take out of Unbuilt: " + string.Join(", ", unknown));
        Assert.Equal(Unbuilt.Length, Unbuilt.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Every_factory_is_registered_once_under_a_key_the_catalogue_lists()
    {
        var twice = Served.GroupBy(k => k, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        var unlisted = Served.Where(k => !IsCatalogueTemplate(k)).ToList();
        Assert.True(twice.Count == 0, "registered twice: " + string.Join(", ", twice));
        // The resource manager loads a template through the catalogue: an unlisted key never loads.
        Assert.True(unlisted.Count == 0, "not a template of the catalogue: " + string.Join(", ", unlisted));
    }
}
