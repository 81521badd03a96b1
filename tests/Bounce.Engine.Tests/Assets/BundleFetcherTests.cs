/*
 * Checks how BundleFetcher sorts addresses into remote and local, reads a local file under a byte
 * limit, and words its stall error. The reading tests write small files into a temporary folder,
 * fetch them back, and compare the bytes or the failure message. xUnit builds a new instance of
 * the class for each test case, so every case gets its own folder, and Dispose removes it.
 */
using Bounce.Engine.Assets;

namespace Bounce.Engine.Tests.Assets;

/// <summary>Which addresses go over the network, and how a package file is read in their place.</summary>
public sealed class BundleFetcherTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bounce-fetch-").FullName;

    public void Dispose()
    {
        // An IOException while deleting is swallowed so that a file still held open cannot fail a
        // test that has already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("http://cdn.test/a.bundle", true)]
    [InlineData("HTTPS://cdn.test/a.bundle", true)]
    [InlineData("Http://cdn.test/a.bundle", true)]
    [InlineData("file:///pkg/a.bundle", false)]
    [InlineData("/pkg/http/a.bundle", false)]
    [InlineData("httpx://cdn.test/a.bundle", false)]
    [InlineData("ftp://cdn.test/a.bundle", false)]
    public void Only_http_and_https_addresses_are_fetched_over_the_network(string address, bool remote)
    {
        Assert.Equal(remote, BundleFetcher.IsRemote(address));
    }

    [Fact]
    public async Task A_package_file_is_read_whole_by_path_or_file_address_and_reports_it_is_done()
    {
        // The space in the name becomes %20 in the file address below, so the second fetch
        // succeeds only if the address is unescaped first.
        string path = Path.Combine(_dir, "a b.bundle");
        await File.WriteAllBytesAsync(path, new byte[] { 1, 2, 3 });
        var progress = new List<float>();
        Assert.Equal(new byte[] { 1, 2, 3 }, await BundleFetcher.FetchAsync(path, 3, 0, progress.Add, CancellationToken.None));
        // A local read reports progress once, as 1. The limit of 3 equals the file's length, which
        // shows that the limit is inclusive.
        Assert.Equal(new[] { 1f }, progress);
        Assert.Equal(new byte[] { 1, 2, 3 }, await BundleFetcher.FetchAsync(new Uri(path).AbsoluteUri, 3, 0, _ => { }, CancellationToken.None));
    }

    [Fact]
    public async Task A_package_file_bigger_than_allowed_or_missing_fails_with_the_reason()
    {
        string path = Path.Combine(_dir, "big.bundle");
        await File.WriteAllBytesAsync(path, new byte[10]);
        var big = await Assert.ThrowsAsync<IOException>(() => BundleFetcher.FetchAsync(path, 9, 0, _ => { }, CancellationToken.None));
        Assert.Contains("holds 10 bytes, more than the 9 allowed", big.Message);
        var missing = await Assert.ThrowsAsync<IOException>(() => BundleFetcher.FetchAsync(Path.Combine(_dir, "none.bundle"), 9, 0, _ => { }, CancellationToken.None));
        Assert.Contains("no file at", missing.Message);
    }

    [Fact]
    public void A_stall_names_how_long_nothing_arrived()
    {
        // The seconds print without a needless fraction: 2.5 stays "2.5", but 3 becomes "3" and
        // not "3.0".
        Assert.Equal("no data for 2.5 s", new BundleFetcher.StalledException(2.5).Message);
        Assert.Equal("no data for 3 s", new BundleFetcher.StalledException(3).Message);
    }
}
