using System.Diagnostics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RampFling.Raylib;

/// <summary>How the window opens and what it records.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>Save a PNG of the window here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame to capture; null means the last frame.</summary>
    public int? ScreenshotAt { get; init; }

    /// <summary>The run stops after this many frames; null runs until the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>
    /// Samples per pixel asked of the driver: 0 for none or 4. Null (the default) means <see cref="DefaultMsaa"/>,
    /// or none when the renderer turns out to be a software rasterizer, where 4 samples cost 1.7 times the frame.
    /// </summary>
    public int? Msaa { get; init; }

    public const int DefaultMsaa = 4;

    /// <summary>Sun shadows, where the driver supports them. Default value: true.</summary>
    public bool Shadows { get; init; } = true;
}

/// <summary>
/// The native window: resizable, titled with the product's name, 4× multisampling unless the settings say none, and vsync. Opening it installs the
/// window's render and input backends into the engine; the app then drives frames:
/// <c>dt = window.BeginFrame(); engine.Frame(dt); window.EndFrame(frame);</c>. The engine's frame draws
/// (3D, then UI); <see cref="EndFrame"/> takes a due screenshot and presents. Losing focus pauses the app,
/// regaining it resumes; F11 or Alt+Enter toggles fullscreen. Escape is the game's back key, never "close".
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly GameEngine engine;
    private readonly WindowSettings settings;
    private readonly RaylibRenderer renderer;
    private GameEngine shown;
    private RaylibRenderer shownRenderer;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastTime;
    private bool firstFrame = true;
    private bool hadFocus;
    private bool screenshotTaken;
    private string? requestedShot;
    private int lastFrame;
    private (int Width, int Height) windowedSize;
    private bool disposed;

    private RaylibWindow(GameEngine engine, WindowSettings settings, RaylibRenderer renderer)
    {
        this.engine = engine;
        this.settings = settings;
        this.renderer = renderer;
        shown = engine;
        shownRenderer = renderer;
    }

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> with a readable message when it cannot.</summary>
    public static RaylibWindow Open(GameEngine engine, WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Width < 1 || settings.Height < 1)
            throw new InvalidOperationException($"Window size {settings.Width}x{settings.Height} is not usable.");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open a window on (DISPLAY is not set); run with --headless, or under xvfb-run.");
        RaylibFont.FindAhead();
        // One connection held from the first look at the display until the window has its own: an X server whose
        // last client leaves resets itself (Xvfb does, ~30 ms each time), and the next connection waits for it.
        var hold = X11Hold.OpenForWindow(out var refused);
        if (refused)
            throw new InvalidOperationException($"The X display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened; check DISPLAY, or run with --headless.");
        int msaa;
        string? glRenderer;
        bool software;
        try
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            if (settings.Msaa is not (null or 0 or 4))
                throw new InvalidOperationException($"Multisampling {settings.Msaa} is not offered; use 0 or 4.");
            // The renderer is known only once a context exists, and the samples only before. Guess it from what the
            // display offers, so the usual case opens once; a wrong guess opens again with the samples it should have.
            var guessedSoftware = settings.Msaa is null && SoftwareGlGuess.Likely(hold);
            msaa = settings.Msaa ?? (guessedSoftware ? 0 : WindowSettings.DefaultMsaa);
            InitWindow(settings, msaa, engine.Platform.ProductName);
            glRenderer = GlRenderer.Name();
            software = GlRenderer.IsSoftware(glRenderer);
            if (settings.Msaa is null && (msaa == 0) != software && (software || glRenderer is not null))
            {
                CloseWindow();
                msaa = software ? 0 : WindowSettings.DefaultMsaa;
                InitWindow(settings, msaa, engine.Platform.ProductName);
            }
        }
        finally
        {
            X11Hold.Close(hold);
        }
        if (settings.Msaa is null && software)
            Log.Info($"Software renderer ({glRenderer}): no multisampling; --msaa 4 asks for it.");
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        SetIcon();
        if (settings.Fullscreen)
        {
            var m = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(m), GetMonitorHeight(m));
            ToggleFullscreen();
        }
        RaylibRenderer renderer;
        try
        {
            renderer = new RaylibRenderer(engine);
        }
        catch
        {
            CloseWindow();
            throw;
        }
        renderer.ShadowsEnabled &= settings.Shadows;
        Log.Info($"Window {GetScreenWidth()}x{GetScreenHeight()}, font {renderer.FontSource}, renderer {glRenderer ?? "unknown"}, MSAA {msaa}.");
        engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        engine.Screen.SetFullScreen(IsWindowFullscreen());
        engine.Renderer = renderer;
        if (!MouseButtonEvents.Install(out var why))
            Log.Warning($"Clicks are read once a frame ({why}): a click shorter than a frame may be missed.");
        engine.Input.Backend = new RaylibInput();
        return new RaylibWindow(engine, settings, renderer) { windowedSize = (settings.Width, settings.Height), Msaa = msaa, GlRendererName = glRenderer };
    }

    private static void InitWindow(WindowSettings settings, int msaa, string title)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa == 4)
            flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(settings.Width, settings.Height, title);
        if (!IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 display?).");
    }

    // The title bar's and task bar's picture, drawn here so the build carries no image file: a ramp and the
    // rider flung off its lip.
    private static void SetIcon()
    {
        var icon = GenImageColor(64, 64, new Raylib_cs.Color(62, 160, 235, 255));
        ImageDrawRectangle(ref icon, 0, 50, 64, 14, new Raylib_cs.Color(70, 170, 80, 255));
        ImageDrawTriangle(ref icon, new System.Numerics.Vector2(4, 52), new System.Numerics.Vector2(40, 52), new System.Numerics.Vector2(40, 26), new Raylib_cs.Color(245, 170, 40, 255));
        ImageDrawCircle(ref icon, 50, 14, 8, new Raylib_cs.Color(230, 60, 50, 255));
        ImageDrawCircle(ref icon, 50, 14, 4, new Raylib_cs.Color(250, 225, 190, 255));
        SetWindowIcon(icon);
        UnloadImage(icon);
    }

    /// <summary>Samples per pixel the window asked of the driver: 0 or 4.</summary>
    public int Msaa { get; private init; }

    /// <summary>The OpenGL renderer ("llvmpipe (LLVM …)", a GPU's name); null when it cannot be read.</summary>
    public string? GlRendererName { get; private init; }

    /// <summary>True for Mesa's software rasterizers (llvmpipe, softpipe, swrast).</summary>
    public bool SoftwareRenderer => GlRenderer.IsSoftware(GlRendererName);

    /// <summary>What the last frame drew.</summary>
    public RenderStats RenderStats => renderer.LastStats;

    /// <summary>The player closed the window.</summary>
    public bool ShouldClose => disposed || WindowShouldClose();

    /// <summary>Polls the window and returns the wall-clock seconds since the last frame.</summary>
    public float BeginFrame()
    {
        var now = clock.Elapsed.TotalSeconds;
        var dt = firstFrame ? 1f / 60f : (float)(now - lastTime);
        lastTime = now;
        firstFrame = false;

        if (shown.Input.FullscreenToggleRequested)
            ToggleFullscreenMode();
        shown.Screen.SetSize(GetScreenWidth(), GetScreenHeight());

        // Only a window that had focus can lose it: a display without a window manager never gives it.
        var focused = IsWindowFocused();
        if (focused && !hadFocus)
        {
            hadFocus = true;
            Log.Info("Window focused: resumed");
            shown.SetPaused(false);
        }
        else if (!focused && hadFocus)
        {
            hadFocus = false;
            Log.Info("Window lost focus: paused");
            shown.SetPaused(true);
        }
        return dt;
    }

    /// <summary>After the engine's frame (1-based number): a due screenshot, then the picture is shown.</summary>
    public void EndFrame(int frameNumber)
    {
        lastFrame = frameNumber;
        if (!shownRenderer.IsDrawing)
        {
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            shownRenderer.IsDrawing = true;
        }
        var due = settings.ScreenshotAt is { } at
            ? frameNumber == at
            : frameNumber == settings.MaxFrames || WindowShouldClose();
        if (due && !screenshotTaken)
            Capture(settings.ScreenshotPath);
        if (requestedShot is { } extra)
        {
            requestedShot = null;
            Capture(extra);
        }
        EndDrawing();
        shownRenderer.IsDrawing = false;
    }

    /// <summary>
    /// Shows <paramref name="guest"/> in this window instead of the engine it was opened on, until the returned
    /// view is disposed: the guest gets a renderer and the window's input of its own, and the app frames it in
    /// place of the window's engine, which keeps its backends for when the view ends.
    /// </summary>
    public IDisposable Show(GameEngine guest)
    {
        ArgumentNullException.ThrowIfNull(guest);
        if (!ReferenceEquals(shown, engine))
            throw new InvalidOperationException("The window already shows another engine.");
        var guestRenderer = new RaylibRenderer(guest);
        guestRenderer.ShadowsEnabled = renderer.ShadowsEnabled;
        guest.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        guest.Screen.SetFullScreen(IsWindowFullscreen());
        guest.Renderer = guestRenderer;
        guest.Input.Backend = new RaylibInput();
        shown = guest;
        shownRenderer = guestRenderer;
        return new GuestView(this, guest, guestRenderer);
    }

    private void EndGuest(GameEngine guest, RaylibRenderer guestRenderer)
    {
        if (!ReferenceEquals(shown, guest) || ReferenceEquals(guest, engine))
            return;
        if (guest.Renderer == guestRenderer)
            guest.Renderer = NullRenderBackend.Instance;
        if (guest.Input.Backend is RaylibInput)
            guest.Input.Backend = Engine.Input.NullInputBackend.Instance;
        guestRenderer.Dispose();
        shown = engine;
        shownRenderer = renderer;
        // The window may have changed size while the guest had it.
        engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        engine.Screen.SetFullScreen(IsWindowFullscreen());
    }

    private sealed class GuestView(RaylibWindow window, GameEngine guest, RaylibRenderer guestRenderer) : IDisposable
    {
        public void Dispose() => window.EndGuest(guest, guestRenderer);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // A run that ends another way (quit, a closed window) still leaves the picture it asked for.
        if (!screenshotTaken && settings.ScreenshotPath is not null && settings.ScreenshotAt is null)
        {
            shownRenderer.Render(shown);
            Capture(settings.ScreenshotPath);
            EndDrawing();
        }
        EndGuest(shown, shownRenderer);
        if (engine.Renderer == renderer)
            engine.Renderer = NullRenderBackend.Instance;
        if (engine.Input.Backend is RaylibInput)
            engine.Input.Backend = Engine.Input.NullInputBackend.Instance;
        renderer.Dispose();
        CloseWindow();
        Log.Info($"Window closed after {lastFrame} frames.");
    }

    /// <summary>Draws the engine's current state again, without a frame of the game, and records what went to raylib; <see cref="EndFrame"/> presents it.</summary>
    public FrameCapture CaptureFrame() => renderer.CaptureFrame(engine);

    /// <summary>Saves a PNG of this frame at the next <see cref="EndFrame"/>, besides any the settings ask for.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        requestedShot = path;
    }

    private void Capture(string? path)
    {
        if (path is null)
            return;
        if (path == settings.ScreenshotPath)
            screenshotTaken = true;
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = LoadImageFromScreen();
            var ok = ExportImage(image, full);
            UnloadImage(image);
            if (ok)
                Log.Info($"Screenshot saved to {full}.");
            else
                Log.Error($"Screenshot could not be written to {full}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }

    private void ToggleFullscreenMode()
    {
        if (!IsWindowFullscreen())
        {
            windowedSize = (GetScreenWidth(), GetScreenHeight());
            var m = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(m), GetMonitorHeight(m));
            ToggleFullscreen();
        }
        else
        {
            ToggleFullscreen();
            SetWindowSize(windowedSize.Width, windowedSize.Height);
        }
        shown.Screen.SetFullScreen(IsWindowFullscreen());
    }
}
