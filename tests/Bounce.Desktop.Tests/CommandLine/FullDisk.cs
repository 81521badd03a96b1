using System.Diagnostics;
using Bounce.TestSupport;

namespace Bounce.Desktop.Tests.CommandLine;

/// <summary>Runs a command with a small, already full filesystem mounted over one folder, in a mount namespace of its own.</summary>
/// <remarks>
/// A user namespace lets the mount happen without being root, and the namespace ends with the command, so
/// nothing stays mounted whatever the test does. Where namespaces are not allowed, <see cref="Available"/> is
/// false and the tests fall back on /dev/full (see the log's own tests).
/// </remarks>
internal static class FullDisk
{
    public static bool Available { get; } = Probe();

    /// <summary>Skips the test (or fails it, when required) where unshare is missing or may not mount.</summary>
    public static void Need()
    {
        OutsidePrograms.Need("unshare", "util-linux", "the test mounts a small full filesystem in a mount namespace of its own");
        if (!Available)
            OutsidePrograms.Missing("mounting a small filesystem in a user and mount namespace is not allowed on this machine (unprivileged user namespaces are off)", "util-linux");
    }

    private static bool Probe()
    {
        try
        {
            var psi = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-rm", "sh", "-c", "d=$(mktemp -d) && mount -t tmpfs -o size=64k tmpfs \"$d\" && umount \"$d\" && rmdir \"$d\"" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            return p.WaitForExit(30_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>Starts <paramref name="command"/> with a filled 256 KB filesystem over <paramref name="folder"/> (created if missing).</summary>
    public static Process Start(string folder, IEnumerable<string> command)
    {
        Directory.CreateDirectory(folder);
        var psi = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-rm");
        psi.ArgumentList.Add("sh");
        psi.ArgumentList.Add("-c");
        // Fill it up to the last byte (cat stops at "no space left"), then hand over to the command.
        psi.ArgumentList.Add("mount -t tmpfs -o size=256k tmpfs \"$1\" && { cat /dev/zero > \"$1/filler\" 2>/dev/null; shift; exec \"$@\"; }");
        psi.ArgumentList.Add("sh");
        psi.ArgumentList.Add(folder);
        foreach (var a in command) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
