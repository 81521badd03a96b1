using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Bounce.Engine.Core;
using Bounce.Engine.Net;

namespace Bounce.Engine.Assets;

/// <summary>Downloaded bundles on disk under the cache folder, keyed by a key text and a 128-bit version.</summary>
/// <remarks>
/// Each key gets a folder named by a digest of the key (so no address text ever becomes a path),
/// holding one file per version. Versions of a key live side by side: storing one never drops another,
/// because a set recorded as complete may still need the older one. Nothing goes until its owner says so
/// (<see cref="RemoveOtherVersions"/>, <see cref="DropUnused"/>). Files are written to a temporary name and
/// renamed durably (<see cref="Storage.AtomicFile"/>), so neither a crash nor a power cut leaves a half file under a version; a cached file is read only when it is a
/// plain file no larger than the caller allows.
/// </remarks>
public sealed class DownloadCache : EngineSystem
{
    private const string Extension = ".bundle";
    private const string PartExtension = ".part";

    /// <summary>Temporary files this old belong to no write still running (a run that was killed left them).</summary>
    private static readonly TimeSpan StalePartAge = TimeSpan.FromMinutes(30);

    private string? _root;

    // Files asked for, read or written since this engine started; what a finished update still needs.
    private readonly ConcurrentDictionary<string, byte> _used = new(StringComparer.Ordinal);

    public static DownloadCache Of(GameEngine engine) => engine.GetSystem<DownloadCache>();

    /// <summary>The folder holding the cache; defaults to "bundles" under the platform's cache folder.</summary>
    public string Root
    {
        get => _root ??= Path.Combine(Engine.Platform.CachePath, "bundles");
        set => _root = value;
    }

    public bool IsCached(string key, Hash128 version)
    {
        var file = FileFor(key, version);
        _used[file] = 0;
        return File.Exists(file);
    }

    /// <summary>The cached bytes, or null when that version is not cached or the file there is not one the cache could have written.</summary>
    /// <param name="maxBytes">Largest file accepted; a larger one is refused before any of it is read.</param>
    /// <param name="refusal">Why a file that is there was not read (empty when it is absent or was read).</param>
    public byte[]? TryRead(string key, Hash128 version, long maxBytes, out string refusal)
    {
        var file = FileFor(key, version);
        _used[file] = 0;
        refusal = "";
        if (!File.Exists(file) && !IsLink(file)) return null;
        return LocalFile.TryRead(file, maxBytes, refuseLinks: true, out refusal);
    }

    /// <summary>Stores bytes for a version of a key; safe to call from a worker thread.</summary>
    public void Store(string key, Hash128 version, byte[] bytes)
    {
        var dir = DirFor(key);
        var target = Path.Combine(dir, version + Extension);
        _used[target] = 0;
        // A name of its own per write: two engines may store the same version at once.
        Storage.AtomicFile.Write(target, bytes, Path.Combine(dir, $".{Guid.NewGuid():N}{PartExtension}"));
    }

    /// <summary>Forgets one version of a key (a cached copy that turned out unreadable).</summary>
    public void Remove(string key, Hash128 version) => TryDelete(FileFor(key, version));

    /// <summary>Forgets every version of a key except <paramref name="keep"/> (<see cref="Hash128.Zero"/> keeps none).</summary>
    public void RemoveOtherVersions(string key, Hash128 keep)
    {
        var dir = DirFor(key);
        if (!Directory.Exists(dir)) return;
        var kept = Path.Combine(dir, keep + Extension);
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, "*" + Extension))
                if (keep == Hash128.Zero || !string.Equals(file, kept, StringComparison.Ordinal)) TryDelete(file);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Forgets every cached file that this engine has neither asked for, read nor written since it started,
    /// and temporary files left by runs that were stopped; answers how many files went.
    /// </summary>
    /// <remarks>Called once a newer complete set has replaced the recorded one: what this run did not touch, no set needs.</remarks>
    public int DropUnused()
    {
        if (!Directory.Exists(Root)) return 0;
        int dropped = 0;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Root))
            {
                foreach (var file in Directory.EnumerateFiles(dir))
                {
                    bool stalePart = file.EndsWith(PartExtension, StringComparison.Ordinal)
                        && DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > StalePartAge;
                    bool unused = file.EndsWith(Extension, StringComparison.Ordinal) && !_used.ContainsKey(file);
                    if ((stalePart || unused) && TryDelete(file)) dropped++;
                }
                if (!Directory.EnumerateFileSystemEntries(dir).Any()) TryDeleteFolder(dir);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return dropped;
    }

    /// <summary>Empties the whole cache; answers false when something could not be deleted.</summary>
    public bool ClearAll()
    {
        _used.Clear();
        if (!Directory.Exists(Root)) return true;
        try { Directory.Delete(Root, true); return true; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Number of cached files (for tests and the developer panel).</summary>
    public int CountFiles() => Directory.Exists(Root) ? Directory.EnumerateFiles(Root, "*" + Extension, SearchOption.AllDirectories).Count() : 0;

    private string DirFor(string key) =>
        Path.Combine(Root, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..32]);

    private string FileFor(string key, Hash128 version) => Path.Combine(DirFor(key), version + Extension);

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return false; }
    }

    private static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return false;
    }

    private static void TryDeleteFolder(string path)
    {
        try { Directory.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
