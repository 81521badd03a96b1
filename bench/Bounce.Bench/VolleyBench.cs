using System.Globalization;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Input;
using Bounce.Engine.Raylib;
using Bounce.Game;
using Bounce.PublisherSdk;
using Bounce.PublisherSdk.Overlays;
using Bounce.Game.Entry;
using Bounce.Game.Flow;

namespace Bounce.Bench;

/// <summary>
/// The shipped game in a late volley: the real content, screens and hit effects, a continued game at score 2999 over a
/// crowded field, and a volley of <c>--balls N</c> (default 1000) released in a burst or streamed as the game shoots.
/// A volley runs until every ball is back, so it reaches the double speed after five seconds.
/// </summary>
/// <remarks>
/// Usage: <c>volley [--balls N] [--release burst|stream] [--window [--screenshot PATH]] [--quick] [--trace] [--alloc-types]</c>. One line per release:
/// <c>volley balls=N release=R update_mean_ms=… update_p99_ms=… alloc_bytes_per_frame=… in_flight_mean=…</c>, with
/// <c>frame_mean_ms=… frame_p99_ms=… draw_mean_ms=…</c> added by <c>--window</c> (a real window through the raylib
/// backend, frames uncapped and without vsync), then the frames measured, how many allocated at all and how many ran
/// at double speed, and the balls still out when a volley ran out of frames (left_at_cap). The update is the frame less the drawing step; headless, the drawing step still builds every
/// quad (the null backend draws nothing). <c>--quick</c> (for CI) warms up shorter and cuts each volley at 600 frames;
/// <c>--alloc-types</c> (headless) lists which types the measured volleys allocated, sampled about every 100 KB.
/// </remarks>
internal static class VolleyBench
{
    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        bool window = args.Contains("--window");
        bool trace = args.Contains("--trace");
        using var sampler = args.Contains("--alloc-types") ? new AllocationSampler() : null;
        int balls = 1000;
        int at = Array.IndexOf(args, "--balls");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out balls) || balls < 1))
        {
            Console.Error.WriteLine("volley: --balls needs a whole number of at least 1");
            return 2;
        }
        var releases = new List<Release> { Release.Burst, Release.Stream };
        at = Array.IndexOf(args, "--release");
        if (at >= 0)
        {
            string? which = at + 1 < args.Length ? args[at + 1] : null;
            if (which == "burst") releases = new() { Release.Burst };
            else if (which == "stream") releases = new() { Release.Stream };
            else
            {
                Console.Error.WriteLine("volley: --release is burst or stream");
                return 2;
            }
        }

        var plans = new List<VolleyPlan>();
        // The warm-up volleys run as long as the measured ones, so lists and pools reach the high water of a whole volley.
        int volleyFrames = quick ? 600 : 60 * 120;
        foreach (var r in releases) plans.Add(new VolleyPlan(r, false, volleyFrames));
        foreach (var r in releases)
        {
            int volleys = quick || r == Release.Stream ? 1 : 3;
            for (int v = 0; v < volleys; v++) plans.Add(new VolleyPlan(r, true, volleyFrames));
        }

        using var folders = new TempFolders();
        var platform = new PlatformInfo
        {
            ScreenWidth = 720,
            ScreenHeight = 1280,
            DataPath = folders.Sub("data"),
            CachePath = folders.Sub("cache"),
            StatePath = folders.Sub("state"),
            IsHeadless = !window,
        };
        var engine = new GameEngine(platform, new MemoryPreferencesStore(), new Log { ToConsole = false });
        engine.Log.StartCapture();
        engine.Random.Reseed(1);
        engine.EffectRandom.Reseed(1);
        // Loads finish in the same frames on any machine, so every run plays the same volleys.
        engine.Background.Lockstep = true;
        var clock = VolleyPhaseClock.AttachTo(engine);
        var input = new ScriptedInput();

        VolleyScenario scenario;
        if (window)
        {
            using var host = new WindowHost(engine) { VSync = false };
            if (!host.Open(out var why))
            {
                Console.Error.WriteLine("volley: " + why);
                return 4;
            }
            RaylibRendering.Install(engine);
            RaylibAudio.Install(engine);
            engine.SetInputSource(input);
            scenario = Boot(engine, input, balls, plans, clock, trace);
            int shotAt = Array.IndexOf(args, "--screenshot");
            if (shotAt >= 0 && shotAt + 1 < args.Length)
            {
                // A look at the measured volley (its 30th frame), to see what the figures are made of.
                string path = args[shotAt + 1];
                var traced = scenario.Traced;
                var shotVolleys = new HashSet<int>();
                scenario.Traced = (i, s) =>
                {
                    traced?.Invoke(i, s);
                    if ((i == 30 || i == 240) && shotVolleys.Add(scenario.Volleys.Count * 1000 + i))
                        host.SaveScreenshot(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $"{Path.GetFileNameWithoutExtension(path)}-{scenario.Volleys.Count}-{i}.png"));
                };
            }
            host.Run(new WindowOptions
            {
                FixedClock = true,
                ThroughTexture = args.Contains("--screenshot"),
                BeforeFrame = () => { scenario.BeforeFrame(); if (scenario.Done) engine.Quit(0); },
                FrameTimed = _ => scenario.AfterFrame(),
            });
            engine.Shutdown();
        }
        else
        {
            using var host = new HeadlessHost(engine);
            host.Engine.SetInputSource(input);
            scenario = Boot(engine, input, balls, plans, clock, trace);
            while (!scenario.Done)
            {
                scenario.BeforeFrame();
                if (scenario.Done) break;
                bool measured = scenario.Volleys.Count > 0;
                if (measured) sampler?.Open();
                engine.RunFrame(HeadlessHost.FrameSeconds);
                if (measured) sampler?.Close();
                scenario.AfterFrame();
            }
            sampler?.Print(Console.Out);
        }

        if (scenario.Failure is not null)
        {
            Console.Error.WriteLine($"volley: {scenario.Failure} (errors logged: {engine.Log.Errors}, exceptions: {engine.Log.Exceptions})");
            return 1;
        }
        Console.WriteLine($"volley bench: the shipped game at score 2999, {balls} balls, warnings logged: {engine.Log.Warnings}, errors: {engine.Log.Errors}, exceptions: {engine.Log.Exceptions}");
        // The process's peak resident memory covers everything (runtime, code, native buffers, the window's textures);
        // the heap figure is what the game's own objects and arrays came to in the fullest measured frame.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"volley memory balls={balls} peak_heap_mib={scenario.PeakHeapBytes / 1048576.0:F1} peak_rss_mib={System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F1}"));
        // What the game logged as warnings or errors, each distinct message once, so a run that complains says why.
        foreach (var message in engine.Log.Captured.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).Distinct().Take(10))
            Console.WriteLine("  logged: " + message);
        int index = 0;
        foreach (var r in releases)
        {
            var samples = new List<FrameSample>();
            int volleys = plans.Count(p => p.Measured && p.Release == r), left = 0;
            for (int v = 0; v < volleys && index < scenario.Volleys.Count; v++, index++)
            {
                samples.AddRange(scenario.Volleys[index]);
                left += scenario.LeftAtCap[index];
            }
            string line = Line(balls, r, samples, window, left);
            if (r == Release.Burst && scenario.SpawnMicrosPerBall.Count > 0)
                line += string.Create(CultureInfo.InvariantCulture, $" spawn_us_per_ball={scenario.SpawnMicrosPerBall.Average():F3}");
            Console.WriteLine(line);
        }
        return engine.Log.Exceptions == 0 ? 0 : 1;
    }

    private static VolleyScenario Boot(GameEngine engine, ScriptedInput input, int balls, List<VolleyPlan> plans, VolleyPhaseClock clock, bool trace)
    {
        var standIn = PublisherStandIn.Install(engine, new StandInOptions { Font = ShippedFont.Find(engine) });
        var bot = new BotPlayer(input, 1)
        {
            overlayUp = () => standIn.Screen.Top is not null,
            overlayTap = () => standIn.Screen.Top is { } top and not VideoOverlay && top.Buttons.Count > 0 ? top.Buttons[0].Area.Center : null,
        };
        MEntry.RegisterEntryScene(engine, new EntrySettings { PlayLaunchVideo = false });
        if (!engine.Scenes.LoadScene(MEntry.EntrySceneName)) throw new InvalidOperationException("the entry scene did not load");
        var scenario = new VolleyScenario(engine, bot, balls, plans, clock);
        // A trace line is written between two frames, after the frame interval was taken, so it never counts in a frame.
        if (trace)
            scenario.Traced = (i, s) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame {i}: in flight {s.InFlight}, update {s.UpdateMs:F2} ms (physics {s.PhysicsMs:F2}), drawing {s.DrawMs:F2} ms, presenting {s.PresentMs:F2} ms, frame {s.FrameMs:F2} ms, {s.DrawCalls} draw calls, {s.Quads} quads, {s.Bytes} bytes{(s.DoubleSpeed ? ", double speed" : "")}"));
        return scenario;
    }

    private static string Line(int balls, Release release, List<FrameSample> samples, bool window, int leftAtCap)
    {
        int n = Math.Max(1, samples.Count);
        double Mean(Func<FrameSample, double> f) => samples.Count == 0 ? 0 : samples.Sum(f) / samples.Count;
        double P99(Func<FrameSample, double> f)
        {
            if (samples.Count == 0) return 0;
            var v = samples.Select(f).OrderBy(x => x).ToArray();
            return v[Math.Min(v.Length - 1, (int)Math.Ceiling(v.Length * 0.99) - 1)];
        }
        long bytes = samples.Sum(s => s.Bytes);
        int allocating = samples.Count(s => s.Bytes > 0);
        int doubled = samples.Count(s => s.DoubleSpeed);
        string line = string.Create(CultureInfo.InvariantCulture,
            $"volley balls={balls} release={release.ToString().ToLowerInvariant()} update_mean_ms={Mean(s => s.UpdateMs):F3} update_p99_ms={P99(s => s.UpdateMs):F3} " +
            $"draw_mean_ms={Mean(s => s.DrawMs):F3} draw_p99_ms={P99(s => s.DrawMs):F3} work_mean_ms={Mean(s => s.UpdateMs + s.DrawMs):F3} " +
            $"alloc_bytes_per_frame={bytes / n} in_flight_mean={Mean(s => s.InFlight):F0}");
        if (window)
            line += string.Create(CultureInfo.InvariantCulture,
                $" frame_mean_ms={Mean(s => s.FrameMs):F3} frame_p99_ms={P99(s => s.FrameMs):F3} present_mean_ms={Mean(s => s.PresentMs):F3} present_p99_ms={P99(s => s.PresentMs):F3}");
        return line + $" frames={samples.Count} alloc_frames={allocating} double_speed_frames={doubled} left_at_cap={leftAtCap}";
    }

    /// <summary>Data, cache and log folders of one run, removed afterwards.</summary>
    private sealed class TempFolders : IDisposable
    {
        private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("bounce-bench-");

        public string Sub(string name) => Directory.CreateDirectory(Path.Combine(_root.FullName, name)).FullName;

        public void Dispose()
        {
            try { _root.Delete(true); } catch (IOException) { }
        }
    }
}
