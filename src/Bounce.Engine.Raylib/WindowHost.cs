using System.Diagnostics;
using Bounce.Engine.Core;
using System.Numerics;
using Bounce.Engine.Input;
using RaylibRenderBackend = Bounce.Engine.Raylib.RaylibRenderBackend;
using RenderSystem = Bounce.Engine.Rendering.RenderSystem;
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
    /// <summary>Called at the start of every frame, before the engine runs it (a benchmark drives its scenario here).</summary>
    public Action? BeforeFrame { get; init; }
    /// <summary>Draw every frame into the device texture and copy it into the window, so that <see cref="WindowHost.SaveScreenshot"/>
    /// can save any frame (otherwise only screenshot runs and frames with F12 pressed go through the texture).</summary>
    public bool ThroughTexture { get; init; }
}

/// <summary>Runs the engine in a Raylib window: the device screen is letterboxed into it, drawn straight into the window or, for screenshots, through a texture of the device size.</summary>
public sealed class WindowHost : IDisposable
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
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(VSync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        int dw = _box.DeviceWidth, dh = _box.DeviceHeight;
        // Start small, then size to the monitor once it is known.
        RL.InitWindow(System.Math.Min(dw, 540), System.Math.Min(dh, 960), "Bounce");
        if (!RL.IsWindowReady())
        {
            error = "The window could not be opened (no usable OpenGL display).";
            return false;
        }
        _open = true;
        RL.SetExitKey(KeyboardKey.Null);
        int monitor = RL.GetCurrentMonitor();
        int mh = RL.GetMonitorHeight(monitor), mw = RL.GetMonitorWidth(monitor);
        if (mh > 0 && mw > 0)
        {
            float h = mh * 0.85f;
            float scale = MathF.Min(h / dh, mw * 0.9f / dw);
            int ww = System.Math.Max(200, (int)(dw * scale)), wh = System.Math.Max(300, (int)(dh * scale));
            RL.SetWindowSize(ww, wh);
            RL.SetWindowPosition((mw - ww) / 2, System.Math.Max(0, (mh - wh) / 2));
        }
        RL.SetWindowMinSize(180, 320);
        _target = RL.LoadRenderTexture(dw, dh);
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _engine.SetInputSource(new RaylibInput(_box));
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
        RL.SetTargetFPS(options.FixedClock ? 0 : System.Math.Max(0, _engine.Time.TargetFrameRate));
        while (!RL.WindowShouldClose() && !_engine.QuitRequested)
        {
            options.BeforeFrame?.Invoke();
            if (_engine.QuitRequested) break;
            if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            // The desktop's counterparts of a phone's focus and background events: window focus and minimising.
            bool nowFocused = RL.IsWindowFocused(), nowPaused = RL.IsWindowMinimized();
            if (nowFocused != focused) { focused = nowFocused; _engine.NotifyFocus(focused); }
            if (nowPaused != paused) { paused = nowPaused; _engine.NotifyPause(paused); }
            double now = clock.Elapsed.TotalSeconds;
            double dt = frames == 0 || options.FixedClock ? (double)(1f / 60f) : now - last;
            last = now;

            _box.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
            bool snap = RL.IsKeyPressed(KeyboardKey.F12);
            var backend = RenderSystem.Of(_engine).Backend as RaylibRenderBackend;
            if (backend is not null && options.ScreenshotPath is null && !options.ThroughTexture && !snap)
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
                backend?.SetPlacement(1f, Vector2.Zero, false);
                RL.BeginTextureMode(_target);
                RL.ClearBackground(Color.Black);
                RunEngineFrame(dt, options);
                DrawOverDeviceScreen?.Invoke();
                RL.EndTextureMode();
                frames++;

                if (options.ScreenshotPath is not null)
                {
                    if (options.ScreenshotWhen is null && frames == options.ScreenshotFrame) SaveScreenshot(options.ScreenshotPath);
                    else if (options.ScreenshotWhen is not null && options.ScreenshotWhen())
                    {
                        SaveScreenshot(options.ScreenshotPath);
                        break;
                    }
                }
                if (snap) SaveScreenshot(Path.Combine(options.ScreenshotFolder, $"bounce-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));

                RL.BeginDrawing();
                RL.ClearBackground(new Color(8, 8, 12, 255));
                var src = new Rectangle(0, 0, _box.DeviceWidth, -_box.DeviceHeight);
                var dst = new Rectangle(_box.Offset.X, _box.Offset.Y, _box.DeviceWidth * _box.Scale, _box.DeviceHeight * _box.Scale);
                RL.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0, Color.White);
                DrawOverWindow?.Invoke(_box);
                RL.EndDrawing();
            }

            if (options.MaxFrames > 0 && frames >= options.MaxFrames) break;
        }
        return frames;
    }

    private void RunEngineFrame(double dt, WindowOptions options)
    {
        long started = Stopwatch.GetTimestamp();
        _engine.RunFrame(dt);
        options.FrameTimed?.Invoke(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private void ToggleFullscreen()
    {
        if (RL.IsWindowFullscreen()) { RL.ToggleFullscreen(); return; }
        int m = RL.GetCurrentMonitor();
        RL.SetWindowSize(RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
        RL.ToggleFullscreen();
    }

    /// <summary>Writes the device screen (not the window) as a PNG: the last frame drawn through the device texture.</summary>
    public void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromTexture(_target.Texture);
            RL.ImageFlipVertical(ref image);
            bool ok = RL.ExportImage(image, path);
            RL.UnloadImage(image);
            if (ok) _engine.Log.Info($"Screenshot saved: {path}");
            else _engine.Log.Error($"Screenshot could not be written: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"Screenshot could not be written: {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        RL.UnloadRenderTexture(_target);
        RL.CloseWindow();
        _open = false;
    }
}
