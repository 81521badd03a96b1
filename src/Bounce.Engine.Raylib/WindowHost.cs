using System.Diagnostics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Input;
using Bounce.Engine.Storage;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bounce.Engine.Raylib;

/// <summary>What the window host is asked to do beyond running the game.</summary>
public sealed class WindowOptions
{
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int MaxFrames { get; init; }
    /// <summary>Save the device screen as a PNG at <see cref="ScreenshotFrame"/>.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = 1;
    /// <summary>Folder for F12 screenshots.</summary>
    public string ScreenshotFolder { get; init; } = "screenshots";
    /// <summary>Advance exactly 1/60 s per frame instead of the wall clock, so screenshots repeat.</summary>
    public bool FixedClock { get; init; }
    /// <summary>When set, the screenshot is taken at the first frame this answers true (instead of at a frame number), and the run ends.</summary>
    public Func<bool>? ScreenshotWhen { get; init; }
    /// <summary>Told how many milliseconds each frame's engine work took (the wait for the display left out).</summary>
    public Action<double>? FrameTimed { get; init; }
    /// <summary>With <see cref="FixedClock"/>: still wait for the game's frame rate, so a person can watch or play along.</summary>
    public bool PaceFixedClock { get; init; }
    /// <summary>Called once the frame is drawn into the device screen, before it is shown (screenshots are taken here).</summary>
    public Action? FrameDrawn { get; init; }
}

/// <summary>Runs the engine in a Raylib window: the device screen is drawn into a texture and letterboxed.</summary>
public sealed partial class WindowHost : IDisposable
{
    private readonly GameEngine _engine;
    private readonly Letterbox _box;
    private RenderTexture2D _target;
    private bool _open;

    public WindowHost(GameEngine engine)
    {
        _engine = engine;
        _box = new Letterbox(engine.Platform.ScreenWidth, engine.Platform.ScreenHeight);
    }

    /// <summary>Called after the game's frame was drawn into the device texture, with the texture still bound.</summary>
    public event Action? DrawOverDeviceScreen;

    /// <summary>Called after the device screen was drawn into the window (window pixels, y down).</summary>
    public event Action<Letterbox>? DrawOverWindow;

    public Letterbox Letterbox => _box;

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
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibFiles.TakeOverWrites();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        int dw = _box.DeviceWidth, dh = _box.DeviceHeight;
        // Start small, then place it once the monitors are known.
        RL.InitWindow(System.Math.Min(dw, 540), System.Math.Min(dh, 960), "Bounce");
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
        RL.SetTargetFPS(options.FixedClock && !options.PaceFixedClock ? 0 : System.Math.Max(0, _engine.Time.TargetFrameRate));
        while (!RL.WindowShouldClose() && !_engine.QuitRequested)
        {
            // The desktop's counterparts of a phone's focus and background events: window focus and minimising.
            bool nowFocused = RL.IsWindowFocused(), nowPaused = RL.IsWindowMinimized();
            if (nowFocused != focused) { focused = nowFocused; _engine.NotifyFocus(focused); }
            if (nowPaused != paused) { paused = nowPaused; _engine.NotifyPause(paused); }
            double now = clock.Elapsed.TotalSeconds;
            double dt = frames == 0 || options.FixedClock ? (double)(1f / 60f) : now - last;
            last = now;

            _box.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
            RL.BeginTextureMode(_target);
            RL.ClearBackground(Color.Black);
            long started = Stopwatch.GetTimestamp();
            _engine.RunFrame(dt);
            options.FrameTimed?.Invoke(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            DrawOverDeviceScreen?.Invoke();
            RL.EndTextureMode();
            frames++;
            options.FrameDrawn?.Invoke();
            // The window's own keys come through the engine's input, as every key does (an overlay does not stop them).
            if (_engine.Input.GetRawKeyDown(Key.F11)) ToggleFullscreen();

            if (options.ScreenshotPath is not null)
            {
                if (options.ScreenshotWhen is null && frames == options.ScreenshotFrame) SaveScreenshot(options.ScreenshotPath);
                else if (options.ScreenshotWhen is not null && options.ScreenshotWhen())
                {
                    SaveScreenshot(options.ScreenshotPath);
                    break;
                }
            }
            if (_engine.Input.GetRawKeyDown(Key.F12))
                SaveScreenshot(Path.Combine(options.ScreenshotFolder, $"bounce-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));

            RL.BeginDrawing();
            RL.ClearBackground(new Color(8, 8, 12, 255));
            var src = new Rectangle(0, 0, _box.DeviceWidth, -_box.DeviceHeight);
            var dst = new Rectangle(_box.Offset.X, _box.Offset.Y, _box.DeviceWidth * _box.Scale, _box.DeviceHeight * _box.Scale);
            RL.DrawTexturePro(_target.Texture, src, dst, System.Numerics.Vector2.Zero, 0, Color.White);
            DrawOverWindow?.Invoke(_box);
            RL.EndDrawing();

            if (options.MaxFrames > 0 && frames >= options.MaxFrames) break;
        }
        SavePlacement();
        return frames;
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

    /// <summary>Writes the device screen (not the window) as a PNG; a file that cannot be written is reported once and the game goes on.</summary>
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
            try { File.Delete(AtomicFile.TempPathFor(path)); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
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
