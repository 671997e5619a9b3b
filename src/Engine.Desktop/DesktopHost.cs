using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Inputs;
using Engine.Platform;
using Engine.Sound;
using Engine.Timing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Engine.Desktop;

/// <summary>
/// The game window. Owns the engine host and runs one engine frame per MonoGame update with a
/// variable step, sleeping to the rate <see cref="FramePacer"/> chooses: the engine's target (60, or
/// 30 in low quality) while something is lively, less while the street only walks or the window is
/// unfocused, and undrawn at a low tick while it is hidden.
/// </summary>
public sealed class DesktopHost : XnaGame
{
    /// <summary>A longer gap between two frames is taken as a suspension of the machine.</summary>
    public const double SuspensionGapSeconds = 5.0;

    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopOptions _options;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly SuspensionDetector _suspension = new(SuspensionGapSeconds);
    private readonly FramePacer _pacer = new();
    private FramePlan _plan = new(0, true);
    private int _uploadsSeen;
    private (System.Numerics.Vector3 position, float size) _lastCamera;
    private double _lastFrameStart = -1;
    private int _windowedWidth, _windowedHeight;
    private bool _resizing;
    private bool _shutDown;
    private bool _screenshotTaken;
    private bool _firstFrameShown;
    private readonly Task<FontLibrary> _fontsLoading;
    private readonly Task<IAudioBackend> _audioOpening;

    public EngineHost Engine { get; }
    public DesktopRenderer Renderer { get; private set; } = null!;
    public FontLibrary Fonts { get; private set; } = null!;
    public DesktopAssetDecoder Assets { get; private set; } = null!;
    public DesktopInput InputSource { get; private set; } = null!;
    public DesktopOptions Options => _options;
    public int FramesRun { get; private set; }

    /// <summary>Seconds from the process start to the first frame on the screen; negative until then.</summary>
    public double FirstFrameShownSeconds { get; private set; } = -1;

    /// <summary>The window as the pacer last saw it.</summary>
    public WindowView View { get; private set; } = WindowView.Focused;

    /// <summary>Frames drawn (a hidden window's frames are not).</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Seconds the last engine frame took (update and draw submission).</summary>
    public double LastFrameSeconds { get; private set; }

    private volatile bool _quitAsked;

    /// <summary>Asks the game to quit as closing the window does; safe from any thread (signal handlers).</summary>
    public void RequestQuitFromAnyThread() => _quitAsked = true;

    /// <summary>Set when the screenshot could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>
    /// The host's own code and the font code its first frame runs (glyph lookup, rasterising, packing),
    /// for a start-up warm-up to compile ahead on other threads.
    /// </summary>
    public static System.Reflection.Assembly[] CodeToWarmUp { get; } =
    {
        typeof(DesktopHost).Assembly,
        typeof(FontStashSharp.FontSystem).Assembly,
        typeof(FontStashSharp.Interfaces.IFontLoader).Assembly,
        typeof(FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader).Assembly,
        typeof(StbTrueTypeSharp.StbTrueType).Assembly,
    };

    public DesktopHost(DesktopOptions options)
    {
        _options = options ?? new DesktopOptions();
        Engine = new EngineHost(new SystemClock());
        Device.Current.DataFolder = _options.DataFolder;
        Device.Current.ScreenSize = new System.Numerics.Vector2(_options.Width, _options.Height);
        Device.Current.OpensPages = true;
        Device.Current = new DesktopDevice(Device.Current);

        // The font files are read and parsed while the window and its device are made.
        var fontSet = _options.Fonts;
        _fontsLoading = Task.Run(() =>
        {
            var assets = DesktopPaths.FindAssetsFolder();
            return new FontLibrary(fontSet ?? FontSet.Default(assets == null ? null : Path.Combine(assets, "fonts")));
        });

        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(1, _options.Width),
            PreferredBackBufferHeight = Math.Max(1, _options.Height),
            SynchronizeWithVerticalRetrace = false,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            IsFullScreen = false,
        };
        _windowedWidth = _graphics.PreferredBackBufferWidth;
        _windowedHeight = _graphics.PreferredBackBufferHeight;
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = _options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => Engine.NotifyFocus(true);
        Deactivated += (_, _) => Engine.NotifyFocus(false);
        // The sound device is opened (or found missing) while the window's device is made.
        _audioOpening = Task.Run(DesktopAudioBackend.Create);
    }

    protected override void LoadContent()
    {
        base.LoadContent();
        Fonts = _fontsLoading.GetAwaiter().GetResult();
        global::Engine.Rendering.Fonts.Measurer = Fonts;
        Log.Info("Fonts: " + Fonts.Set);
        Renderer = new DesktopRenderer(GraphicsDevice, Fonts) { ShowOverlay = _options.ShowOverlay };
        Engine.Renderer = Renderer;
        InputSource = new DesktopInput(this);
        Input.Source = InputSource;
        var audio = _audioOpening.GetAwaiter().GetResult();
        Audio.Backend = audio;
        Assets = new DesktopAssetDecoder(GraphicsDevice, audio is DesktopAudioBackend);
        SyncScreenSize();
        _options.OnStart?.Invoke(this);
    }

    private void SyncScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        Device.Current.ScreenSize = new System.Numerics.Vector2(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var pp = GraphicsDevice?.PresentationParameters;
        if (pp != null && pp.BackBufferWidth == b.Width && pp.BackBufferHeight == b.Height) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
            _windowedWidth = b.Width;
            _windowedHeight = b.Height;
        }
        finally { _resizing = false; }
    }

    /// <summary>Switches between the window and borderless full screen.</summary>
    public void ToggleFullScreen()
    {
        _resizing = true;
        try
        {
            if (_graphics.IsFullScreen)
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowedWidth;
                _graphics.PreferredBackBufferHeight = _windowedHeight;
            }
            else
            {
                var pp = GraphicsDevice.PresentationParameters;
                _windowedWidth = pp.BackBufferWidth;
                _windowedHeight = pp.BackBufferHeight;
                var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
                _graphics.IsFullScreen = true;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
            }
            _graphics.ApplyChanges();
        }
        catch (Exception ex)
        {
            Log.Warning("Could not change full screen: " + ex.Message);
        }
        finally { _resizing = false; }
    }

    protected override void Update(GameTime gameTime)
    {
        PlanFrame();
        if (!FrameDue())
        {
            // Not yet: the library pumps the window's events and asks again soon.
            SuppressDraw();
            return;
        }
        double start = _wall.Elapsed.TotalSeconds;
        if (_lastFrameStart >= 0 && _suspension.IsSuspension(start - _lastFrameStart))
        {
            Log.Info("Resumed after a suspension.");
            Engine.NotifyPause(true);
            Engine.NotifyPause(false);
        }
        _lastFrameStart = start;

        SyncScreenSize();
        if (_options.ReplaceFrame?.Invoke(this) != true) Engine.RunFrame(_plan.Draw);
        FramesRun++;
        if (_plan.Draw) FramesDrawn++;
        // The first update is the library's own, before its loop, and is never presented: a suppressed
        // draw there would carry over and leave the first real frame unpresented too.
        else if (FramesRun > 1) SuppressDraw();
        LastFrameSeconds = _wall.Elapsed.TotalSeconds - start;

        HandleHostKeys();
        _options.AfterFrame?.Invoke(this);

        if (_options.Frames > 0 && FramesRun >= _options.Frames)
        {
            // Frames can still run while the quit goes through: the picture is taken once.
            if (!string.IsNullOrEmpty(_options.ScreenshotPath) && !_screenshotTaken)
            {
                _screenshotTaken = true;
                TakeScreenshot(_options.ScreenshotPath);
            }
            Engine.RequestQuit();
        }
        if (_quitAsked) Engine.RequestQuit();
        if (Engine.QuitRequested) Exit();
        base.Update(gameTime);
    }

    private void HandleHostKeys()
    {
        if (Input.GetKeyDown(Key.F3) && Renderer != null) Renderer.ShowOverlay = !Renderer.ShowOverlay;
        if (Input.GetKeyDown(Key.F11) || (Input.GetKeyDown(Key.Enter) && Input.GetKey(Key.Alt))) ToggleFullScreen();
    }

    private void PlanFrame()
    {
        int fullRate = Engine.TargetFrameRate <= 30 ? 30 : 60;
        // Benchmarks and scripted runs of a set number of frames run every frame, drawn, at the full rate.
        if (_options.Uncapped || _options.Frames > 0)
        {
            _plan = new FramePlan(1.0 / fullRate, true);
            return;
        }
        View = SdlWindowFlags.IsHidden(Window.Handle) ? WindowView.Hidden : IsActive ? WindowView.Focused : WindowView.Unfocused;
        int uploads = Assets?.Uploads ?? 0;
        _plan = _pacer.Next(_wall.Elapsed.TotalSeconds, View, WasLively(), fullRate, loading: uploads != _uploadsSeen);
        _uploadsSeen = uploads;
    }

    // The frame before had input, moved the camera or ran a tween.
    private bool WasLively()
    {
        bool lively = InputSource?.HadInput == true || global::Engine.Tweening.Tweens.ActiveCount > 0;
        var camera = global::Engine.Rendering.Camera.Main;
        if (camera != null)
        {
            var now = (camera.Transform.Position, camera.OrthographicSize);
            lively |= now != _lastCamera;
            _lastCamera = now;
        }
        return lively;
    }

    /// <summary>Seconds the host sleeps at most while it waits for a frame, so input between frames is seen.</summary>
    public const double WakeSeconds = 0.005;

    // Whether the frame runs now. Until it is due the host sleeps in short steps, and input that came in
    // meanwhile (a press, a move, a key) runs it at once: a click shorter than a slow frame is not lost.
    private bool FrameDue()
    {
        if (_options.Uncapped || _lastFrameStart < 0 || _quitAsked) return true;
        double wait = _lastFrameStart + _plan.IntervalSeconds - _wall.Elapsed.TotalSeconds;
        if (wait <= 0.0005 || InputSource?.ChangedSinceLastPoll() == true) return true;
        // Time to spare: a texture whose upload was put off goes to the GPU instead of a sleep.
        if (Assets?.UploadOneDeferred() == true) return false;
        Thread.Sleep(TimeSpan.FromSeconds(Math.Min(wait, WakeSeconds)));
        return false;
    }

    private void TakeScreenshot(string path)
    {
        try
        {
            Renderer.SaveScreenshot(path);
            Log.Info("Screenshot written to " + path);
        }
        catch (Exception ex)
        {
            ScreenshotFailed = true;
            Log.Error("Could not write the screenshot " + path + ": " + ex.Message);
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        // The engine frame already drew into the back buffer; MonoGame presents it after this.
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_firstFrameShown) return;
        _firstFrameShown = true;
        FirstFrameShownSeconds = SecondsSinceProcessStart();
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"First frame shown {FirstFrameShownSeconds:0.000} s after the process started."));
    }

    /// <summary>Seconds since the process started (start-up figures in the log and the benchmarks).</summary>
    public static double SecondsSinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        ShutDownEngine();
        base.OnExiting(sender, args);
    }

    /// <summary>Runs the engine's quit notices and the last save, once.</summary>
    public void ShutDownEngine()
    {
        if (_shutDown) return;
        _shutDown = true;
        Engine.Shutdown();
    }

    protected override void UnloadContent()
    {
        if (Audio.Backend is DesktopAudioBackend a) a.Dispose();
        Renderer?.Dispose();
        Fonts?.Dispose();
        base.UnloadContent();
    }
}

/// <summary>Tells a suspension of the machine from an ordinary slow frame.</summary>
public sealed class SuspensionDetector
{
    public double GapSeconds { get; }
    public SuspensionDetector(double gapSeconds) => GapSeconds = gapSeconds;
    public bool IsSuspension(double secondsSinceLastFrame) => secondsSinceLastFrame > GapSeconds;
}
