/*
 * Exercises BundleManifest both as an in-memory list filled through Add and as JSON written by
 * ToJson and read by FromJson. The valid cases compare names, hashes, sizes and dependencies after
 * a round trip or from hand-written JSON. The refused cases feed broken JSON from one table to a
 * single theory, which expects a BundleFormatException with an exact message. Size 0 stands for
 * "unknown" throughout, both in lookups and in the JSON.
 */
using System.Text;
using Bounce.Engine.Assets;

namespace Bounce.Engine.Tests.Assets;

/// <summary>The manifest a loader trusts: what it keeps of each bundle, how it is written, and what it refuses to read.</summary>
public class BundleManifestTests
{
    /// <summary>
    /// Two different hashes made from real content, so a test can tell which entry a lookup
    /// answered from.
    /// </summary>
    private static readonly Hash128 A = Hash128.Of("a"u8), B = Hash128.Of("b"u8);

    [Fact]
    public void A_manifest_keeps_each_bundle_in_the_order_added_with_its_hash_size_and_dependencies()
    {
        var m = new BundleManifest();
        // "art" is named as a dependency but never added as a bundle. Add accepts that, and the
        // lookups for "art" further down use it as the unknown bundle.
        m.Add("ui", A, new[] { "fonts", "art" }, 1234);
        m.Add("fonts", B, Array.Empty<string>());
        Assert.Equal(BundleManifest.AssetName, m.Name);
        Assert.Equal(new[] { "ui", "fonts" }, m.GetAllBundleNames());
        Assert.Equal((A, 1234L), (m.GetHash("ui"), m.GetSize("ui")));
        Assert.Equal((B, 0L), (m.GetHash("fonts"), m.GetSize("fonts")));
        Assert.Equal(new[] { "fonts", "art" }, m.GetDirectDependencies("ui"));
        Assert.True(m.Contains("fonts"));
        // Names are compared with case, so "Fonts" does not find "fonts".
        Assert.False(m.Contains("Fonts"));
        // An unknown bundle has nothing: no hash, no size, no dependencies.
        Assert.Equal((Hash128.Zero, 0L), (m.GetHash("art"), m.GetSize("art")));
        Assert.Empty(m.GetDirectDependencies("art"));

        // What a caller does with the arrays it is given changes nothing in the manifest.
        m.GetDirectDependencies("ui")[0] = "changed";
        // Both getters must hand out fresh arrays. If either returned its inner array, these
        // writes would show up in the two comparisons that follow.
        m.GetAllBundleNames()[0] = "changed";
        Assert.Equal(new[] { "fonts", "art" }, m.GetDirectDependencies("ui"));
        Assert.Equal(new[] { "ui", "fonts" }, m.GetAllBundleNames());
    }

    [Fact]
    public void A_bundle_listed_twice_or_with_a_negative_size_is_refused()
    {
        var m = new BundleManifest("other");
        m.Add("ui", A, Array.Empty<string>());
        // The second Add carries hash B on purpose: the later check that "ui" still has hash A
        // proves the refused call did not overwrite the first entry.
        Assert.Contains("Bundle ui is listed twice", Assert.Throws<ArgumentException>(() => m.Add("ui", B, Array.Empty<string>())).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Add("art", B, Array.Empty<string>(), -1));
        // A refused Add leaves no trace, so "art" is missing from the names after its negative
        // size was rejected.
        Assert.Equal(new[] { "ui" }, m.GetAllBundleNames());
        Assert.Equal(A, m.GetHash("ui"));
        Assert.Equal("other", m.Name);
    }

    [Fact]
    public void The_json_form_reads_back_as_the_same_manifest_and_leaves_out_unknown_sizes()
    {
        var m = new BundleManifest();
        m.Add("ui", A, new[] { "fonts" }, 99);
        m.Add("fonts", B, Array.Empty<string>());
        byte[] json = m.ToJson();
        string text = Encoding.UTF8.GetString(json);
        Assert.Contains($"\"hash\": \"{A}\"", text);
        Assert.Contains("\"size\": 99", text);
        // Split returns one piece more than the number of matches, so 2 pieces mean "size" occurs
        // exactly once: for ui with 99, and not for fonts, whose size is 0.
        Assert.Equal(2, text.Split("\"size\"").Length);

        var back = BundleManifest.FromJson(json, "test");
        Assert.Equal(m.GetAllBundleNames(), back.GetAllBundleNames());
        foreach (var name in m.GetAllBundleNames())
        {
            Assert.Equal(m.GetHash(name), back.GetHash(name));
            Assert.Equal(m.GetSize(name), back.GetSize(name));
            Assert.Equal(m.GetDirectDependencies(name), back.GetDirectDependencies(name));
        }
    }

    [Fact]
    public void A_manifest_without_sizes_or_dependencies_still_reads()
    {
        // The first entry has no dependencies field and the second has a string where a list
        // belongs. Both read as having no dependencies instead of failing.
        var back = BundleManifest.FromJson(Encoding.UTF8.GetBytes($"{{\"bundles\": [{{\"name\": \"ui\", \"hash\": \"{A}\"}}, {{\"name\": \"art\", \"hash\": \"{B}\", \"dependencies\": \"none\"}}]}}"), "old");
        Assert.Equal(new[] { "ui", "art" }, back.GetAllBundleNames());
        Assert.Equal(0, back.GetSize("ui"));
        Assert.Empty(back.GetDirectDependencies("ui"));
        Assert.Empty(back.GetDirectDependencies("art"));
    }

    /// <summary>
    /// Each row pairs broken JSON with the full expected message. The leading "m" is the source
    /// name the theory passes to FromJson, which puts it in front of the reason so that a reader
    /// knows which manifest failed.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        // case, the json, what the refusal says
        { "no bundle list", "{\"files\": []}", "m is not a manifest." },
        { "a list that is not one", "{\"bundles\": {}}", "m is not a manifest." },
        { "an entry without a name", $"{{\"bundles\": [{{\"hash\": \"{A}\"}}]}}", "m has an entry without a name or a hash." },
        { "an empty name", $"{{\"bundles\": [{{\"name\": \"\", \"hash\": \"{A}\"}}]}}", "m has an entry without a name or a hash." },
        { "a name that is null", $"{{\"bundles\": [{{\"name\": null, \"hash\": \"{A}\"}}]}}", "m has an entry without a name or a hash." },
        { "an entry without a hash", "{\"bundles\": [{\"name\": \"ui\"}]}", "m has an entry without a name or a hash." },
        { "a hash that is not one", "{\"bundles\": [{\"name\": \"ui\", \"hash\": \"12\"}]}", "m has an entry without a name or a hash." },
        { "a size in words", $"{{\"bundles\": [{{\"name\": \"ui\", \"hash\": \"{A}\", \"size\": \"big\"}}]}}", "m gives ui a size that is not a byte count." },
        { "a negative size", $"{{\"bundles\": [{{\"name\": \"ui\", \"hash\": \"{A}\", \"size\": -5}}]}}", "m gives ui a size that is not a byte count." },
        { "a fractional size", $"{{\"bundles\": [{{\"name\": \"ui\", \"hash\": \"{A}\", \"size\": 1.5}}]}}", "m gives ui a size that is not a byte count." },
        { "a bundle twice", $"{{\"bundles\": [{{\"name\": \"ui\", \"hash\": \"{A}\"}}, {{\"name\": \"ui\", \"hash\": \"{B}\"}}]}}", "m: Bundle ui is listed twice." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_manifest_that_is_not_whole_is_refused_naming_what_is_wrong(string name, string json, string message)
    {
        var e = Assert.Throws<BundleFormatException>(() => BundleManifest.FromJson(Encoding.UTF8.GetBytes(json), "m"));
        // The messages are compared inside Assert.True so that a failure prints the case name next
        // to the message actually received. The comparison is exact, so changing the wording in
        // FromJson means changing the table too.
        Assert.True(e.Message == message, $"{name}: {e.Message}");
    }

    [Fact]
    public void A_size_of_zero_reads_as_no_size()
    {
        // An explicit 0 is accepted, unlike -5 or 1.5 in the refused table, but it is not kept as
        // a field: writing the manifest again leaves "size" out.
        var back = BundleManifest.FromJson(Encoding.UTF8.GetBytes($"{{\"bundles\": [{{\"name\": \"ui\", \"hash\": \"{A}\", \"size\": 0}}]}}"), "m");
        Assert.Equal(0, back.GetSize("ui"));
        Assert.DoesNotContain("size", Encoding.UTF8.GetString(back.ToJson()));
    }
}
