/*
 * Starts a child process that keeps saving a store, kills it after a pseudo-random delay, then
 * loads the folder here and checks that the values all belong to one generation. A lane keeps its
 * folder from kill to kill, and lastGeneration carries the newest generation seen, so a store that
 * falls back to older data is caught too. The lanes share one concurrent queue of failures: an
 * entry from any lane stops the others before their next kill, and the queue is asserted once
 * after all have ended.
 */
using System.Diagnostics;
using System.Globalization;
using Bounce.Engine.Core;
using Bounce.Engine.Storage;

namespace Bounce.Engine.Tests.Storage;

/// <summary>Kills a process that rewrites the store in a tight loop, again and again, and checks the file after every kill.</summary>
public class StoreKillTests
{
    private const int Lanes = 4;
    private const int KillsPerLane = 25;

    [Fact]
    public void Killing_the_writer_at_any_moment_leaves_a_whole_store()
    {
        using var dir = new TempFolder();
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Lanes run side by side, each on its own folder, so a hundred kills fit the time of twenty-five starts.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            string folder = Path.Combine(dir.Path, $"lane{lane}");
            // A fixed seed per lane repeats the same delays in each run, although where the child
            // is at that moment still varies.
            var random = new Random(1000 + lane);
            int lastGeneration = 0;
            for (int kill = 0; kill < KillsPerLane && failures.IsEmpty; kill++)
            {
                // The delay is 0 to 11999 microseconds, counted from the child's "ready" line, so
                // process start-up is not part of it.
                RunAndKill(folder, random.Next(0, 12000), failures);
                string? problem = Check(folder, ref lastGeneration);
                if (problem is not null) failures.Enqueue($"lane {lane}, kill {kill + 1}: {problem}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    private static void RunAndKill(string folder, int delayMicroseconds, System.Collections.Concurrent.ConcurrentQueue<string> failures)
    {
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Bounce.StoreChild.dll"));
        info.ArgumentList.Add(folder);
        using var child = Process.Start(info)!;
        try
        {
            var ready = child.StandardOutput.ReadLineAsync();
            if (!ready.Wait(TimeSpan.FromSeconds(20)) || ready.Result != "ready")
            {
                failures.Enqueue($"the writer did not start: {(child.HasExited ? child.StandardError.ReadToEnd() : "no answer")}");
                return;
            }
            // The kill lands at a random point of the save loop: while writing, flushing or renaming.
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed.TotalMicroseconds < delayMicroseconds) Thread.SpinWait(50);
        }
        finally
        {
            // Process.Kill sends SIGKILL on Unix: no handler, no flush, no chance to tidy up.
            if (!child.HasExited) child.Kill();
            // The child must be gone before Check opens the folder, or it could still be writing
            // there.
            child.WaitForExit();
        }
    }

    private static string? Check(string folder, ref int lastGeneration)
    {
        var log = new Log { ToConsole = false };
        log.StartCapture();
        var store = new FilePreferencesStore(folder, log);
        if (log.Errors > 0) return string.Join("; ", log.Captured.Select(e => e.Message));
        int generation = store.GetInt("generation", -1);
        // A missing generation reads as -1 and fails, as the minimum is 1. An equal generation
        // passes, because a child may die before it completes a new save.
        if (generation < Math.Max(1, lastGeneration)) return $"generation {generation} after {lastGeneration}";
        lastGeneration = generation;
        string g = generation.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < 40; i++)
        {
            // The key holds an equals sign, a line break and a non-ASCII character, and the value
            // quotes and a CRLF, so the file's escaping is tested as well. One entry from another
            // save is enough to fail.
            if (store.GetString($"text={i}\n键") != $"{g} 值 = \"{i}\"\r\n") return $"entry {i} is not of generation {g}";
            if (store.GetFloat($"float {i}") != generation + 0.5f) return $"float {i} is not of generation {g}";
        }
        return null;
    }

    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        // The core library lies in root/shared/framework name/version, so four steps up from its
        // file lead to the folder of the dotnet host.
        string root = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(typeof(object).Assembly.Location))))!;
        string candidate = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(candidate) ? candidate : "dotnet";
    }
}
