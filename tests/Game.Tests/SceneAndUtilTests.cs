/*
 * Checks scene naming and set-up, the parsing of the version text, the open, flip and fade
 * animations, and the scaling of the title art. Animation tests look at the state right after the
 * call, then run the host's clock past the duration and compare the end state. The title test sets
 * the screen size and the resource catalogue and registers the templates before it creates the
 * title from its template.
 */
using System.Numerics;
using Engine.Platform;
using Engine.SceneGraph;
using Engine.UI;
using Engine.UI.Events;
using Game.Framework;
using Game.Framework.Scenes;
using Game.Framework.Utils;
using Game.Templates;
using Game.Ui.Title;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>Scene names and scene components, the version text, the view animations and fades.</summary>
public class SceneAndUtilTests : GameTest
{
    /// <summary>
    /// 99 is no member of the enum; ToString would give "99", but the name must come back empty.
    /// </summary>
    [Theory]
    [InlineData(Define.EScene.GameScene, "GameScene")]
    [InlineData(Define.EScene.TitleScene, "TitleScene")]
    [InlineData(Define.EScene.Unknown, "Unknown")]
    [InlineData((Define.EScene)99, "")]
    public void Scene_names_are_the_member_names(Define.EScene scene, string name) =>
        Assert.Equal(name, Managers.Scene.GetSceneName(scene));

    [Fact]
    public void A_scene_component_sets_up_once_and_makes_one_event_system()
    {
        var scene = new SceneObject("@Scene").AddComponent<TitleScene>();
        Assert.Equal(Define.EScene.TitleScene, scene.SceneType);
        // Adding the component has already initialised it, so a further call reports that nothing
        // was left to do.
        Assert.False(scene.Init());
        new SceneObject("@Other").AddComponent<TitleScene>();
        Assert.Single(SceneObject.FindObjectsOfType<EventSystem>(true));
    }

    /// <summary>
    /// Surrounding white space and a byte order mark are tolerated. Signs, suffixes, digits outside
    /// ASCII, a part as large as 1000 and any count of parts other than three are refused, and the
    /// result is then null.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData(" 1.10.0\r\n", "1.10.0")]
    [InlineData("\uFEFF0.1.0", "0.1.0")]
    [InlineData("1.2", null)]
    [InlineData("1.2.3.4", null)]
    [InlineData("1.2.x", null)]
    [InlineData("1.-2.3", null)]
    [InlineData("1.2.3 beta", null)]
    [InlineData("1000.0.0", null)]
    [InlineData("١.٢.٣", null)]
    [InlineData("", null)]
    public void The_version_file_must_hold_exactly_three_numbers(string text, string expected)
    {
        // German uses the dot to group digits, so this catches parsing that depends on the current
        // culture.
        using var comma = new CultureScope("de-DE");
        Assert.Equal(expected != null, VersionFileRequest.TryParse(text, out var version));
        Assert.Equal(expected, version);
    }

    [Fact]
    public void The_open_animation_starts_at_zero_and_ends_at_full_size()
    {
        var panel = UiNode.Root("Panel").Rect;
        Util.PlayOpenScaleAnimation(panel);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Host.RunFor(0.1f);
        Assert.InRange(panel.LocalScale.X, 0.01f, 0.99f);
        // 0.1 + 0.12 = 0.22 seconds have now passed, by which time the panel must have exactly its
        // full size.
        Host.RunFor(0.12f);
        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    [Fact]
    public void The_flip_in_starts_flat_and_ends_upright()
    {
        var card = UiNode.Root("Card").Rect;
        // A scale other than 1 shows that the animation returns to the card's own size and not to
        // a fixed one.
        card.LocalScale = new Vector3(2, 2, 1);
        bool done = false;
        Util.PlayRotateXAnimation(card, 0.1f, () => done = true);
        Assert.Equal(0f, card.LocalScale.Y, 5);
        Host.RunFor(1f);
        Assert.True(done);
        Assert.Equal(new Vector3(2, 2, 1), card.LocalScale);
    }

    [Theory]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0f, 1f, 0.5f)]
    [InlineData(1f, 0f, 0f)]
    public void A_fade_ends_exactly_at_its_end_value(float from, float to, float duration)
    {
        var probe = UiNode.Root("Fader").With<CanvasGroup>();
        var group = probe.Object.GetComponent<CanvasGroup>();
        var host = probe.Object.AddComponent<FadeHost>();
        bool done = false;
        host.StartRoutine(Util.CoFade(group, from, to, duration, () => done = true));
        // With no duration the fade has to finish inside StartRoutine, before any frame runs.
        if (duration == 0f)
        {
            Assert.True(done);
            Assert.Equal(to, group.Alpha);
            return;
        }
        Assert.Equal(from, group.Alpha);
        // The small margin covers the frame that passes the end; the value must then equal the
        // target exactly, without a rounding remainder.
        Host.RunFor(duration + 0.05f);
        Assert.True(done);
        Assert.Equal(to, group.Alpha);
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives the fade routine a component to run on.
    /// </summary>
    private sealed class FadeHost : Behaviour { }
}

/// <summary>The title art is scaled to the shape of the letterboxed game area, whatever the window.</summary>
public class TitleScaleTests : GameTest
{
    /// <summary>
    /// A tall, a wide and an extra tall window. Because the game area is letterboxed, the same
    /// scale is expected for each.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(1080, 2400)]
    public void The_start_image_group_fills_the_game_area(int width, int height)
    {
        Device.Current.ScreenSize = new System.Numerics.Vector2(width, height);
        using var assets = new FixtureCatalogue(withTables: false);
        Managers.Resource.Catalogue = assets.Open();
        GameTemplates.RegisterAll();
        // The lookup goes by the class name and finds the template only after the registration
        // above.
        Assert.True(Engine.SceneGraph.Templates.TryGet(nameof(UI_TitleScene), out var template));
        var title = template.Create();
        var group = Subtree(title).First(o => o.Name == nameof(UI_TitleScene.GameObjects.UI_StartImageGroup));
        Assert.Equal(0.8889f, group.Transform.LocalScale.X, 4);
        Assert.Equal(1f, group.Transform.LocalScale.Z);
    }
}
