/*
 * Creates each template of GameTemplates.All in turn and compares the built tree, through
 * reflection, with the children its views declare. A view names those children in public nested
 * enums such as Texts or Buttons, and each member name must be the name of an object below the
 * view. The catalogue has to be set and the templates registered before Create.
 */
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Templates;

namespace Game.Tests;

/// <summary>Every registered view template builds headless, named after its key, with every bound child of the right kind.</summary>
public class TemplateConformanceTests : GameTest
{
    /// <summary>
    /// Maps an enum's name to the component its members need. Enums with other names are skipped;
    /// GameObjects asks only that the object exists.
    /// </summary>
    private static readonly Dictionary<string, Type> Kinds = new()
    {
        ["GameObjects"] = typeof(SceneObject),
        ["Texts"] = typeof(Text),
        ["Buttons"] = typeof(Button),
        ["Images"] = typeof(Image),
        ["Sliders"] = typeof(Slider),
    };

    public static TheoryData<string> Keys => new(GameTemplates.All.Keys);

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_template_builds_with_its_bound_children(string key)
    {
        using var assets = new FixtureCatalogue(withTables: false);
        Managers.Resource.Catalogue = assets.Open();
        GameTemplates.RegisterAll();
        Assert.True(Engine.SceneGraph.Templates.TryGet(key, out var template));

        var root = template.Create();

        // A failed bind is looked for in the log, since Create can return a tree despite it.
        Assert.DoesNotContain(LogLines.Entries, e => e.Message.Contains("Failed to bind(", StringComparison.Ordinal));
        Assert.Equal(key, root.Name);
        Assert.Contains(root.Components, c => c.GetType().Name == key);
        Assert.IsType<RectTransform>(root.Transform);

        foreach (var view in root.GetComponentsInChildren<UI_Base>(includeInactive: true))
        {
            Assert.True(view.IsInitialized, view.GetType().Name + " did not initialise");
            foreach (var nested in view.GetType().GetNestedTypes().Where(t => t.IsEnum && Kinds.ContainsKey(t.Name)))
            {
                var kind = Kinds[nested.Name];
                foreach (var name in Enum.GetNames(nested))
                {
                    // The first object of that name is the one checked, so a duplicate name
                    // earlier in the tree can hide the right child.
                    var child = Subtree(view.SceneObject).FirstOrDefault(o => o.Name == name);
                    Assert.True(child != null, $"{view.GetType().Name}: no child \"{name}\"");
                    if (kind != typeof(SceneObject))
                        Assert.True(child.Components.Any(kind.IsInstanceOfType),
                            $"{view.GetType().Name}: \"{name}\" of {nested.Name} has no {kind.Name}");
                }
            }
        }
    }
}
