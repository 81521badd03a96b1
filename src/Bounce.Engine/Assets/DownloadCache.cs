using System.Security.Cryptography;
using System.Text;
using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>Downloaded bundles on disk under the cache folder, keyed by address and 128-bit version.</summary>
/// <remarks>
/// Each address gets a folder named by a digest of the address (so no address text ever becomes a
/// path), holding one file per version; storing a version drops the address's older ones. Files are
/// written to a temporary name and renamed, so a crash never leaves a half file under a version.
/// </remarks>
public sealed class DownloadCache : EngineSystem
{
    private string? _root;

    public static DownloadCache Of(GameEngine engine) => engine.GetSystem<DownloadCache>();

    /// <summary>The folder holding the cache; defaults to "bundles" under the platform's cache folder.</summary>
    public string Root
    {
        get => _root ??= Path.Combine(Engine.Platform.CachePath, "bundles");
        set => _root = value;
    }

    public bool IsCached(string address, Hash128 version) => File.Exists(FileFor(address, version));

    /// <summary>The cached bytes, or null when that version of the address is not cached.</summary>
    public byte[]? TryRead(string address, Hash128 version)
    {
        try { return File.ReadAllBytes(FileFor(address, version)); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Stores bytes for a version of an address; safe to call from a worker thread.</summary>
    public void Store(string address, Hash128 version, byte[] bytes)
    {
        var dir = DirFor(address);
        Directory.CreateDirectory(dir);
        var target = Path.Combine(dir, version + ".bundle");
        var temp = Path.Combine(dir, $".{Guid.NewGuid():N}.part");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, target, overwrite: true);
        }
        finally { if (File.Exists(temp)) File.Delete(temp); }
        foreach (var old in Directory.EnumerateFiles(dir, "*.bundle"))
            if (!string.Equals(old, target, StringComparison.Ordinal)) TryDelete(old);
    }

    /// <summary>Forgets one version of an address (a cached copy that turned out unreadable).</summary>
    public void Remove(string address, Hash128 version) => TryDelete(FileFor(address, version));

    /// <summary>Empties the whole cache; answers false when something could not be deleted.</summary>
    public bool ClearAll()
    {
        if (!Directory.Exists(Root)) return true;
        try { Directory.Delete(Root, true); return true; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Number of cached files (for tests and the developer panel).</summary>
    public int CountFiles() => Directory.Exists(Root) ? Directory.EnumerateFiles(Root, "*.bundle", SearchOption.AllDirectories).Count() : 0;

    private string DirFor(string address) =>
        Path.Combine(Root, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address)))[..32]);

    private string FileFor(string address, Hash128 version) => Path.Combine(DirFor(address), version + ".bundle");

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
