#nullable enable

using Engine.Assets;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Framework.Scenes;
using Game.Templates;
using Game.Ui.Title;
using Game.Vocabulary;

namespace Game.Framework;

// What the executable calls once its engine host exists: registers the templates and the two
// scenes and opens the title scene (on the first frame).
public static class GameApp
{
    // Taps the start prompt as soon as it is ready (scripted runs, "--autostart").
    public static bool AutoStart { get; set; }

    // A host that puts off uploading pictures until they are drawn is told which ones the title draws
    // (they are uploaded as they load), and asked how many still wait; both optional.
    public static Action<Texture>? UploadNow { get; set; }
    public static Func<int>? PicturesWaitingForUpload { get; set; }

    // What stopped start-up before the title screen could begin (the step and the reason); the
    // title shows it as it shows a broken table. A new engine host clears it.
    public static (string step, string reason)? StartupFailure { get; private set; }

    static GameApp()
    {
        EngineHost.Resetting += () =>
        {
            StartupFailure = null;
            UploadNow = null;
            PicturesWaitingForUpload = null;
        };
    }

    // Opens the catalogue in the assets folder and starts. A missing folder, a damaged catalogue or a
    // settings error (read by the caller) stops start-up on the title screen with its own reason.
    public static void Start(string? assetsFolder, IAssetDecoder decoder, string? settingsError = null)
    {
        AssetCatalogue? catalogue = null;
        if (assetsFolder == null)
            StartupFailure = ("the asset catalogue", "the game's assets folder was not found next to the program or above it");
        else
        {
            try
            {
                catalogue = AssetCatalogue.Open(assetsFolder, decoder);
            }
            catch (Exception e) when (e is CatalogueFormatException or IOException or UnauthorizedAccessException
                                          or System.Text.Json.JsonException)
            {
                StartupFailure = ("the asset catalogue", TextSafety.Escape(e is CatalogueFormatException
                    ? e.Message
                    : $"{Path.Combine(assetsFolder, AssetCatalogue.ManifestFileName)}: {e.Message}"));
            }
        }
        // A settings error is told first; the catalogue, when it opened, still draws the title.
        if (settingsError != null) StartupFailure = ("settings", TextSafety.Escape(settingsError));
        Start(catalogue!);
    }

    public static void Start(AssetCatalogue catalogue)
    {
        GameLog.InfoSink = Log.Info;
        GameLog.WarningSink = Log.Warning;
        GameLog.ErrorSink = Log.Error;
        Engine.UI.Text.SpriteResolver = name => Managers.Resource?.Load<Sprite>(name);
        GameTemplates.RegisterAll();
        RegisterScenes();
        var resources = Managers.Resource;
        if (resources == null)
        {
            Log.Error("Start-up failed: the managers root could not be made.");
            return;
        }
        resources.Catalogue = catalogue;
        // The title preloads every picture: their atlases start decoding while the title is built.
        catalogue?.PrefetchAtlases(UI_TitleScene.PreLoadLabel);
        if (catalogue == null && StartupFailure == null) Log.Error("Start-up: no asset catalogue was given; nothing can be loaded.");
        Engine.SceneGraph.Scenes.Load(nameof(Define.EScene.TitleScene));
    }

    public static void RegisterScenes()
    {
        Engine.SceneGraph.Scenes.Register(nameof(Define.EScene.TitleScene), BuildTitleScene);
        Engine.SceneGraph.Scenes.Register(nameof(Define.EScene.GameScene), BuildGameScene);
    }

    // The title scene: its scene component and the title view.
    private static void BuildTitleScene()
    {
        new SceneObject("@Scene").AddComponent<TitleScene>();
        if (Engine.SceneGraph.Templates.TryGet(nameof(UI_TitleScene), out var title)) title.Create();
        else Log.Error("Start-up failed: the title view template \"UI_TitleScene\" is not registered.");
    }

    private static void BuildGameScene() => new SceneObject("@Scene").AddComponent<GameScene>();
}
