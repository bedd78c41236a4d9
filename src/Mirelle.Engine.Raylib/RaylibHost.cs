using System.Numerics;
using System.Runtime.InteropServices;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Audio;
using Mirelle.Engine.Capture;
using Mirelle.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mirelle.Engine.Raylib;

/// <summary>How the window starts.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Mirelle";
    /// <summary>Save one frame as PNG here, then quit.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Seconds of running before the screenshot is taken.</summary>
    public float ScreenshotAfter { get; set; } = 1f;
    /// <summary>Quit after this many seconds (0 = run until closed).</summary>
    public float QuitAfter { get; set; }
    /// <summary>Run this many seconds, print the performance report and quit (0 = off).</summary>
    public float PerfReport { get; set; }
    /// <summary>Start in full screen (a borderless window over the monitor).</summary>
    public bool FullScreen { get; set; }
    /// <summary>PNG files of the window's icon, one per size (missing files are left out).</summary>
    public IReadOnlyList<string> IconFiles { get; set; } = [];
}

/// <summary>The frame loop in a real window: a resizable portrait window (F11 toggles full screen), mouse as the
/// finger, wheel, keys and typed characters, focus changes, sound through raylib's device (silent without one).</summary>
public sealed class RaylibHost : Host, IDisposable
{
    private static readonly (KeyboardKey rl, Key key)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Zero, Key.Digit0), (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6), (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Kp1, Key.Digit1), (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.S, Key.S), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
    ];

    private readonly WindowOptions _options;
    private readonly RaylibRenderer _renderer = new();
    private readonly RaylibAudio? _audio;
    private bool _mouseDown;
    private Vector2 _lastMouse;
    private int _fps = -1;
    private CaptureRequest? _shot;
    private bool _disposed;
    private bool _overlay;
    private float _overlayNext;
    private double _overlayFrames, _overlayMs;
    private long _overlayLast = System.Diagnostics.Stopwatch.GetTimestamp();
    private Vector2? _hover;
    private bool _handCursor;
    private int _windowedW, _windowedH;

    /// <summary>True while the window covers the monitor (F11).</summary>
    public bool IsFullScreen { get; private set; }

    /// <summary>The window's size when not full screen (what to reopen it with).</summary>
    public (int Width, int Height) WindowedSize => (_windowedW, _windowedH);

    /// <summary>Frame figures of this run (see <see cref="WindowOptions.PerfReport"/>).</summary>
    public FrameStats Stats { get; } = new();

    public RaylibHost(WindowOptions options)
        : base(Math.Max(WindowSettings.MinWidth, options.Width), Math.Max(WindowSettings.MinHeight, options.Height))
    {
        _options = options;
        if (options.Width < WindowSettings.MinWidth || options.Height < WindowSettings.MinHeight)
            Log.Info($"window: {options.Width}x{options.Height} is too small to read; opening at {Screen.Width}x{Screen.Height}");
        // The window library does not survive a failed start on Linux; check for a display first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("cannot open a window: no display (DISPLAY is not set; use xvfb-run for a virtual one)");
        // A display that is set but cannot be opened makes the window library crash instead of failing: ask X first.
        // The probe stays connected until the window is up: an X server that loses its last client resets, and a
        // connection made during the reset fails.
        using var probe = OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display
            ? X11Probe.Open(display) : null;
        NativeHeap.CapArenas();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: edges come anti-aliased from the textures, and software GL drops to 20 fps with it.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(Screen.Width, Screen.Height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("cannot open a window (is there a display?)");
        RL.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        FitMonitor();
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        WindowLibraryFiles.RefuseWrites();
        WindowIcon.Set(options.IconFiles);
        _windowedW = RL.GetScreenWidth(); _windowedH = RL.GetScreenHeight();
        if (options.FullScreen) ToggleFullScreen();
        Clipboard.Current = new RaylibClipboard();
        Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
        _renderer.Init();
        if (options.PerfReport > 0)
        {
            RaylibRenderer.CountFill = true;
            Stats.WarmupSeconds = options.PerfReport / 2;   // the second half of the run is the steady part
            PhaseTicks = Stats.PhaseTicks;
        }
        _renderer.Fonts.AddPreloadFromFolder(BuiltInResources.Root);
        Renderer = _renderer;
        FrameCapture.Grabber = RaylibRenderer.Grab;
        Offscreen.Renderer = _renderer.RenderOffscreen;
        _audio = RaylibAudio.TryOpen();
        AudioListener.Backend = _audio != null ? _audio : new HeadlessAudioBackend();
    }

    public RaylibRenderer WindowRenderer => _renderer;

    private volatile string? _signal;

    /// <summary>Asks the loop, from any thread, to quit as a window close does (see <see cref="ExitWatcher"/>).</summary>
    public void QuitFromSignal(string signal) => _signal = signal;

    /// <summary>Puts these characters in the font atlases up front (on-demand loading covers the rest).</summary>
    public void PreloadGlyphs(string text) => _renderer.Fonts.AddPreload(text);

    /// <summary>Runs until the window closes, <see cref="Host.Quit"/> is called or a screenshot is saved. Returns the exit code.</summary>
    public int Run()
    {
        int code = 0;
        while (!QuitRequested)
        {
            if (RL.WindowShouldClose()) { Quit(); break; }
            if (_signal is { } signal)
            {
                Log.Info($"window: {signal} received; saving and quitting");
                Quit();
                break;
            }
            if (GameTime.TargetFrameRate != _fps)
            {
                _fps = GameTime.TargetFrameRate;
                RL.SetTargetFPS(Math.Max(0, _fps));
            }
            _renderer.FrameStartTicks = System.Diagnostics.Stopwatch.GetTimestamp();
            RunFrame(RL.GetFrameTime());
            _audio?.Update();
            // Only a measured run pays for the measuring (process and memory reads).
            if (_options.PerfReport > 0)
                Stats.EndFrame(RaylibRenderer.FrameBatches, RaylibRenderer.FrameQuads, RaylibRenderer.FrameTextureSwitches,
                    RaylibRenderer.FrameFill / Math.Max(1, Screen.Width * Screen.Height), RaylibRenderer.FrameDeferred);
            if (_overlay) UpdateOverlay();
            UpdateCursor();
            code = AfterFrame();
        }
        if (_options.PerfReport > 0) Console.WriteLine(Stats.Report());
        float t = GameTime.UnscaledTime;
        if (t > 0) Log.Info($"window: {GameTime.FrameCount} frames in {t:0.0} s ({GameTime.FrameCount / t:0} fps)");
        return ExitCode != 0 ? ExitCode : code;
    }

    private int AfterFrame()
    {
        if (_options.ScreenshotPath is { } path)
        {
            if (_shot == null && GameTime.UnscaledTime >= _options.ScreenshotAfter) _shot = FrameCapture.RequestWindow();
            else if (_shot is { Done: true, Image: { } img })
            {
                try
                {
                    var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    File.WriteAllBytes(path, PngEncoder.Encode(img));
                    Log.Info($"screenshot saved: {path} ({img.Width}x{img.Height})");
                    Quit();
                    return 0;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"screenshot not saved: {e.Message}");
                    Quit();
                    return 1;
                }
            }
        }
        if (_options.QuitAfter > 0 && GameTime.UnscaledTime >= _options.QuitAfter) Quit();
        if (_options.PerfReport > 0 && GameTime.UnscaledTime >= _options.PerfReport) Quit();
        return 0;
    }

    /// <summary>A remembered size bigger than this monitor (another monitor, a lower resolution) shrinks to fit it.</summary>
    private static void FitMonitor()
    {
        int m = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(m), mh = RL.GetMonitorHeight(m);
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh)) return;
        float k = MathF.Min(mw * 0.95f / w, mh * 0.9f / h);
        RL.SetWindowSize(Math.Max(WindowSettings.MinWidth, (int)(w * k)), Math.Max(WindowSettings.MinHeight, (int)(h * k)));
    }

    /// <summary>Full screen on or off; the windowed size comes back when it goes off.</summary>
    public void ToggleFullScreen()
    {
        if (!IsFullScreen) { _windowedW = RL.GetScreenWidth(); _windowedH = RL.GetScreenHeight(); }
        RL.ToggleBorderlessWindowed();
        IsFullScreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
        Log.Info($"window: full screen {(IsFullScreen ? "on" : "off")} ({Screen.WindowWidth}x{Screen.WindowHeight})");
    }

    protected override void PollInput()
    {
        if (RL.IsWindowResized())
        {
            Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
            if (!IsFullScreen) { _windowedW = RL.GetScreenWidth(); _windowedH = RL.GetScreenHeight(); }
        }
        SetFocus(RL.IsWindowFocused());

        var m = RL.GetMousePosition();
        Vector2? hover = RL.IsCursorOnScreen() ? m : null;
        if (hover != _hover) { _hover = hover; InputState.Hover(hover); }
        if (RL.IsMouseButtonPressed(MouseButton.Left) && !_mouseDown)
        {
            _mouseDown = true;
            InputState.PointerDown(0, m);
        }
        else if (_mouseDown && m != _lastMouse) InputState.PointerMove(0, m);
        if (_mouseDown && !RL.IsMouseButtonDown(MouseButton.Left))
        {
            _mouseDown = false;
            InputState.PointerUp(0, m);
        }
        _lastMouse = m;
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) InputState.Wheel(m, wheel);

        // The press queue also holds taps that went down and up within one frame.
        int k;
        while ((k = RL.GetKeyPressed()) != 0)
            if (KeyOf((KeyboardKey)k) is { } key) InputState.KeyDown(key);
        foreach (var (rl, key) in Keys)
            if (InputState.GetKey(key) && !RL.IsKeyDown(rl) && !AnyOtherDown(rl, key)) InputState.KeyUp(key);
        if (RL.IsKeyPressed(KeyboardKey.F3))
        {
            _overlay = !_overlay;
            RaylibRenderer.CountFill = _overlay;
            if (!_overlay) _renderer.OverlayText = null;
        }
        if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        int c;
        while ((c = RL.GetCharPressed()) != 0)
        {
            if (c < 0x20 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            var s = char.ConvertFromUtf32(c);
            foreach (var ch in s) InputState.Type(ch);
        }
    }

    /// <summary>A hand over anything that clicks.</summary>
    private void UpdateCursor()
    {
        bool hand = _hover != null && Mirelle.Engine.UI.UiSystem.Current.HoversClickable;
        if (hand == _handCursor) return;
        _handCursor = hand;
        RL.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>F3: fps, frame time, batches and overdraw, refreshed four times a second.</summary>
    private void UpdateOverlay()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        _overlayMs += (now - _overlayLast) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _overlayLast = now;
        _overlayFrames++;
        if (GameTime.UnscaledTime < _overlayNext) return;
        _overlayNext = GameTime.UnscaledTime + 0.25f;
        double ms = _overlayMs / Math.Max(1, _overlayFrames);
        double fill = RaylibRenderer.FrameFill / Math.Max(1, Screen.Width * Screen.Height);
        _renderer.OverlayText = $"{1000 / Math.Max(0.01, ms):0} fps  {ms:0.0} ms  {RaylibRenderer.FrameBatches} batches  {fill:0.00}x fill";
        _overlayMs = 0; _overlayFrames = 0;
    }

    private static Key? KeyOf(KeyboardKey rl)
    {
        foreach (var (r, key) in Keys) if (r == rl) return key;
        return null;
    }

    /// <summary>Two physical keys map to Enter; it is up only when both are.</summary>
    private static bool AnyOtherDown(KeyboardKey rl, Key key)
    {
        foreach (var (r, k) in Keys) if (k == key && r != rl && RL.IsKeyDown(r)) return true;
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        FrameCapture.Grabber = null;
        Offscreen.Renderer = null;
        _renderer.Dispose();
        if (_audio != null)
        {
            AudioListener.Backend = new HeadlessAudioBackend();
            _audio.StopAll();
        }
        // The window goes first: closing the sound device joins the sound server's thread, which has taken over a
        // second on some machines, and the player should not look at a dead window meanwhile. (Closing it on a thread
        // of its own and exiting without it left processes hanging at exit inside the sound library.)
        RL.CloseWindow();
        _audio?.Dispose();
    }
}

/// <summary>A connection to the X display the window would use, held while the window opens.</summary>
internal sealed class X11Probe : IDisposable
{
    private delegate IntPtr OpenDisplay(IntPtr name);
    private delegate int CloseDisplay(IntPtr display);

    private readonly IntPtr _lib, _display;
    private readonly CloseDisplay _close;

    private X11Probe(IntPtr lib, IntPtr display, CloseDisplay close) { _lib = lib; _display = display; _close = close; }

    public static X11Probe Open(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            throw new InvalidOperationException($"cannot open a window on display {display}: the X11 library libX11.so.6 is not installed");
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(NativeLibrary.GetExport(lib, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<CloseDisplay>(NativeLibrary.GetExport(lib, "XCloseDisplay"));
            var d = open(IntPtr.Zero);
            if (d == IntPtr.Zero)
                throw new InvalidOperationException($"cannot open a window: display {display} cannot be opened (is the X server running? use xvfb-run for a virtual one)");
            return new X11Probe(lib, d, close);
        }
        catch
        {
            NativeLibrary.Free(lib);
            throw;
        }
    }

    public void Dispose()
    {
        _close(_display);
        NativeLibrary.Free(_lib);
    }
}
