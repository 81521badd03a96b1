/*
 * Takes the game from its command line to its exit code. Main answers bad arguments, --help and
 * --version itself, without building an engine, and leaves the rest to Run. Run prepares a script
 * or recording, has GameSetup build the engine, boots it and plays the frames, either in a plain
 * loop or through a window. Both ways then share one settling of the exit code and one finally
 * block, which shuts the engine down, prints the summary and releases the data folder last, once
 * the log file in use is closed.
 */
using Bounce.Desktop.Scripting;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Raylib;

namespace Bounce.Desktop;

/// <summary>The executable: parses the command line, picks a host, boots the game and prints the summary.</summary>
internal static class Program
{
    internal static int Main(string[] args)
    {
        // A Windows release is a window program: started from Explorer it has no console to set.
        try { Console.OutputEncoding = System.Text.Encoding.UTF8; } catch (IOException) { }
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(LogText.ForOutput(error));
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"Bounce {BuildVersion.Text}");
            return 0;
        }
        return Run(options);
    }

    internal static int Run(LaunchOptions options)
    {
        // Comes before the engine is built, so a script that cannot be used ends the run before
        // any data folder is created or locked, and without a summary line.
        using var scripted = ScriptedRun.Prepare(options, out var scriptError, out var scriptExit);
        if (scripted is null)
        {
            Console.Error.WriteLine(LogText.ForOutput(scriptError));
            return scriptExit;
        }
        var summary = new RunSummary();
        summary.Set("version", BuildVersion.Text);
        var timer = new FrameTimer();
        using var quitSignal = QuitOnSignal.Install();
        // Declared outside the try so that the finally block can tell whether an engine was built.
        // After a refused setup it is null, and the summary holds only version and wall_ms.
        GameEngine? engine = null;
        int frames = 0, exitCode = 0;
        try
        {
            var setup = GameSetup.Create(options);
            if (setup.Refusal is not null)
            {
                Console.Error.WriteLine(LogText.ForOutput(setup.Refusal));
                if (setup.HeldElsewhere is { } held && SecondStart.Tell(options, held) is { } shown) Console.Error.WriteLine(LogText.ForOutput(shown));
                return setup.RefusalCode;
            }
            engine = setup.Engine!;
            // A signal that arrived during setup takes effect here; the headless loop below then
            // plays no frame.
            quitSignal.Attach(engine);
            var saving = engine.GetSystem<SavingFrames>();
            timer.frameSaved = () => saving.LastFrameSaved;
            if (options.Headless)
            {
                var host = new HeadlessHost(engine);
                if (scripted.UseHeadless(engine) is { } cannot)
                {
                    Console.Error.WriteLine(LogText.ForOutput(cannot));
                    // The value is fixed before the finally block runs, so a failing shutdown
                    // there cannot change this 2.
                    return 2;
                }
                GameBoot.Start(engine, options, host.Input);
                scripted.Begin(engine);
                // Called after the boot, so that run_ms leaves the start-up out.
                summary.StartFrames();
                int limit = options.Frames > 0 ? options.Frames : int.MaxValue;
                // The quit is looked at between frames: a frame that asks for it is still
                // finished, timed and counted.
                while (frames < limit && !engine.QuitRequested)
                {
                    timer.Begin();
                    engine.RunFrame(HeadlessHost.FrameSeconds);
                    timer.End();
                    frames++;
                }
            }
            else
            {
                using var window = new WindowHost(engine);
                if (!window.Open(out var why))
                {
                    engine.Log.Error(why);
                    Console.Error.WriteLine(LogText.ForOutput(why));
                    exitCode = 4;
                }
                else
                {
                    GameBoot.AttachWindow(engine, window);
                    GameBoot.Start(engine, options, null);
                    scripted.UseWindow(window);
                    scripted.Begin(engine);
                    summary.StartFrames();
                    frames = window.Run(new WindowOptions
                    {
                        MaxFrames = options.Frames,
                        FixedClock = options.Repeatable,
                        PaceFixedClock = scripted.Paced,
                        FrameDrawn = scripted.FrameDrawn,
                        ThroughTexture = scripted.TakesShots,
                        ScreenshotFolder = Path.Combine(engine.Platform.DataPath, "screenshots"),
                        FrameTimed = timer.Add,
                    });
                    // Shuts down while the window is still open, since it is disposed on leaving
                    // this block. The finally block calls Shutdown again, so a second call has to
                    // stay harmless.
                    engine.Shutdown();
                }
            }
            if (engine.QuitRequested) exitCode = engine.ExitCode;
            // Finish may still change the code of a clean run or a failed script. Other codes,
            // such as 4 for a window that did not open, go out as they are.
            if (exitCode == 0 || exitCode == ScriptRunner.FailedExitCode) exitCode = scripted.Finish(exitCode);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Bounce stopped on an unhandled failure: {e}");
            exitCode = 1;
        }
        finally
        {
            if (engine is not null)
            {
                // A failing shutdown turns 0 into 1 but does not hide an earlier failure code, and
                // the summary is still printed.
                try { engine.Shutdown(); } catch (Exception e) { Console.Error.WriteLine($"Shutdown failed: {e.Message}"); exitCode = exitCode == 0 ? 1 : exitCode; }
                summary.Set("frames", frames);
                // Read after Finish and Shutdown, so the time they took is included. It is 0 when
                // the run ended before StartFrames.
                summary.Set("run_ms", summary.FramesMilliseconds);
                summary.Set("update_mean_ms", timer.Mean());
                summary.Set("update_p99_ms", timer.Percentile(99));
                summary.Set("saving_frames", timer.SavingCount);
                summary.Set("saving_mean_ms", timer.SavingMean());
                summary.Set("saving_p99_ms", timer.SavingPercentile(99));
                GameBoot.Report(engine, summary);
                // The log's counts are taken after Shutdown and Report, so problems logged during
                // those are counted too.
                summary.Set("warnings", engine.Log.Warnings);
                summary.Set("errors", engine.Log.Errors);
                summary.Set("exceptions", engine.Log.Exceptions);
                engine.Log.CloseFile();
            }
            summary.Set("wall_ms", summary.WallMilliseconds);
            // Standard output may be a file on a full disk too; the run's result is its exit code then.
            try { Console.WriteLine(summary.Format()); }
            catch (IOException e) { Console.Error.WriteLine($"The summary could not be written: {e.Message}"); }
            // Also reached when setup was refused; Release then finds nothing held and does
            // nothing.
            GameSetup.Release();
        }
        return exitCode;
    }
}
