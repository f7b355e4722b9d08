using System.Numerics;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// The desktop window and the render surface inside it. The surface is an off-screen target of the
/// render resolution (<see cref="Screen.Width"/> x <see cref="Screen.Height"/>), independent of the
/// window: each frame it is drawn into the window as large as fits, aspect kept, with black bars.
/// The window reports its client size as the device size, its monitor's density as the DPI, being
/// minimised as the application's pause and its focus as the application's focus. Escape does not
/// close it (it is the game's back key); the close button asks to quit (<see cref="ShouldClose"/>).
/// F11, or Alt+Enter, switches between the window and a borderless fullscreen window; the windowed size
/// and the fullscreen state are remembered in the preferences (<see cref="WindowPlacement"/>) and restored
/// when the window opens.
/// <para>One frame: <see cref="BeginFrame"/>, then the world's step (whose draw phase renders into the
/// surface through <see cref="RaylibRenderer"/>), then <see cref="Present"/>.</para>
/// </summary>
public sealed class RaylibHost : IDisposable
{
    public const int DefaultWindowWidth = Screen.DefaultWidth;
    public const int DefaultWindowHeight = Screen.DefaultHeight;
    public const string DefaultTitle = "Noctaris";

    /// <summary>Frame rate used while the game asks for none (a target of -1 or 0).</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>Dots per inch assumed when the monitor does not say.</summary>
    public const float FallbackDpi = 96f;

    private static bool s_windowOpen;
    private static bool s_openedAhead;
    private static bool s_aheadVSync;

    private readonly RenderSystem _render;
    private RenderTexture2D _surface;
    private bool _hasSurface;
    private bool _disposed;
    private bool _closeRequested;
    private bool _minimized;
    private bool _focused;

    /// <summary>
    /// Set to "0", a window that loses the focus is not paused (only a minimised one is): for programs that
    /// share one display with other windows, such as tests running several windows side by side.
    /// </summary>
    public const string FocusPauseVariable = "NOCTARIS_FOCUS_PAUSE";

    private readonly Noctaris.Engine.Platform.WindowPauseState _pause;
    private int _targetFps = int.MinValue;
    private readonly FramePacer _pacer = new();
    private int _vsync = int.MinValue;
    private int _windowWidth;
    private int _windowHeight;
    private bool _fullscreen;

    /// <summary>
    /// Opens the window. Throws <see cref="InvalidOperationException"/> with the reason
    /// <see cref="DisplayCheck"/> gives when there is no usable display (checked before raylib is
    /// touched, since raylib ends the process when it cannot open a window), and when a window is
    /// already open (raylib has one window per process).
    /// </summary>
    public RaylibHost(World world, int windowWidth = DefaultWindowWidth, int windowHeight = DefaultWindowHeight,
        string title = DefaultTitle, TraceLogLevel nativeLogLevel = TraceLogLevel.Warning)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(title);
        if (s_windowOpen) throw new InvalidOperationException("A window is already open; close it before opening another.");
        // Held until the window has its own connection, so the display server never sees no client in between.
        using var display = DisplayCheck.Open(out string message) ?? throw new InvalidOperationException(message);

        World = world;
        _render = RenderSystem.For(world);

        bool vsync = world.Time.VSyncCount > 0;
        if (s_openedAhead)
        {
            // The window opened ahead is this one: it has the default size (the placement below sets the one
            // asked for) and the synchronisation it was opened with (the frame rate below sets the world's).
            s_openedAhead = false;
            vsync = s_aheadVSync;
            if (title != DefaultTitle && RL.IsWindowReady()) RL.SetWindowTitle(title);
        }
        else OpenNative(vsync, windowWidth, windowHeight, title, nativeLogLevel);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no usable OpenGL 3.3 context).");
        s_windowOpen = true;
        // From here a display that goes away ends the run through the game's quit, not libX11's exit.
        DisplayWatch.Install(() =>
        {
            if (!world.IsQuitting) world.Quit();
        });
        // Escape is the back key, not a way out.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(Screen.MinSize, Screen.MinSize);

        RestorePlacement(windowWidth, windowHeight);
        _vsync = vsync ? 1 : 0;
        _minimized = RL.IsWindowMinimized();
        _focused = RL.IsWindowFocused();
        _pause = new Noctaris.Engine.Platform.WindowPauseState(_focused, Environment.GetEnvironmentVariable(FocusPauseVariable) != "0");
        ApplyFrameRate();
        ReadMonitor();
        ReadWindowSize();
        EnsureSurface();
    }

    /// <summary>
    /// Opens the native window before the world it will show exists, at the default size and title: the
    /// driver's start (a fifth of a second under software GL) then runs while another thread puts the world
    /// together. The next host made adopts this window instead of opening one, and reports a window that
    /// could not open as it would its own. False, and nothing opened, without a usable display or when a
    /// window is open or opened ahead already.
    /// </summary>
    /// <param name="vsync">Whether the window starts synchronised to the display; the host then applies its
    /// world's setting.</param>
    public static bool OpenAhead(bool vsync = true, TraceLogLevel nativeLogLevel = TraceLogLevel.Warning)
    {
        if (s_windowOpen || s_openedAhead) return false;
        using var display = DisplayCheck.Open(out _);
        if (display is null) return false;
        OpenNative(vsync, DefaultWindowWidth, DefaultWindowHeight, DefaultTitle, nativeLogLevel);
        s_openedAhead = true;
        s_aheadVSync = vsync;
        return true;
    }

    /// <summary>Closes a window opened ahead that no host adopted (the program stopped before it needed one).</summary>
    public static void CloseAhead()
    {
        if (!s_openedAhead) return;
        s_openedAhead = false;
        if (RL.IsWindowReady()) RL.CloseWindow();
    }

    private static void OpenNative(bool vsync, int windowWidth, int windowHeight, string title, TraceLogLevel nativeLogLevel)
    {
        RL.SetTraceLogLevel(nativeLogLevel);
        // No multisampling: the picture is drawn into the surface, which has none, and only scaled into the
        // window, where multisampling would only cost time (much of it with software GL).
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(1, windowWidth), Math.Max(1, windowHeight), title);
    }

    public World World { get; }

    /// <summary>Where the surface sits in the window, as of the last <see cref="BeginFrame"/> (input converts through it).</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>The window's client size in pixels.</summary>
    public int WindowWidth => _windowWidth;

    public int WindowHeight => _windowHeight;

    /// <summary>True once the window's close button was pressed or <see cref="RequestClose"/> called.</summary>
    public bool ShouldClose => _closeRequested || _disposed || DisplayWatch.Lost;

    /// <summary>True while the window covers its monitor (borderless fullscreen).</summary>
    public bool IsFullscreen => _fullscreen;

    /// <summary>Switches between the window and borderless fullscreen, and remembers the choice.</summary>
    public void ToggleFullscreen()
    {
        ThrowIfDisposed();
        var store = World.PreferencesStore;
        if (!_fullscreen) WindowPlacement.StoreSize(store, RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        WindowPlacement.StoreFullscreen(store, _fullscreen);
        Log.Info(_fullscreen ? "Window: fullscreen." : "Window: windowed.");
    }

    /// <summary>True while the window is minimised (the world was told it is paused).</summary>
    public bool IsMinimized => _minimized;

    /// <summary>True once a frame of the surface reached the window (a screenshot has something to save).</summary>
    public bool HasPresented { get; private set; }

    /// <summary>The <see cref="System.Diagnostics.Stopwatch"/> ticks the last <see cref="Present"/> waited for the frame rate.</summary>
    public long LastWaitTicks { get; private set; }

    /// <summary>Number of frames presented so far.</summary>
    public int PresentedFrames { get; private set; }

    /// <summary>The render surface; recreated when the render resolution changes.</summary>
    internal RenderTexture2D Surface => _surface;

    /// <summary>Asks the loop to end after the current frame.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Brings the engine up to date with the window before the world steps: collects the window's and the input
    /// devices' events, then close requests, size, minimise (pause) and focus changes, frame pacing, and where the
    /// picture at the render resolution sits in the window. The surface itself takes a new size only when the next
    /// frame is drawn (<see cref="EnsureSurface"/>): until then it holds the last frame, still to be shown.
    /// </summary>
    public void BeginFrame()
    {
        ThrowIfDisposed();
        RL.PollInputEvents();
        if (RL.WindowShouldClose()) _closeRequested = true;
        if (WindowPlacement.ToggleRequested(k => RL.IsKeyPressed(RaylibKeys.ToNative(k)), k => RL.IsKeyDown(RaylibKeys.ToNative(k))))
            ToggleFullscreen();
        ReadWindowSize();

        // A minimised window, or one that had the focus and lost it, is the application in the background:
        // the world pauses (timed features save and fold their clocks) and resumes when both end.
        _minimized = RL.IsWindowMinimized();
        bool focused = RL.IsWindowFocused();
        bool focusChanged = focused != _focused;
        _focused = focused;
        if (_pause.Update(_minimized, focused)) World.SetPaused(_pause.Paused);
        if (focusChanged) World.SetFocus(focused);
        if (RL.IsWindowResized()) ReadMonitor();
        ApplyFrameRate();
        FitLetterbox();
    }

    /// <summary>
    /// Shows the surface in the window, letterboxed, swaps buffers and waits for the frame rate's schedule. The
    /// events are collected by <see cref="BeginFrame"/>, so the frame loop may step the world between drawing a
    /// frame and showing it.
    /// </summary>
    public void Present()
    {
        ThrowIfDisposed();
        // The world's step may have made render targets since the frame was drawn: the window's own framebuffer
        // takes the picture.
        Rlgl.DisableFramebuffer();
        RL.BeginDrawing();
        // Bars need black; a picture that covers the window overwrites every pixel, so there is nothing to clear.
        if (!_hasSurface || !Letterbox.Fills(_windowWidth, _windowHeight)) RL.ClearBackground(Raylib_cs.Color.Black);
        if (_hasSurface)
        {
            var box = Letterbox;
            var texture = _surface.Texture;
            // Render targets are stored bottom row first; a negative source height shows them upright.
            var source = new Rectangle(0f, 0f, texture.Width, -texture.Height);
            var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
            Rlgl.DrawRenderBatchActive();
            // A surface that fills the window pixel for pixel is copied into it as it is, so the rasteriser shades no
            // full-screen quad for the present. The game's pictures are opaque there (the cameras clear the surface
            // opaque and the blends keep its alpha; stage and menu frames read back alpha 1 on every pixel), so the
            // copy shows what laying it over black shows; an opaque material whose texture alpha is below 1 would show
            // brighter than over black.
            // Otherwise it is scaled without blending: the present program lays the surface over black itself
            // (colour times alpha, opaque), the picture blending over the cleared window gave, without reading the
            // window back.
            bool copied = box.IsOneToOne(_windowWidth, _windowHeight) && box.SurfaceWidth == texture.Width && box.SurfaceHeight == texture.Height
                && FramebufferCopy.CopyToWindow(_surface.Id, texture.Width, texture.Height);
            if (!copied)
            {
                var present = PresentProgram();
                Rlgl.DisableColorBlend();
                if (present.Id != 0) RL.BeginShaderMode(present);
                RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
                if (present.Id != 0) RL.EndShaderMode();
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
#if DEBUG
            DevOverlayDrawer.Draw(box);
#endif
        }
        // What raylib's end of drawing does but for its own wait and event collection (see BeginFrame).
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
        LastWaitTicks = _pacer.Wait(_targetFps);
        HasPresented = true;
        PresentedFrames++;
    }

    /// <summary>
    /// Writes the last frame drawn into the render surface as a PNG to exactly <paramref name="path"/> (no
    /// extension is added and no folder made: the caller checked the path), at the render resolution (no
    /// window bars). False, with the reason logged as an error, when nothing was drawn yet, the frame could
    /// not be encoded or the file could not be written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ThrowIfDisposed();
        if (!_hasSurface || !HasPresented)
        {
            Log.Error($"Screenshot {path}: no frame has been drawn yet, so nothing was written.");
            return false;
        }

        byte[]? png = EncodeSurfaceAsPng();
        if (png is null)
        {
            Log.Error($"Screenshot {path}: the frame could not be encoded as PNG, so nothing was written.");
            return false;
        }
        try
        {
            File.WriteAllBytes(path, png);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path} could not be written: {ex.Message}");
            return false;
        }
        Log.Info($"Screenshot saved to {Path.GetFullPath(path)}.");
        return true;
    }

    private unsafe byte[]? EncodeSurfaceAsPng()
    {
        var image = RL.LoadImageFromTexture(_surface.Texture);
        try
        {
            RL.ImageFlipVertical(ref image);
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = RL.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data is null) return null;
            try
            {
                return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
            }
            finally
            {
                RL.MemFree(data);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Makes sure the surface has the render resolution (when the window opens, then by the renderer before each frame's drawing).</summary>
    internal void EnsureSurface()
    {
        var screen = _render.ScreenView;
        int w = screen.Width, h = screen.Height;
        if (!_hasSurface || _surface.Texture.Width != w || _surface.Texture.Height != h)
        {
            if (_hasSurface) RL.UnloadRenderTexture(_surface);
            _surface = RL.LoadRenderTexture(w, h);
            _hasSurface = RL.IsRenderTextureValid(_surface);
            if (!_hasSurface) throw new InvalidOperationException($"The {w}x{h} render surface could not be created.");
            RL.SetTextureFilter(_surface.Texture, TextureFilter.Bilinear);
            HasPresented = false;
        }
        FitLetterbox();
    }

    // Input converts through the render resolution's place in the window, whatever the surface's size still is.
    private void FitLetterbox()
    {
        var screen = _render.ScreenView;
        Letterbox = Letterbox.Fit(_windowWidth, _windowHeight, screen.Width, screen.Height);
    }

    private void ReadWindowSize()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w == _windowWidth && h == _windowHeight) return;
        _windowWidth = w;
        _windowHeight = h;
        // A minimised window reports no size; the device keeps its last one.
        if (w > 0 && h > 0) _render.SetDeviceSize(w, h);
        if (!_fullscreen && !RL.IsWindowMinimized()) WindowPlacement.StoreSize(World.PreferencesStore, w, h);
    }

    /// <summary>Opens at the remembered size (brought into the monitor) and, when it was so, fullscreen.</summary>
    private void RestorePlacement(int defaultWidth, int defaultHeight)
    {
        var store = World.PreferencesStore;
        int monitor = RL.GetCurrentMonitor();
        var (w, h) = WindowPlacement.StoredSize(store, defaultWidth, defaultHeight, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (w != RL.GetScreenWidth() || h != RL.GetScreenHeight()) RL.SetWindowSize(w, h);
        if (WindowPlacement.StoredFullscreen(store))
        {
            RL.ToggleBorderlessWindowed();
            _fullscreen = true;
        }
        Log.Info($"Window opened at {w} x {h}{(_fullscreen ? ", fullscreen" : "")}.");
    }

    private void ReadMonitor()
    {
        int monitor = RL.GetCurrentMonitor();
        int pixels = RL.GetMonitorWidth(monitor);
        int millimetres = RL.GetMonitorPhysicalWidth(monitor);
        float dpi = pixels > 0 && millimetres > 0 ? pixels / (millimetres / 25.4f) : 0f;
        // Virtual and misreporting displays give sizes that make no sense; assume a plain desktop monitor.
        int refresh = RL.GetMonitorRefreshRate(monitor);
        _render.SetDisplay(dpi >= 50f && dpi <= 1000f ? dpi : FallbackDpi, refresh > 0 ? refresh : _render.ScreenView.RefreshRate);
    }

    private void ApplyFrameRate()
    {
        var time = World.Time;
        int vsync = time.VSyncCount > 0 ? 1 : 0;
        if (vsync != _vsync)
        {
            _vsync = vsync;
            if (vsync == 1) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int fps = time.TargetFrameRate > 0 ? time.TargetFrameRate : DefaultFrameRate;
        if (fps != _targetFps)
        {
            // The cap is the pacer's (see Present): raylib's own wait counts from the end of each frame.
            if (_targetFps == int.MinValue) RL.SetTargetFPS(0);
            _targetFps = fps;
        }
    }

    private const string PresentFragment =
        "#version 330\n" +
        "in vec2 fragTexCoord;\n" +
        "in vec4 fragColor;\n" +
        "uniform sampler2D texture0;\n" +
        "out vec4 finalColor;\n" +
        "void main() { vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(c.rgb * c.a, 1.0); }\n";

    private Raylib_cs.Shader _present;
    private bool _presentLoaded;

    /// <summary>The program the surface is copied into the window with (raylib's default when it cannot be made).</summary>
    private Raylib_cs.Shader PresentProgram()
    {
        if (_presentLoaded) return _present;
        _presentLoaded = true;
        _present = RL.LoadShaderFromMemory(null, PresentFragment);
        if (!RL.IsShaderValid(_present)) _present = default;
        return _present;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>Frees the surface and closes the window. Safe to call more than once.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_hasSurface)
        {
            RL.UnloadRenderTexture(_surface);
            _hasSurface = false;
        }
        if (_present.Id != 0) RL.UnloadShader(_present);
        DisplayWatch.Clear();
        RL.CloseWindow();
        s_windowOpen = false;
    }
}
