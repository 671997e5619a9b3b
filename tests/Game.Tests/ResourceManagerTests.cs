/*
 * Checks how the resource manager loads, caches, copies and releases assets. The loading tests
 * first describe assets in a fixture catalogue, then Preload opens it and steps the host until the
 * label's completion callback fires; only then is the cache read. The copy test uses preloaded
 * templates instead and follows objects through Instantiate and Destroy, where the existence of a
 * pool decides whether an object is destroyed or kept.
 */
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Framework;
using Game.Templates;

namespace Game.Tests;

/// <summary>The asset cache, label loads, template copies and the way back to a pool.</summary>
public class ResourceManagerTests : GameTest
{
    private readonly FixtureCatalogue _assets = new(withTables: false);

    /// <summary>
    /// The base goes first, so the fixture catalogue outlives whatever the base tears down.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _assets.Dispose();
    }

    private static ResourceManager Resource => Managers.Resource;

    /// <summary>
    /// Opens the catalogue as it stands, so a test adds its entries before calling this. The total
    /// is set only by the completion callback, so null means still loading, and a total of zero
    /// also ends the wait.
    /// </summary>
    private void Preload(string label = "PreLoad", List<(string key, int count, int total)> progress = null)
    {
        Resource.Catalogue = _assets.Open();
        int? total = null;
        Resource.LoadAllAsync<object>(label, (k, c, t) => progress?.Add((k, c, t)), t => total = t);
        Assert.True(StepUntil(() => total != null));
    }

    [Fact]
    public void A_sprite_is_found_under_its_key_with_sprite_only_for_the_sprite_kind()
    {
        File.WriteAllText(Path.Combine(_assets.Folder, "data", "Coin.json"), "{}");
        _assets.Sprite("Coin").Text("Note", "data/Coin.json");
        Preload();

        var sprite = Resource.Load<Sprite>("Coin");
        Assert.NotNull(sprite);
        Assert.Equal("Coin", sprite.Name);
        Assert.Same(sprite, Resource.Load<Sprite>("Coin.sprite"));
        // The bare name reaches the sprite only when a Sprite is asked for; as object, "Coin" is
        // an exact key and finds nothing. A cached asset of another type gives null instead of an
        // exception.
        Assert.Null(Resource.Load<object>("Coin"));
        Assert.Null(Resource.Load<string>("Coin.sprite"));
        Assert.Equal("{}", Resource.Load<string>("Note"));
        Assert.Null(Resource.Load<Sprite>("Note"));
    }

    [Fact]
    public void Two_loads_of_one_key_keep_the_first_result_and_each_callback_gets_its_own()
    {
        _assets.Sprite("Coin");
        Resource.Catalogue = _assets.Open();
        Sprite first = null, second = null;
        Resource.LoadAsync<Sprite>("Coin.sprite", s => first = s);
        Assert.True(StepUntil(() => first != null));
        // Started only after the first load has finished, and it still builds a new sprite; the
        // cache goes on answering with the first one.
        Resource.LoadAsync<Sprite>("Coin.sprite", s => second = s);
        Assert.True(StepUntil(() => second != null));

        Assert.NotSame(first, second);
        Assert.Same(first, Resource.Load<Sprite>("Coin"));
    }

    [Fact]
    public void A_failed_load_counts_towards_the_progress_and_is_not_cached()
    {
        Allowed.Add("Failed to load asset \"Gone\"");
        File.WriteAllText(Path.Combine(_assets.Folder, "data", "A.json"), "a");
        File.WriteAllText(Path.Combine(_assets.Folder, "data", "C.json"), "c");
        // Two of the four entries fail in different ways: Gone has no file on disk, and
        // UI_NotBuiltYet has no factory.
        _assets.Text("A", "data/A.json").Text("Gone", "data/Gone.json").Text("C", "data/C.json").Template("UI_NotBuiltYet");
        var progress = new List<(string key, int count, int total)>();

        Preload(progress: progress);

        Assert.Equal(new[] { 1, 2, 3, 4 }, progress.Select(p => p.count));
        Assert.All(progress, p => Assert.Equal(4, p.total));
        // Keys are sorted before comparing because the order in which loads finish is not part of
        // the rule; only the counts must rise one by one.
        Assert.Equal(new[] { "A", "C", "Gone", "UI_NotBuiltYet" }, progress.Select(p => p.key).OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(new[] { "Gone", "UI_NotBuiltYet" }, Resource.FailedKeys.OrderBy(k => k, StringComparer.Ordinal));
        // A template without a factory is one warning, not an error.
        Assert.Contains(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("have no factory yet: UI_NotBuiltYet"));
        Assert.Single(LogLines.Errors);
        Assert.False(Resource.IsCached("Gone"));
        Assert.Equal("c", Resource.Load<string>("C"));
        Assert.True(Resource.IsPreloadFinished);
    }

    [Fact]
    public void A_label_without_assets_never_reports_progress_but_completes()
    {
        // The sprite sits under another label, so the default label matches nothing. Preload
        // returns only because completion is still reported.
        _assets.Sprite("Coin", label: "Other");
        var progress = new List<(string, int, int)>();
        Preload(progress: progress);
        Assert.Empty(progress);
        Assert.Null(Resource.Load<Sprite>("Coin"));
    }

    /// <summary>
    /// The root's own name differs from the key, so a copy called "Box" must have taken its name
    /// from the template key.
    /// </summary>
    private static SceneObject Box() => UiNode.Root("ignored").Object;

    [Fact]
    public void Copies_carry_the_template_name_and_go_back_to_a_pool_of_that_name()
    {
        Allowed.Add("Failed to load prefab : Nope");
        PreloadTemplates(("Box", Box));

        Assert.Null(Resource.Instantiate("Nope"));
        Assert.True(LogLines.Contains("Failed to load prefab : Nope"));

        // This copy has to come before any pooled one, since the first pooled Instantiate is what
        // creates the pool.
        var plainBefore = Resource.Instantiate("Box");
        Assert.Equal("Box", plainBefore.Name);
        Resource.Destroy(plainBefore); // no pool of that name yet: destroyed at the end of the frame
        Host.Step();
        Assert.True(plainBefore.IsDestroyed);

        var pooled = Resource.Instantiate("Box", pooling: true);
        Assert.Equal("Box", pooled.Name);
        Resource.Destroy(pooled);
        Host.Step();
        Assert.False(pooled.IsDestroyed);
        Assert.False(pooled.ActiveSelf);
        Resource.Destroy(pooled); // already inactive: nothing changes
        // Getting the same object back shows that the release stored it and that the repeated
        // Destroy did no harm.
        Assert.Same(pooled, Resource.Instantiate("Box", pooling: true));
        Assert.True(pooled.ActiveSelf);

        // Made without pooling while the pooled copy is in use, yet Destroy keeps it: the pool is
        // found by name, not by how the copy was made.
        var plain = Resource.Instantiate("Box");
        Resource.Destroy(plain);
        Host.Step();
        Assert.False(plain.IsDestroyed);
        Assert.False(plain.ActiveSelf);

        Resource.Destroy(null);
    }
}
