/*
 * Exercises RecordMgr's saved settings against an in-memory preferences store. The constructor
 * builds a HeadlessHost over that store, and the tests write through the singleton and then look
 * at the raw keys, or plant raw keys and read them back through the singleton. That way both sides
 * of the format are pinned: the key prefix, the digest beside each value, and the typed text.
 * Creation, migration from the old layout and clearing the saved game are checked by which keys
 * exist afterwards.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Storage;
using Zentrik.Core;

namespace Bounce.Game.Tests.Save;

/// <summary>Lists the keys of the memory store (tests only).</summary>
internal sealed class ListingStore : MemoryPreferencesStore
{
    /// <summary>
    /// Values comes from the base store, so the tests see exactly the raw keys written, digest keys
    /// included.
    /// </summary>
    public IEnumerable<string> Keys => Values.Keys;
}

/// <summary>
/// xUnit makes a new instance for each test, so each one starts with an empty store and its own
/// host, and Dispose ends that host before the next test of this class begins.
/// </summary>
public sealed class RecordMgrTests : IDisposable
{
    private readonly ListingStore _prefs = new();
    private readonly HeadlessHost _host;

    public RecordMgrTests()
    {
        _host = new HeadlessHost(prefs: _prefs);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Looked up on each use and not kept in a field, so a test reaches the singleton only after
    /// the constructor has set up the host.
    /// </summary>
    private static RecordMgr Store => RecordMgr.Instance;

    /// <summary>
    /// Builds the expected digest without RecordMgr, so a change to the salt order or the hashing
    /// there shows up as a mismatch.
    /// </summary>
    private static string Digest(string value) => Md5.Hex(RecordStoreSettings.DigestSalt + value + RecordStoreSettings.DigestSalt);

    [Fact]
    public void Values_are_stored_with_the_lower_case_md5_of_salt_value_salt()
    {
        Assert.Equal(0, Store.ReadIntConfig("score", 0));
        Store.WriteIntConfig("score", 42);
        Assert.Equal(42, Store.ReadIntConfig("score", 0));
        Assert.Equal("42", _prefs.GetString("key_score"));
        Assert.Equal(Digest("42"), _prefs.GetString("key_score_s"));
        Assert.Matches("^[0-9a-f]{32}$", _prefs.GetString("key_score_s"));
        // This call hashes the bare text with no salt, which checks the hash function apart from
        // the stored format.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", RecordMgr.md5("abc"));
    }

    [Fact]
    public void A_value_edited_by_hand_or_stored_without_its_digest_reads_as_the_default()
    {
        Store.WriteIntConfig("score", 42);
        // Only the value changes here; key_score_s still holds the digest of 42, so 9999 fails the
        // check and the default 0 comes back.
        _prefs.SetString("key_score", "9999");
        Assert.Equal(0, Store.ReadIntConfig("score", 0));
        _prefs.SetString("key_plain", "5");
        Assert.Equal(-1, Store.ReadIntConfig("plain", -1));
        // WriteConfig gives this text a matching digest, so the read gets past that check and
        // falls back to 3 because "abc" is not a number.
        Store.WriteConfig("junk", "abc");
        Assert.Equal(3, Store.ReadIntConfig("junk", 3));
    }

    [Fact]
    public void Remove_deletes_both_keys()
    {
        Store.WriteIntConfig("score", 42);
        Store.RemoveConfig("score");
        Assert.False(_prefs.HasKey("key_score"));
        Assert.False(_prefs.HasKey("key_score_s"));
    }

    [Fact]
    public void Typed_values_use_plain_decimal_default_float_text_and_True_False()
    {
        Store.WriteFloatConfig("f", -1.5f);
        Store.WriteBoolConfig("b", true);
        Assert.Equal("-1.5", _prefs.GetString("key_f"));
        Assert.Equal("True", _prefs.GetString("key_b"));
        Assert.Equal(-1.5f, Store.ReadFloatConfig("f", 0f));
        Assert.True(Store.ReadBoolConfig("b", false));
        Assert.False(Store.ReadBoolConfig("absent", false));
    }

    [Fact]
    public void Create_on_a_fresh_store_writes_only_version_and_score()
    {
        Store.Create();
        // The keys are sorted first, so the order in which Create writes them does not matter.
        Assert.Equal(new[] { "key_score", "key_score_s", "key_version", "key_version_s" }, _prefs.Keys.Order());
        Assert.Equal("1.0", Store.ReadConfig("version", "null"));
        Assert.Equal(0, Store.BestScore);
    }

    [Fact]
    public void Create_migrates_the_old_plain_layout_and_leaves_only_the_migrated_settings()
    {
        _prefs.SetInt("BestScore", 7);
        _prefs.SetInt("Sound", 0);
        _prefs.SetInt("AutoSaveBall", 3);
        _prefs.SetInt("AutoSaveScore", 12);
        _prefs.SetFloat("AutoSaveBallPosX", 0.25f);
        // An old grid key is AS, the row, then one digit for the column: AS123 is row 12, column
        // 3, and AS198 is row 19, column 8.
        _prefs.SetInt("AS123", 4);
        _prefs.SetInt("AS198", 2);
        // A key that belongs to neither layout; the prefix check below proves that migration
        // removes it too.
        _prefs.SetString("unrelated", "x");

        Store.Create();

        Assert.Equal(7, Store.BestScore);
        // The default passed is 1, so a 0 can only come from the migrated Sound value.
        Assert.Equal(0, Store.ReadIntConfig("effect", 1));
        Assert.Equal(3, Store.AutoSaveBall);
        Assert.Equal(12, Store.AutoSaveScore);
        Assert.True(Store.IsGameContinue);
        Assert.Equal(0.25f, Store.AutoSaveBallPosX);
        Assert.Equal(4, Store.GetASNumber(12, 3));
        Assert.Equal(2, Store.GetASNumber(19, 8));
        Assert.Equal(0, Store.GetASNumber(0, 0));
        // score, effect, asBall, asScore, asBallPox, 180 grid cells and version: each value with its digest.
        Assert.Equal((5 + 180 + 1) * 2, _prefs.Count);
        Assert.All(_prefs.Keys, k => Assert.StartsWith("key_", k));
        Assert.True(_prefs.HasKey("key_asBallStatus123"));
    }

    [Fact]
    public void A_store_already_at_the_current_version_is_not_migrated_again()
    {
        Store.WriteConfig("version", "1.0");
        _prefs.SetInt("BestScore", 7);
        Store.Create();
        // The old key survives and the score stays 0: a matching version makes Create leave the
        // old layout alone.
        Assert.True(_prefs.HasKey("BestScore"));
        Assert.Equal(0, Store.BestScore);
    }

    [Fact]
    public void Properties_keep_their_defaults_and_clear_all_resets_the_saved_grid()
    {
        Assert.Equal(-1, Store.AutoSaveCheckPoint);
        Assert.Equal(0, Store.AutoSaveReliveTimes);
        Assert.Equal(0, Store.PlayTimeTrack);
        Assert.False(Store.IsRate);
        Assert.Equal(string.Empty, Store.Degree);
        Assert.Equal(0, Store.StarNum);
        Store.Degree = "45"; Store.StarNum = 3; Store.IsRate = true; Store.PlayTimeTrack = 2;
        // Degree and StarNum live under bare keys with no prefix, and ClearAllData leaves both as
        // they were.
        Assert.Equal("45", _prefs.GetString("degree"));
        Assert.Equal(3, _prefs.GetInt("starNum"));
        Assert.True(Store.IsRate);

        Store.SetASNumber(5, 5, 9);
        Store.AutoSaveScore = 8;
        Store.ClearAllData();
        Assert.Equal(0, Store.GetASNumber(5, 5));
        Assert.False(Store.IsGameContinue);
        // Clearing writes a 0 into the cell and does not delete its key.
        Assert.Equal("0", _prefs.GetString("key_asBallStatus55"));
        // The grid is 20 rows of 9 columns: every cell of it, and nothing beyond, is written with its digest.
        Assert.Equal(180 * 2, _prefs.Keys.Count(k => k.StartsWith("key_asBallStatus", StringComparison.Ordinal)));
        Assert.True(_prefs.HasKey("key_asBallStatus198"));
        Assert.False(_prefs.HasKey("key_asBallStatus200"));
        Assert.False(_prefs.HasKey("key_asBallStatus199"));
        Assert.Equal("45", Store.Degree);
        Assert.Equal(3, Store.StarNum);
    }

    [Fact]
    public void False_is_stored_as_its_own_text_and_reads_back_over_a_true_default()
    {
        Store.WriteBoolConfig("b", false);
        Assert.Equal("False", _prefs.GetString("key_b"));
        // With true as the default, false can only come from the stored text; a missing or
        // rejected value would give true.
        Assert.False(Store.ReadBoolConfig("b", true));
        Store.IsRate = false;
        Assert.False(Store.ReadBoolConfig("IsRate", true));
    }

    [Fact]
    public void The_singleton_is_made_once_through_its_private_constructor_without_calling_create()
    {
        var first = RecordMgr.Instance;
        Assert.Same(first, RecordMgr.Instance);
        Assert.True(RecordMgr.isActive);
        Assert.True(first.isContinue);
        // Create on an empty store writes four keys, so a count of zero shows that fetching the
        // instance did not run it.
        Assert.Equal(0, _prefs.Count);
        var error = Assert.Throws<InvalidOperationException>(() => PublicOnly.Instance);
        Assert.Equal("Non-public ctor() not found!", error.Message);
    }

    /// <summary>
    /// Its only constructor is public, so XSingleton finds no non-public one and throws on first
    /// access.
    /// </summary>
    private sealed class PublicOnly : Zentrik.Core.XSingleton<PublicOnly>
    {
        public PublicOnly() { }
    }
}
