using System.Diagnostics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Input;
using RenderSystem = Bounce.Engine.Rendering.RenderSystem;
using Bounce.Engine.Storage;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bounce.Engine.Raylib;

/// <summary>What the window host is asked to do beyond running the game.</summary>
public sealed class WindowOptions
{
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int MaxFrames { get; init; }
    /// <summary>Folder for F12 screenshots.</summary>
    public string ScreenshotFolder { get; init; } = "screenshots";
    /// <summary>Advance exactly 1/60 s per frame instead of the wall clock, so screenshots repeat.</summary>
    public bool FixedClock { get; init; }
    /// <summary>Told how many milliseconds each frame's engine work took (the wait for the display left out).</summary>
    public Action<double>? FrameTimed { get; init; }
    /// <summary>With <see cref="FixedClock"/>: still wait for the game's frame rate, so a person can watch or play along.</summary>
    public bool PaceFixedClock { get; init; }
    /// <summary>Called once the frame is drawn into the device texture, before it is shown (screenshots are taken here); only with <see cref="ThroughTexture"/>.</summary>
    public Action? FrameDrawn { get; init; }
    /// <summary>Called at the start of every frame, before the engine runs it (a benchmark drives its scenario here).</summary>
    public Action? BeforeFrame { get; init; }
    /// <summary>Draw every frame into the device texture and copy it into the window, so that any frame can be saved
    /// (otherwise only the frame after an F12 goes through the texture).</summary>
    public bool ThroughTexture { get; init; }
}

/// <summary>Runs the engine in a Raylib window: the device screen is letterboxed into it, drawn straight into the window or, for screenshots, through a texture of the device size.</summary>
public sealed partial class WindowHost : IDisposable
{
    private readonly GameEngine _engine;
    private readonly Letterbox _box;
    private RenderTexture2D _target;
    private bool _open;
    // F12 was pressed: the next frame goes through the device texture and is saved.
    private bool _snapPending;

    public WindowHost(GameEngine engine)
    {
        _engine = engine;
        _box = new Letterbox(engine.Platform.ScreenWidth, engine.Platform.ScreenHeight);
    }

    /// <summary>Called after the game's frame was drawn into the device texture, with the texture still bound (only frames drawn through the texture).</summary>
    public event Action? DrawOverDeviceScreen;

    /// <summary>Called after the device screen was drawn into the window (window pixels, y down).</summary>
    public event Action<Letterbox>? DrawOverWindow;

    public Letterbox Letterbox => _box;

    /// <summary>Waits for the display's refresh when presenting (set before <see cref="Open"/>); benchmarks turn it off to time frames uncapped.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Opens the window; false with a reason when there is no display or the window failed.</summary>
    public bool Open(out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            error = "No display found (DISPLAY is not set). Run under a desktop session, under xvfb-run, or pass --headless.";
            return false;
        }
        if (!DisplayProbe.CanOpen(out error)) return false;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibFiles.TakeOverWrites();
        RL.SetConfigFlags(VSync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        int dw = _box.DeviceWidth, dh = _box.DeviceHeight;
        // Start small, then place it once the monitors are known.
        RL.InitWindow(Math.Min(dw, 540), Math.Min(dh, 960), "Bounce");
        if (!RL.IsWindowReady())
        {
            error = "The window could not be opened (no usable OpenGL display).";
            return false;
        }
        _open = true;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(WindowPlacementRule.MinWidth, WindowPlacementRule.MinHeight);
        RestorePlacement();
        _target = RL.LoadRenderTexture(dw, dh);
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        // Without the hook a click within one frame is lost, as in the drawing library's own input.
        bool hearsButtons = MouseButtonHook.TryInstall(out var noHook);
        if (!hearsButtons) _engine.Log.Info($"Mouse clicks are read once per frame: {noHook}.");
        _engine.SetInputSource(new RaylibInput(_box, hearsButtons));
        _engine.Platform.IsHeadless = false;
        return true;
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public int Run(WindowOptions options)
    {
        if (!_open) throw new InvalidOperationException("Open the window first.");
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frames = 0;
        bool focused = true, paused = false;
        // A fixed-clock run does not follow the wall clock, so it need not wait for it either.
        RL.SetTargetFPS(options.FixedClock && !options.PaceFixedClock ? 0 : Math.Max(0, _engine.Time.TargetFrameRate));
        while (!RL.WindowShouldClose() && !_engine.QuitRequested)
        {
            options.BeforeFrame?.Invoke();
            if (_engine.QuitRequested) break;
            ComeToFrontIfAsked();
            // The desktop's counterparts of a phone's focus and background events: window focus and minimising.
            bool nowFocused = RL.IsWindowFocused(), nowPaused = RL.IsWindowMinimized();
            if (nowFocused != focused) { focused = nowFocused; _engine.NotifyFocus(focused); }
            if (nowPaused != paused) { paused = nowPaused; _engine.NotifyPause(paused); }
            double now = clock.Elapsed.TotalSeconds;
            double dt = frames == 0 || options.FixedClock ? (double)(1f / 60f) : now - last;
            last = now;

            _box.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
            var backend = RenderSystem.Of(_engine).Backend as RaylibRenderBackend;
            bool snap = _snapPending;
            _snapPending = false;
            if (backend is not null && !options.ThroughTexture && !snap)
            {
                // The device screen is drawn straight into its letterbox: a copy of a full device texture
                // into the window costs a software rasteriser more than the whole game's drawing.
                RL.BeginDrawing();
                RL.ClearBackground(new Color(8, 8, 12, 255));
                backend.SetPlacement(_box.Scale, _box.Offset, true);
                RunEngineFrame(dt, options);
                frames++;
                DrawOverWindow?.Invoke(_box);
                RL.EndDrawing();
            }
            else
            {
                backend?.SetPlacement(1f, System.Numerics.Vector2.Zero, false);
                RL.BeginTextureMode(_target);
                RL.ClearBackground(Color.Black);
                RunEngineFrame(dt, options);
                DrawOverDeviceScreen?.Invoke();
                RL.EndTextureMode();
                frames++;
                options.FrameDrawn?.Invoke();
                if (snap) SaveScreenshot(Path.Combine(options.ScreenshotFolder, $"bounce-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));

                RL.BeginDrawing();
                RL.ClearBackground(new Color(8, 8, 12, 255));
                var src = new Rectangle(0, 0, _box.DeviceWidth, -_box.DeviceHeight);
                var dst = new Rectangle(_box.Offset.X, _box.Offset.Y, _box.DeviceWidth * _box.Scale, _box.DeviceHeight * _box.Scale);
                RL.DrawTexturePro(_target.Texture, src, dst, System.Numerics.Vector2.Zero, 0, Color.White);
                DrawOverWindow?.Invoke(_box);
                RL.EndDrawing();
            }
            // The window's own keys come through the engine's input, as every key does (an overlay does not stop them).
            // F12 saves the next frame, which is drawn through the device texture for it.
            if (_engine.Input.GetRawKeyDown(Key.F11)) ToggleFullscreen();
            if (_engine.Input.GetRawKeyDown(Key.F12)) _snapPending = true;

            if (options.MaxFrames > 0 && frames >= options.MaxFrames) break;
        }
        SavePlacement();
        return frames;
    }

    private void RunEngineFrame(double dt, WindowOptions options)
    {
        long started = Stopwatch.GetTimestamp();
        _engine.RunFrame(dt);
        options.FrameTimed?.Invoke(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    /// <summary>Shows the PNG at <paramref name="path"/> as the window's icon (title bar, task switcher); a warning when it cannot be read.</summary>
    /// <remarks>macOS takes the icon from the application bundle and has none for windows, so nothing is set there.</remarks>
    public void SetIcon(string path)
    {
        if (!_open) throw new InvalidOperationException("Open the window first.");
        if (OperatingSystem.IsMacOS()) return;
        var image = File.Exists(path) ? RL.LoadImage(path) : default;
        if (image.Width <= 0)
        {
            _engine.Log.Warning($"Window icon {path} cannot be read.");
            return;
        }
        // The window system takes 8-bit RGBA only.
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    /// <summary>Writes the device screen (not the window) as a PNG: the last frame drawn through the device texture; a file that cannot be written is reported once and the game goes on.</summary>
    public void SaveScreenshot(string path)
    {
        if (TrySaveScreenshot(path, out var error)) _engine.Log.Info($"Screenshot saved: {path}");
        else _engine.Log.OutputFailed("screenshot", path, error);
    }

    /// <summary>Writes the device screen (not the window) as a PNG; false with the reason when it could not be written.</summary>
    /// <remarks>
    /// The picture is encoded in memory and written through a temporary file, because the drawing library's own
    /// export reports success even when a full disk left it an empty file.
    /// </remarks>
    public bool TrySaveScreenshot(string path, out string error)
    {
        error = "";
        var image = RL.LoadImageFromTexture(_target.Texture);
        RL.ImageFlipVertical(ref image);
        // The device screen is opaque; its alpha channel only keeps what the last blends left there,
        // which would show a half-dimmed screen as see-through in a picture viewer.
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        byte[]? png = EncodePng(image);
        RL.UnloadImage(image);
        if (png is null)
        {
            error = "the picture could not be encoded";
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.Write(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    // The library may not write files (see RaylibFiles): it encodes, the game writes.
    private static unsafe byte[]? EncodePng(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = RL.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null || size <= 0) return null;
        var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
        RL.MemFree(data);
        return bytes;
    }

    public void Dispose()
    {
        if (!_open) return;
        RL.UnloadRenderTexture(_target);
        MouseButtonHook.Closed();
        RL.CloseWindow();
        _open = false;
    }
}
