/*
 * Checks how bundle loading reacts to damaged, forged or unsupported input. `Bundle` writes a
 * well-formed archive from plain strings, and the tests spoil its bytes or give it content that
 * cannot be loaded. Faults in the archive itself throw from `AssetBundle.Open`, while a bad asset
 * in a readable archive surfaces only at `LoadAsset`, as null plus a log entry. The tests of the
 * second kind therefore start log capture before loading.
 */
using System.Text;
using Bounce.Engine.Assets;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Assets;

public sealed class HostileBundleTests
{
    /// <summary>
    /// Values go into the JSON unescaped, so names must hold no quotes or backslashes. `Data` is
    /// stored as its own entry and may contain any text, including JSON.
    /// </summary>
    private static byte[] Bundle(string name, params (string Name, string Kind, string Entry, string Data)[] assets)
    {
        var meta = new StringBuilder($$"""{"name": "{{name}}", "assets": [""");
        meta.Append(string.Join(",", assets.Select(a => $$"""{"name": "{{a.Name}}", "kind": "{{a.Kind}}", "entry": "{{a.Entry}}"}""")));
        meta.Append("]}");
        var entries = new List<KeyValuePair<string, byte[]>> { new(AssetBundle.MetaEntry, Encoding.UTF8.GetBytes(meta.ToString())) };
        entries.AddRange(assets.Select(a => new KeyValuePair<string, byte[]>(a.Entry, Encoding.UTF8.GetBytes(a.Data))));
        return BundleArchive.Write(entries);
    }

    /// <summary>Rewrites an entry name in place (same length), as a forger would.</summary>
    private static byte[] Rename(byte[] bundle, string from, string to)
    {
        var f = Encoding.UTF8.GetBytes(from);
        var t = Encoding.UTF8.GetBytes(to);
        // A different length would shift the bytes behind the name and spoil the table, so the
        // archive would fail for another reason than its path.
        Assert.Equal(f.Length, t.Length);
        // The first match is the name in the entry table, which precedes the contents. The
        // metadata JSON repeats the name further on and keeps the old one.
        int at = bundle.AsSpan().IndexOf(f);
        Assert.True(at >= 0);
        var copy = (byte[])bundle.Clone();
        t.CopyTo(copy, at);
        return copy;
    }

    /// <summary>
    /// Pairs a fragment of the expected message with the bytes that must cause it. Cutting two
    /// bytes off and adding three both count as corrupt, so the size must match exactly.
    /// </summary>
    public static TheoryData<string, byte[]> Forged
    {
        get
        {
            var good = Bundle("assets/x.txt", ("x", "text", "data/x.txt", "hello"));
            var huge = (byte[])good.Clone();
            // The length field of the last table entry claims 3 GB.
            int tableEnd = 12 + 2 + AssetBundle.MetaEntry.Length + 4 + 2 + "data/x.txt".Length;
            // The offset skips a 12-byte header, the first entry (2-byte name length, name, 4-byte
            // size) and the second entry's name length and name. The value exceeds `int.MaxValue`,
            // so it also covers a size that would turn negative as a signed int.
            BitConverter.GetBytes(3_000_000_000u).CopyTo(huge, tableEnd);
            return new TheoryData<string, byte[]>
            {
                { "tries to leave the bundle", Rename(good, "data/x.txt", "../../x.tx") },
                { "tries to leave the bundle", Rename(good, "data/x.txt", "/etc/x.txt") },
                { "tries to leave the bundle", Rename(good, "data/x.txt", "C:\\x\\yy.tx") },
                { "more than the limit", huge },
                { "is corrupt", good[..^2] },
                { "is corrupt", good.Concat(new byte[] { 1, 2, 3 }).ToArray() },
                { "not a bundle", Encoding.UTF8.GetBytes("<html>404</html>") },
                { "is truncated", good[..14] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Forged))]
    public void Forged_archives_are_refused_with_a_clear_error(string fault, byte[] bytes)
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<BundleFormatException>(() => AssetBundle.Open(host.Engine, bytes, "forged"));
        Assert.Contains(fault, e.Message);
        // A refused bundle must not stay registered as open.
        Assert.Equal(0, OpenBundles.Of(host.Engine).Count);
    }

    [Fact]
    public void An_unknown_component_or_kind_in_a_bundle_is_a_load_error_naming_the_asset()
    {
        TestTypes.Register();
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        var bundle = AssetBundle.Open(host.Engine, Bundle("assets/evil.prefab",
            ("evil", "template", "main.json", """{"name": "E", "components": [{"$type": "System.IO.File"}]}"""),
            ("odd", "nosuchkind", "odd.bin", "x")), "evil");
        // Opening succeeded although both assets are unusable: each fails on its own when loaded.
        Assert.Null(bundle.LoadAsset("evil"));
        Assert.Null(bundle.LoadAsset("odd"));
        Assert.True(host.Log.Contains("assets/evil.prefab"));
        Assert.True(host.Log.Contains("component type 'System.IO.File' is not registered"));
        Assert.True(host.Log.Contains("kind 'nosuchkind'"));
    }

    [Fact]
    public void A_texture_whose_pixels_do_not_match_its_size_is_refused()
    {
        using var host = new HeadlessHost();
        EngineAssetTypes.RegisterAll();
        var tex = TexturePayload.Encode(2, 2, new byte[16]);
        // The pixel data stays at 16 bytes, right for 2 x 2 at four bytes each, while a size field
        // now says 4000.
        BitConverter.GetBytes(4000u).CopyTo(tex, 4);
        var entries = new List<KeyValuePair<string, byte[]>>
        {
            new(AssetBundle.MetaEntry, """{"name": "t", "assets": [{"name": "t", "kind": "texture", "entry": "t.tex"}]}"""u8.ToArray()),
            new("t.tex", tex),
        };
        host.Log.StartCapture();
        var bundle = AssetBundle.Open(host.Engine, BundleArchive.Write(entries), "t");
        Assert.Null(bundle.LoadAsset("t"));
        Assert.True(host.Log.Contains("do not match the size"));
    }

    [Fact]
    public void A_bundle_cannot_be_opened_twice_at_once()
    {
        using var host = new HeadlessHost();
        var bytes = Bundle("assets/x.txt", ("x", "text", "x.txt", "x"));
        var first = AssetBundle.Open(host.Engine, bytes, "x");
        Assert.Throws<BundleFormatException>(() => AssetBundle.Open(host.Engine, bytes, "x"));
        // Unloading releases the bundle, so the same bytes and name open again below; a throw
        // there would fail the test.
        first.Unload(false);
        AssetBundle.Open(host.Engine, bytes, "x");
    }
}
