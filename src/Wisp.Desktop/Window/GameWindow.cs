using Raylib_cs;
using Wisp.Desktop.Drawing;
using Wisp.Desktop.Input;
using Wisp.Desktop.Sound;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Services;
using Wisp.Game.Core;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop.Window;

/// <summary>
/// The desktop window and its frame loop: a resizable portrait window whose 9:16 game picture is
/// letterboxed, remembered size and position, fullscreen on F11 and Alt+Enter, a pause with a
/// "tap to resume" card when focus is lost, then Runtime.Tick with the measured (clamped) frame time
/// and the drawing.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const float MaxFrameTime = 0.1f;
    public const float ReplayFrameTime = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly Runtime _runtime;
    private readonly ScreenMessages _messages;
    private readonly DesktopInput _input = new();
    private IInputSource _source;
    private readonly FrameStats _stats = new();
    private readonly string _statePath;
    private SceneRenderer? _scene;
    private BloomPass? _bloom;
    private FontSet? _fonts;
    private Overlay? _overlay;
    private UiRenderer? _ui;
    private readonly ModelPictureCache _pictures = new();
    private InputRecorder? _recorder;
    private ScreenScaledInput? _scaledReplay;
    private readonly RaylibAudio _audio = new();
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _direct;
    private bool _hadFocus;
    private bool _paused;
    private bool _waitRelease;
    private bool _shadersWarm;
    private long _warmTicks;
    private WindowState _lastWindowed;
    private int _frameRate;

    public GameWindow(DesktopOptions options, Runtime runtime, ScreenMessages messages)
    {
        _options = options;
        _runtime = runtime;
        _messages = messages;
        _statePath = Path.Combine(runtime.DataFolder, WindowState.FileName);
        _lastWindowed = WindowState.Default;
        _source = _input;
    }

    /// <summary>A recording to play instead of the devices, scaled to the window's picture; the window stops at its end.</summary>
    public InputReplay? Replay { get; init; }

    public FrameStats Stats => _stats;

    /// <summary>SIGTERM and SIGINT: when one has come, the loop ends as if the close button were pressed.</summary>
    public CloseSignals? Signals { get; init; }

    /// <summary>Opens the window; false (with a logged reason) when there is no display.</summary>
    public bool Open()
    {
        var state = WindowState.Load(_statePath, _runtime.Log);
        var (w, h) = _options.Window ?? (state.Width, state.Height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Uncapped (--fps 0) also turns vsync off, so the figures measure the drawing, not the display.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_options.Fps != 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(w, h, AppVersion.Title);
        if (!Raylib.IsWindowReady())
        {
            _runtime.Log.Error("The window cannot be opened (is there a display?). Use --headless to run without one.");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's "back"
        SetIcon();
        Raylib.SetWindowMinSize(180, 320);
        if (_options.Window is null && state.X is int x && state.Y is int y) Raylib.SetWindowPosition(x, y);
        ApplyFrameRate();
        _lastWindowed = new WindowState(w, h, state.X, state.Y, false);
        if (state.Fullscreen && _options.Window is null && _options.Frames is null) Raylib.ToggleBorderlessWindowed();

        if (_audio.Open()) _runtime.Service<AudioMixer>().Backend = _audio;
        else _runtime.Log.Info("No sound device; the game runs silently.");
        _fonts = new FontSet(_runtime.Content.Root, m => _runtime.Log.Warning(m));
        PreloadLanguage();
        // A language chosen in a level changes its words in place: its glyphs load together, not text by text.
        if (_runtime.GetService<Localization>() is { } words) words.LanguageChanged += OnLanguageChanged;
        // The host's own cards speak the player's language too; a run without the tables shows the identifiers.
        _overlay = new Overlay(_fonts, id => _runtime.GetService<Localization>()?.Get(LocalizedText.KeyOf(id)) ?? id.ToString());
        _scene = new SceneRenderer(_runtime.Content.Root, _runtime.Log);
        _bloom = new BloomPass();
        _ui = new UiRenderer(_fonts, _runtime.Content.Root, _runtime.Log, _pictures);
        if (Replay is not null) _source = _scaledReplay = new ScreenScaledInput(Replay, Replay.ScreenSize);
        else if (_options.Record is string record)
        {
            var start = CurrentViewport();
            try
            {
                _recorder = new InputRecorder(_input, record, new Vector2(start.PixelWidth, start.PixelHeight));
                _source = _recorder;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                _runtime.Log.Error($"--record: '{record}' cannot be written ({e.Message}); playing without recording.");
            }
        }
        _runtime.Input.Source = _source;
        return true;
    }

    private static void SetIcon()
    {
        // The window copies the pixels; the image can go at once.
        var image = Raylib.LoadImageFromMemory(".png", GhostIcon.Png(64));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Runs frames until the window closes or the --frames count is reached.</summary>
    public void Run()
    {
        int frames = 0;
        while (!Raylib.WindowShouldClose() && Signals?.Requested != true)
        {
            HandleWindowKeys();
            HandleFocus();
            ApplyFrameRate();
            var viewport = CurrentViewport();
            EnsureTarget(viewport.PixelWidth, viewport.PixelHeight);
            _input.Viewport = viewport;
            // The ad network's screens take their taps as interface widgets, through the input model.
            _input.Blocked = _paused || _waitRelease;
            _runtime.Input.ScreenSize = new Vector2(viewport.PixelWidth, viewport.PixelHeight);
            if (_scaledReplay is not null) _scaledReplay.To = _runtime.Input.ScreenSize;

            // Recording and replaying run on the fixed 1/60 s frame of the headless host, so a
            // recording plays back to the same game in the window and in the tests.
            var sceneBefore = _runtime.Scenes.ActiveScene;
            long frameStart = FrameStats.Now();
            float dt = Replay is not null || _recorder is not null ? ReplayFrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
            if (!_paused) _runtime.Tick(dt); // the frame loop also advances the ad network's clock
            _audio.Update();

            _pictures.Update(_runtime, _scene!);
            DrawFrame(viewport);
            frames++;
            if (_options.Screenshot is not null && frames == (_options.Frames ?? 1)) SaveScreenshot(_options.Screenshot);
            Raylib.EndDrawing();
            if (_options.Stats && !ReferenceEquals(sceneBefore, _runtime.Scenes.ActiveScene))
                _runtime.Log.Info($"stats: scene {_runtime.Scenes.ActiveScene.Index} ({_runtime.Scenes.ActiveScene.Name}) loaded and drawn in {FrameStats.Milliseconds(FrameStats.Now() - frameStart):0.0} ms");
            WarmWhileLoading();
            _stats.EndFrame();
            if (_options.Frames is int n && frames >= n) break;
            if (_options.Frames is null && Replay is { Finished: true }) break;
        }
    }

    // The loading screen waits seconds by design: it is where every shader variant is compiled,
    // one a frame, so the first level never stalls on a light count it has not drawn before.
    private void WarmWhileLoading()
    {
        if (_shadersWarm || _runtime.Scenes.ActiveScene.Index != LoadingSceneIndex) return;
        long start = FrameStats.Now();
        _shadersWarm = !_scene!.WarmNextShader();
        _warmTicks += FrameStats.Now() - start;
        if (_shadersWarm) _runtime.Log.Info($"Shaders ready in {FrameStats.Milliseconds(_warmTicks):0} ms of the loading screen.");
    }

    private const int LoadingSceneIndex = 0;

    // The game chooses the frame rate it aims for and the window paces itself to it, unless --fps
    // sets the rate (0: as fast as it can).
    private void ApplyFrameRate()
    {
        int rate = _options.Fps ?? _runtime.Time.TargetFrameRate;
        if (rate == _frameRate) return;
        _frameRate = rate;
        Raylib.SetTargetFPS(rate);
    }

    private void DrawFrame(GameViewport viewport)
    {
        // A picture that fills the window pixel for pixel is drawn straight into it; otherwise into
        // the render texture, which is then scaled into the window's letterbox.
        _direct = DrawsStraightIntoWindow(viewport);
        if (_direct)
        {
            Raylib.BeginDrawing();
            PrepareScene(viewport);
            DrawPicture(viewport);
            return;
        }
        // The scene's camera takes its shape from the target it is prepared in.
        Raylib.BeginTextureMode(_target);
        _scene!.Prepare(_runtime, viewport.PixelWidth, viewport.PixelHeight);
        Raylib.EndTextureMode();
        _bloom!.Prepare(_scene, viewport.PixelWidth, viewport.PixelHeight);
        Raylib.BeginTextureMode(_target);
        DrawPicture(viewport);
        Raylib.EndTextureMode();

        // The picture is opaque whatever its alpha holds (the interface blends into it): copied, not blended.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(12, 10, 24, 255));
        int fbWidth = Raylib.GetRenderWidth(), fbHeight = Raylib.GetRenderHeight();
        int px = (int)MathF.Round(viewport.X * fbWidth / Math.Max(1, Raylib.GetScreenWidth()));
        int py = (int)MathF.Round(viewport.Y * fbHeight / Math.Max(1, Raylib.GetScreenHeight()));
        if (IsPixelForPixel(viewport))
        {
            // A plain copy (GL rows count from the bottom).
            FramebufferCopy.ToScreen(_target, px, fbHeight - py - viewport.PixelHeight);
        }
        else
        {
            var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
            var dst = new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0f, RColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    // The scene gathered and the bloom's small passes drawn, in the window's own frame.
    private void PrepareScene(GameViewport viewport)
    {
        _scene!.Prepare(_runtime, viewport.PixelWidth, viewport.PixelHeight);
        _bloom!.Prepare(_scene, viewport.PixelWidth, viewport.PixelHeight);
    }

    // The prepared scene, its bloom, the interface and the host's overlays, into the current target,
    // which stays bound from here to the frame's end.
    private void DrawPicture(GameViewport viewport)
    {
        _scene!.Draw();
        _bloom!.Composite(_scene, viewport.PixelWidth, viewport.PixelHeight);
        _ui!.Draw(_runtime, viewport.PixelHeight);
        if (_runtime.GetService<AdNetwork>()?.Overlay is { } ad) _overlay!.DrawAd(ad, viewport.PixelWidth, viewport.PixelHeight);
        else if (_runtime.GetService<AdNetwork>()?.ConsentManager.VisibleForm is not null) _overlay!.DrawConsent(viewport.PixelWidth, viewport.PixelHeight);
        _overlay!.DrawMessages(_messages, viewport.PixelWidth, viewport.PixelHeight);
        if (_paused) _overlay.DrawPaused(viewport.PixelWidth, viewport.PixelHeight);
        if (_options.Stats) _overlay.DrawStats(_stats, _scene.LastDrawCount, viewport.PixelWidth);
        Rlgl.DrawRenderBatchActive();
    }

    // The picture's pixels are the window's: same size, no letterbox bars, no display scaling.
    private static bool DrawsStraightIntoWindow(GameViewport viewport) =>
        viewport.X == 0f && viewport.Y == 0f
        && Raylib.GetRenderWidth() == Raylib.GetScreenWidth() && Raylib.GetRenderHeight() == Raylib.GetScreenHeight()
        && viewport.PixelWidth == Raylib.GetScreenWidth() && viewport.PixelHeight == Raylib.GetScreenHeight();

    // The picture lands on the window's pixels one to one (perhaps between bars).
    private static bool IsPixelForPixel(GameViewport viewport)
    {
        float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        return Math.Abs(viewport.Width * sx - viewport.PixelWidth) < 0.5f && Math.Abs(viewport.Height * sy - viewport.PixelHeight) < 0.5f;
    }

    private static GameViewport CurrentViewport() =>
        GameViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowScaleDPI().X);

    private void OnLanguageChanged(Language language) => PreloadLanguage();

    private void PreloadLanguage()
    {
        // The current language's whole table is loaded at once, so menus never stall on new glyphs.
        if (_runtime.GetService<Localization>() is not { } loc) return;
        try
        {
            _fonts!.Preload(loc.CurrentFont, loc.CodepointsOf(loc.CurrentLanguage));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
        {
            _runtime.Log.Warning($"The words of the current language cannot be read: {e.Message}");
        }
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) RememberWindowed();
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private void HandleFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        // A window that never had focus (a virtual display without a window manager) never pauses.
        if (focused) _hadFocus = true;
        if (_hadFocus && !focused && _options.Frames is null) _paused = true;
        if (_paused && focused && (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetKeyPressed() != 0 || Raylib.GetTouchPointCount() > 0))
        {
            _paused = false;
            _waitRelease = true; // the resuming tap is not a game touch
        }
        if (_waitRelease && !Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.GetTouchPointCount() == 0) _waitRelease = false;
        _runtime.Service<AudioMixer>().Paused = _paused; // a paused game holds its sounds
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    private void SaveScreenshot(string file)
    {
        // Read where this frame's picture is: the window itself or the render texture.
        Raylib_cs.Image image;
        if (_direct) image = Raylib.LoadImageFromScreen();
        else
        {
            image = Raylib.LoadImageFromTexture(_target.Texture);
            Raylib.ImageFlipVertical(ref image);
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8); // the picture is opaque
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (Raylib.ExportImage(image, full)) _runtime.Log.Info($"Screenshot saved to {full}");
        else _runtime.Log.Error($"The screenshot cannot be written to {full}");
        Raylib.UnloadImage(image);
    }

    private void RememberWindowed()
    {
        var pos = Raylib.GetWindowPosition();
        _lastWindowed = new WindowState(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)pos.X, (int)pos.Y, false);
    }

    private void SaveWindowState()
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!full) RememberWindowed();
        try
        {
            (_lastWindowed with { Fullscreen = full }).Save(_statePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Warning($"The window state cannot be saved: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        if (_runtime.GetService<Localization>() is { } words) words.LanguageChanged -= OnLanguageChanged;
        // A --window size is a one-off; only sizes the player chose are remembered.
        if (_options.Window is null && _options.Frames is null) SaveWindowState();
        _recorder?.Dispose();
        _ui?.Dispose();
        _pictures.Dispose();
        _scene?.Dispose();
        _bloom?.Dispose();
        _fonts?.Dispose();
        _audio.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
    }
}
