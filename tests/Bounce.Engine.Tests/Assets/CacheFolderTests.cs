/*
 * Checks DownloadCache on a real temporary folder: storing, reading, removing and dropping copies
 * that are filed by key and version. The constructor takes the cache from a headless host's engine
 * and points its Root into that folder before anything is stored. The cache also remembers which
 * versions were used, and DropUnused relies on that record. Tests that need files without such a
 * record therefore let a second host write them into the same Root.
 */
using Bounce.Engine.Assets;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Assets;

/// <summary>The download cache's folder: versions side by side, what goes when, and what is never read.</summary>
public sealed class CacheFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("bounce-cache-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly DownloadCache _cache;
    private static readonly Hash128 V1 = Hash128.FromVersionCode(1), V2 = Hash128.FromVersionCode(2), V3 = Hash128.FromVersionCode(3);

    public CacheFolderTests()
    {
        _cache = DownloadCache.Of(_host.Engine);
        _cache.Root = Path.Combine(_root, "bundles");
    }

    public void Dispose()
    {
        // The host goes first, so the engine has shut down before the folder its cache points at
        // is deleted.
        _host.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void Versions_of_a_key_live_side_by_side_until_the_owner_keeps_one_or_none()
    {
        // The byte stored for each version differs, so reading V2 back as 2 below proves that the
        // versions do not overwrite one another.
        foreach (var v in new[] { V1, V2, V3 }) _cache.Store("http://cdn/a", v, new byte[] { (byte)v.W0 });
        _cache.Store("http://cdn/b", V1, new byte[] { 9 });
        Assert.Equal(4, _cache.CountFiles());
        Assert.Equal(new byte[] { 2 }, _cache.TryRead("http://cdn/a", V2, 10, out _));

        _cache.RemoveOtherVersions("http://cdn/a", V2);
        Assert.Equal((false, true, false), (_cache.IsCached("http://cdn/a", V1), _cache.IsCached("http://cdn/a", V2), _cache.IsCached("http://cdn/a", V3)));
        Assert.True(_cache.IsCached("http://cdn/b", V1));

        // Hash128.Zero equals none of the stored versions, so asking to keep only that one removes
        // whatever is left under the key. The other key is untouched.
        _cache.RemoveOtherVersions("http://cdn/a", Hash128.Zero);
        Assert.False(_cache.IsCached("http://cdn/a", V2));
        Assert.True(_cache.IsCached("http://cdn/b", V1));
        Assert.Equal(1, _cache.CountFiles());
        // A key without any stored copy is accepted quietly; the call passes as long as it does
        // not throw.
        _cache.RemoveOtherVersions("never stored", V1);

        _cache.Remove("http://cdn/b", V1);
        Assert.Equal(0, _cache.CountFiles());
    }

    [Fact]
    public void Storing_a_version_again_replaces_its_bytes_and_leaves_no_temporary_file()
    {
        _cache.Store("k", V1, new byte[] { 1, 2 });
        _cache.Store("k", V1, new byte[] { 3 });
        Assert.Equal(new byte[] { 3 }, _cache.TryRead("k", V1, 10, out var refusal));
        Assert.Equal("", refusal);
        var files = Directory.GetFiles(_cache.Root, "*", SearchOption.AllDirectories);
        // The search covers the whole root, so a temporary file left behind by either Store would
        // show up as an extra name.
        Assert.Equal(new[] { V1 + ".bundle" }, files.Select(Path.GetFileName));
        // The folder is named by a digest of the key, never by the key's text.
        Assert.DoesNotContain("k", Path.GetFileName(Path.GetDirectoryName(files[0])!));
    }

    [Fact]
    public void A_version_never_stored_reads_as_absent_without_a_refusal_and_a_big_one_is_refused_unread()
    {
        // A null result has two meanings, and the refusal text tells them apart: without a reason
        // the version was never stored, with one a copy exists but was not accepted.
        Assert.Null(_cache.TryRead("k", V1, 10, out var refusal));
        Assert.Equal("", refusal);
        _cache.Store("k", V1, new byte[20]);
        // The limit is inclusive: 20 stored bytes are refused at 19 and read at 20.
        Assert.Null(_cache.TryRead("k", V1, 19, out refusal));
        Assert.Contains("holds 20 bytes, more than the 19 allowed", refusal);
        Assert.NotNull(_cache.TryRead("k", V1, 20, out _));
    }

    [Fact]
    public void A_link_planted_in_place_of_a_cached_copy_is_refused_even_when_it_leads_to_a_good_file()
    {
        _cache.Store("k", V1, new byte[] { 1, 2, 3 });
        var file = Directory.GetFiles(_cache.Root, V1 + ".bundle", SearchOption.AllDirectories)[0];
        string good = Path.Combine(_root, "good.bundle");
        File.WriteAllBytes(good, new byte[] { 1, 2, 3 });
        File.Delete(file);
        // The link takes the exact place of the cached copy and leads to identical bytes, so a
        // refusal can only come from the link itself and not from the content.
        File.CreateSymbolicLink(file, good);
        Assert.Null(_cache.TryRead("k", V1, 10, out var refusal));
        Assert.Contains("is a link, not a plain file", refusal);
        // A link that leads nowhere is still seen, and refused the same way.
        File.Delete(good);
        Assert.Null(_cache.TryRead("k", V1, 10, out refusal));
        Assert.Contains("is a link", refusal);
    }

    [Fact]
    public void Dropping_what_no_set_needs_takes_unused_versions_and_old_temporary_files_and_empties_their_folders()
    {
        // A separate host writes these copies so that this test's own cache has no record of using
        // them. Stored through _cache, they might count as used and survive the drop.
        using (var earlier = new HeadlessHost())
        {
            var before = DownloadCache.Of(earlier.Engine);
            before.Root = _cache.Root;
            before.Store("used", V1, new byte[] { 1 });
            before.Store("unused", V1, new byte[] { 1 });
            before.Store("unused", V2, new byte[] { 1 });
        }
        // This call is more than a check: asking for a version marks it as used, and that is what
        // protects it from the drop below.
        Assert.True(_cache.IsCached("used", V1));
        var folder = Path.GetDirectoryName(Directory.GetFiles(_cache.Root, V1 + ".bundle", SearchOption.AllDirectories)[0])!;
        string stale = Path.Combine(folder, ".old.part"), fresh = Path.Combine(folder, ".new.part");
        File.WriteAllBytes(stale, new byte[] { 1 });
        // Age decides which temporary files go. One dated an hour back is treated as abandoned,
        // while the one just written could belong to a store still in progress.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.WriteAllBytes(fresh, new byte[] { 1 });
        File.WriteAllBytes(Path.Combine(folder, "notes.txt"), new byte[] { 1 });

        // The three are the two unused versions and the old temporary file. The fresh temporary
        // file and notes.txt are not counted and must stay.
        Assert.Equal(3, _cache.DropUnused());

        Assert.True(_cache.IsCached("used", V1));
        Assert.False(_cache.IsCached("unused", V1));
        Assert.False(_cache.IsCached("unused", V2));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
        // The unused key's folder went with its files; the used one stays.
        Assert.Single(Directory.GetDirectories(_cache.Root));
        Assert.Equal(0, _cache.DropUnused());
    }

    [Fact]
    public void Clearing_empties_the_whole_cache_and_forgets_what_was_used()
    {
        // Clearing a cache in which nothing was stored still reports success.
        Assert.True(_cache.ClearAll());
        Assert.Equal(0, _cache.DropUnused());
        Assert.Equal(0, _cache.CountFiles());
        _cache.Store("k", V1, new byte[] { 1 });
        Assert.True(_cache.ClearAll());
        // Clearing removes the root folder itself, so counting afterwards has to cope with a
        // folder that does not exist.
        Assert.False(Directory.Exists(_cache.Root));
        Assert.Equal(0, _cache.CountFiles());
        // What was used before the clearing is not protected from a later drop.
        using (var other = new HeadlessHost())
        {
            var again = DownloadCache.Of(other.Engine);
            again.Root = _cache.Root;
            // Puts the same key and version back through another host, so the file exists again
            // while _cache has only its own record to judge it by.
            again.Store("k", V1, new byte[] { 1 });
        }
        // One file dropped means ClearAll also wiped the record of use; had the record survived,
        // this copy would have been spared.
        Assert.Equal(1, _cache.DropUnused());
    }

    [Fact]
    public void The_cache_lives_in_the_platforms_cache_folder_unless_told_otherwise()
    {
        using var host = new HeadlessHost();
        Assert.Equal(Path.Combine(host.Engine.Platform.CachePath, "bundles"), DownloadCache.Of(host.Engine).Root);
    }
}
