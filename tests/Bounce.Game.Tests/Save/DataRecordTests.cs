/*
 * Pins down how DataRecord and PlayerPrefsX keep the game's records in the preferences store: key
 * names, text formats, defaults, accepted ranges and what each clear removes. Tests work from both
 * sides, writing through DataRecord and reading the raw key, or planting a raw value and reading
 * it through DataRecord. Both sides meet in the memory store that the constructor hands to the
 * headless host. The host's captured log shows whether a rejected value was reported. Key names
 * and some warning texts are asserted literally, so changing them breaks these tests.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Storage;

namespace Bounce.Game.Tests.Save;

public sealed class DataRecordTests : IDisposable
{
    /// <summary>
    /// The model id ends up in the keys as 10001, which the tests spell out so that a changed key
    /// format shows.
    /// </summary>
    private const int M = DataRecord.GameModel;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with an empty
    /// store and may count its keys.
    /// </summary>
    private readonly MemoryPreferencesStore _prefs = new();
    private readonly HeadlessHost _host;

    public DataRecordTests()
    {
        _host = new HeadlessHost(prefs: _prefs);
        // Capture starts before the test body, so a warning raised by the very first read can
        // still be found.
        _host.Log.StartCapture();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the stored form of n zero entries, for example "0|0|0" for 3.
    /// </summary>
    private static string Zeros(int n) => string.Join("|", Enumerable.Repeat("0", n));

    [Fact]
    public void Fresh_best_score_table_is_created_as_twenty_zeros()
    {
        // The read itself creates the table, so it has to come before the look at the raw key.
        Assert.Equal(new int[20], DataRecord.GetBestScoreArray(M));
        Assert.Equal(Zeros(20), _prefs.GetString("ScoreRecord_10001"));
    }

    /// <summary>
    /// Each row is the table before, the new score, whether it enters, and the table after. A score
    /// of 50 in 80, 50, 30 lands behind the equal 50 and pushes the last zero out. In a full table
    /// 20..1 a score of 1 only equals the last entry and is refused, while 2 goes in behind the old
    /// 2 and drops the 1.
    /// </summary>
    public static TheoryData<int[], int, bool, int[]> Insertions => new()
    {
        { new int[20], 0, false, new int[20] },
        { new int[20], 5, true, new[] { 5 }.Concat(new int[19]).ToArray() },
        { new[] { 80, 50, 30 }.Concat(new int[17]).ToArray(), 50, true, new[] { 80, 50, 50, 30 }.Concat(new int[16]).ToArray() },
        { Enumerable.Range(1, 20).Reverse().ToArray(), 1, false, Enumerable.Range(1, 20).Reverse().ToArray() },
        { Enumerable.Range(1, 20).Reverse().ToArray(), 100, true, new[] { 100 }.Concat(Enumerable.Range(2, 19).Reverse()).ToArray() },
        { Enumerable.Range(2, 20).Reverse().ToArray(), 1, false, Enumerable.Range(2, 20).Reverse().ToArray() },
        { Enumerable.Range(1, 20).Reverse().ToArray(), 2, true, Enumerable.Range(2, 19).Reverse().Append(2).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Insertions))]
    public void Best_score_insertion_keeps_older_equal_scores_first_and_only_the_top_twenty(int[] before, int score, bool entered, int[] after)
    {
        PlayerPrefsX.SetIntArray("ScoreRecord_10001", before);
        // The raw text is kept so that a refused score can be shown to leave the stored table
        // exactly as it was.
        string stored = _prefs.GetString("ScoreRecord_10001");
        Assert.Equal(entered, DataRecord.AddNewScore(M, score));
        Assert.Equal(after, DataRecord.GetBestScoreArray(M));
        if (!entered) Assert.Equal(stored, _prefs.GetString("ScoreRecord_10001"));
    }

    [Fact]
    public void Zero_into_a_fresh_table_writes_nothing_but_the_table_creation()
    {
        Assert.False(DataRecord.AddNewScore(M, 0));
        // The one key is the table of zeros that gets created on first use; the refused score adds
        // nothing.
        Assert.Equal(1, _prefs.Count);
    }

    /// <summary>
    /// Both limits are inclusive: row 10 and column 7 are still accepted, 11, 8 and -1 are not.
    /// </summary>
    [Theory]
    [InlineData(10, 7, true)]
    [InlineData(0, 0, true)]
    [InlineData(11, 0, false)]
    [InlineData(0, 8, false)]
    [InlineData(-1, 0, false)]
    [InlineData(0, -1, false)]
    public void Block_cells_outside_rows_0_to_10_and_columns_0_to_7_are_refused(int row, int column, bool ok)
    {
        Assert.Equal(ok, DataRecord.AutoSaveBlock(M, row, column, 1, 9));
        Assert.Equal(ok, _prefs.HasKey($"block_10001_{row}_{column}"));
        // A refused write leaves no key behind, so reading the cell gives the default pair 0, 0.
        // An accepted one gives back the last two arguments in the order they were passed, stored
        // as "1|9".
        Assert.Equal(ok ? new[] { 1, 9 } : new[] { 0, 0 }, DataRecord.AutoGetBlock(M, row, column));
        if (ok) Assert.Equal("1|9", _prefs.GetString($"block_10001_{row}_{column}"));
    }

    [Fact]
    public void Absent_keys_read_as_their_defaults()
    {
        Assert.Equal(new[] { 0, 0 }, DataRecord.AutoGetBlock(M, 3, 3));
        Assert.Equal(0, DataRecord.AutoGetCurrenScore(M));
        Assert.False(DataRecord.AutoGetIsContinue(M));
        Assert.Equal(-1, DataRecord.AutoGetCheckPoint(M));
        Assert.Equal(1, DataRecord.AutoGetReviveTime(M));
        Assert.Equal(1, DataRecord.AutoGetBallCount(M));
        Assert.Equal(0f, DataRecord.AutoGetBallPositionX(M));
        Assert.Equal(0, DataRecord.PlayTimeTrack);
        Assert.Equal(0, DataRecord.BestScoreTrack);
        Assert.Equal(0, DataRecord.isChooseAge);
        Assert.Equal(0, DataRecord.IsShowRateBoard);
        Assert.False(DataRecord.IsRate);
        // These getters hand out defaults without storing them, unlike the best score table, which
        // is written on its first read.
        Assert.Equal(0, _prefs.Count);
    }

    [Fact]
    public void Saved_game_values_round_trip_under_their_keys()
    {
        DataRecord.AutoSaveCurrentScore(M, 12);
        DataRecord.AutoSaveReviveTime(M, 0);
        DataRecord.AutoSaveBallCount(M, 7);
        DataRecord.AutoSaveBallPositionX(M, -1.25f);
        DataRecord.PlayTimeTrack = 3; DataRecord.BestScoreTrack = 4; DataRecord.isChooseAge = 1; DataRecord.IsShowRateBoard = 1;
        // The test sets no continue flag of its own; saving the game's values is enough for the
        // game to count as one to continue.
        Assert.True(DataRecord.AutoGetIsContinue(M));
        Assert.Equal(12, _prefs.GetInt("Score_10001"));
        // The fallback 9 tells a stored 0 from a missing key, which would otherwise both read as
        // 0.
        Assert.Equal(0, _prefs.GetInt("ReviveTime_10001", 9));
        Assert.Equal(7, _prefs.GetInt("BallCount_10001"));
        Assert.Equal(-1.25f, _prefs.GetFloat("PositionX_10001"));
        Assert.Equal(new[] { 3, 4, 1, 1 }, new[] { _prefs.GetInt("PlayTimeTrack"), _prefs.GetInt("BestScoreTrack"), _prefs.GetInt("isChooseAge"), _prefs.GetInt("IsShowRateBoard") });
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(-1, true)]
    [InlineData(-7, true)]
    [InlineData(2, true)]
    public void Checkpoint_write_ignores_0_and_1(int value, bool stored)
    {
        // The planted 33 makes an ignored write visible: after writing 0 or 1 it is still there,
        // while -1, -7 and 2 replace it.
        _prefs.SetInt("CheckPoint_10001", 33);
        DataRecord.AutoSaveCheckPoint(M, value);
        Assert.Equal(stored ? value : 33, DataRecord.AutoGetCheckPoint(M));
    }

    [Fact]
    public void Clearing_the_saved_game_keeps_checkpoint_and_revive_until_everything_is_cleared()
    {
        DataRecord.AutoSaveCurrentScore(M, 12);
        DataRecord.AutoSaveCheckPoint(M, 9);
        DataRecord.AutoSaveReviveTime(M, 0);
        DataRecord.AutoSaveBallCount(M, 7);
        DataRecord.AutoSaveBallPositionX(M, 2f);
        DataRecord.AutoSaveBlock(M, 9, 6, 1, 5);
        // This cell is accepted by the save but lies outside the area that clearing resets, so it
        // is expected to survive below.
        DataRecord.AutoSaveBlock(M, 10, 7, 1, 5);

        DataRecord.ClearSaveData(M);
        Assert.Equal(0, DataRecord.AutoGetCurrenScore(M));
        Assert.Equal(1, DataRecord.AutoGetBallCount(M));
        Assert.Equal(0f, DataRecord.AutoGetBallPositionX(M));
        Assert.Equal(9, DataRecord.AutoGetCheckPoint(M));
        // The used revive stays used here: 0 is the saved value, while a missing key would read as
        // 1.
        Assert.Equal(0, DataRecord.AutoGetReviveTime(M));
        // Cleared cells are overwritten with "0|0" rather than removed, and that goes for all 70
        // cells, including those that were never saved.
        for (int r = 0; r < 10; r++)
            for (int c = 0; c < 7; c++) Assert.Equal("0|0", _prefs.GetString($"block_10001_{r}_{c}"));
        // Row 10 and column 7 lie outside the cleared 10 x 7 area.
        Assert.Equal(new[] { 1, 5 }, DataRecord.AutoGetBlock(M, 10, 7));

        // The wider clear also brings the checkpoint and the revive back to their absent values,
        // -1 and 1.
        DataRecord.ClearAllSaveData(M);
        Assert.Equal(-1, DataRecord.AutoGetCheckPoint(M));
        Assert.Equal(1, DataRecord.AutoGetReviveTime(M));
    }

    /// <summary>
    /// Null stands for a key that was never stored. Text that is not a boolean reads as false
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("False", false)]
    [InlineData("false", false)]
    [InlineData("True", true)]
    [InlineData("garbage", false)]
    public void IsRate_parses_the_stored_text(string? stored, bool expected)
    {
        if (stored is not null) _prefs.SetString("IsRateFinish", stored);
        Assert.Equal(expected, DataRecord.IsRate);
    }

    [Fact]
    public void IsRate_is_stored_as_True_or_False_text()
    {
        DataRecord.IsRate = true;
        Assert.Equal("True", _prefs.GetString("IsRateFinish"));
        DataRecord.IsRate = false;
        Assert.Equal("False", _prefs.GetString("IsRateFinish"));
    }

    /// <summary>
    /// The damage ranges from a part that is not a number, through a gap between two bars, to
    /// 99999999999, which does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("1|x")]
    [InlineData("")]
    [InlineData("1||2")]
    [InlineData("99999999999")]
    public void A_damaged_list_reads_as_the_default_with_a_warning_naming_the_key(string text)
    {
        _prefs.SetString("block_10001_2_3", text);
        Assert.Equal(new[] { 0, 0 }, DataRecord.AutoGetBlock(M, 2, 3));
        Assert.True(_host.Log.Contains("block_10001_2_3", LogLevel.Warning));

        // The same text under the score key falls back to twenty zeros, and a new score can then
        // be entered as if the table were fresh.
        _prefs.SetString("ScoreRecord_10001", text);
        Assert.Equal(new int[20], DataRecord.GetBestScoreArray(M));
        Assert.True(DataRecord.AddNewScore(M, 4));
        Assert.Equal(4, DataRecord.GetBestScoreArray(M)[0]);
    }

    [Fact]
    public void Integer_lists_use_plain_decimal_joined_by_bars_and_empty_lists_are_not_stored()
    {
        Assert.True(PlayerPrefsX.SetIntArray("k", new[] { 1, 12, -3 }));
        Assert.Equal("1|12|-3", _prefs.GetString("k"));
        Assert.Equal(new[] { 1, 12, -3 }, PlayerPrefsX.GetIntArray("k"));
        // An empty list is turned down with false and creates no key.
        Assert.False(PlayerPrefsX.SetIntArray("e", Array.Empty<int>()));
        Assert.False(_prefs.HasKey("e"));
        Assert.Empty(PlayerPrefsX.GetIntArray("absent"));
        // The second and third arguments are the default value and how often to repeat it when the
        // key is absent; without them the result is empty.
        Assert.Equal(new[] { 7, 7, 7 }, PlayerPrefsX.GetIntArray("absent", 7, 3));
    }

    /// <summary>Values that parse but no game can have written: each reads as absent, once, with a warning naming its key.</summary>
    public static TheoryData<string, int, Func<int>, int> ImpossibleInts => new()
    {
        { "Score_10001", int.MaxValue, () => DataRecord.AutoGetCurrenScore(M), 0 },
        { "Score_10001", -5, () => DataRecord.AutoGetCurrenScore(M), 0 },
        { "CheckPoint_10001", int.MaxValue - 1, () => DataRecord.AutoGetCheckPoint(M), -1 },
        { "ReviveTime_10001", 7, () => DataRecord.AutoGetReviveTime(M), 1 },
        { "ReviveTime_10001", -1, () => DataRecord.AutoGetReviveTime(M), 1 },
        { "BallCount_10001", int.MaxValue, () => DataRecord.AutoGetBallCount(M), 1 },
        { "BallCount_10001", 0, () => DataRecord.AutoGetBallCount(M), 1 },
        { "LineSeed_10001", -3, () => DataRecord.AutoGetLineSeed(M), 0 },
        { "PlayTimeTrack", int.MaxValue, () => DataRecord.PlayTimeTrack, 0 },
        { "PlayTimeTrack", -1, () => DataRecord.PlayTimeTrack, 0 },
        { "BestScoreTrack", int.MaxValue, () => DataRecord.BestScoreTrack, 0 },
        { "isChooseAge", 2, () => DataRecord.isChooseAge, 0 },
        { "IsShowRateBoard", -1, () => DataRecord.IsShowRateBoard, 0 },
    };

    [Theory]
    [MemberData(nameof(ImpossibleInts))]
    public void A_stored_value_no_game_can_reach_reads_as_absent_with_one_warning_naming_its_key(string key, int stored, Func<int> read, int absent)
    {
        _prefs.SetInt(key, stored);
        Assert.Equal(absent, read());
        // The first read warns and removes the key, so the second finds nothing stored and stays
        // silent. That is why the log names the key just once.
        Assert.Equal(absent, read());
        Assert.Equal(1, _host.Log.Count(key));
        Assert.True(_host.Log.Contains(key, LogLevel.Warning));
        Assert.False(_prefs.HasKey(key));
    }

    /// <summary>
    /// Mostly values at the edge of what is accepted, the counterpart to the impossible ones above.
    /// The ball count 2,000,010 equals 2 x 1,000,000 + 10, which matches the highest score and the
    /// per-score limit tested further down.
    /// </summary>
    [Theory]
    [InlineData("Score_10001", 1_000_000)]
    [InlineData("CheckPoint_10001", -1)]
    [InlineData("CheckPoint_10001", 1_000_000)]
    [InlineData("ReviveTime_10001", 0)]
    [InlineData("BallCount_10001", 2_000_010)]
    [InlineData("PlayTimeTrack", 1_000_000_000)]
    [InlineData("isChooseAge", 1)]
    public void Values_a_game_can_reach_read_back_unchanged(string key, int stored)
    {
        _prefs.SetInt(key, stored);
        // The last arm takes any key not listed, so a new key in the data above needs its own arm
        // or it would be read as isChooseAge.
        int read = key switch
        {
            "Score_10001" => DataRecord.AutoGetCurrenScore(M),
            "CheckPoint_10001" => DataRecord.AutoGetCheckPoint(M),
            "ReviveTime_10001" => DataRecord.AutoGetReviveTime(M),
            "BallCount_10001" => DataRecord.AutoGetBallCount(M),
            "PlayTimeTrack" => DataRecord.PlayTimeTrack,
            _ => DataRecord.isChooseAge,
        };
        Assert.Equal(stored, read);
        Assert.Equal(0, _host.Log.Warnings);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(4.5f)]
    public void A_launch_point_off_the_bottom_line_reads_as_the_middle(float stored)
    {
        _prefs.SetFloat("PositionX_10001", stored);
        // The second argument is the farthest distance from the middle that counts as on the line:
        // 4.5 is beyond 4 and reads as 0, and -3.9 below is within it. NaN and the infinities are
        // refused as well.
        Assert.Equal(0f, DataRecord.AutoGetBallPositionX(M, 4f));
        Assert.True(_host.Log.Contains("PositionX_10001", LogLevel.Warning));
        Assert.False(_prefs.HasKey("PositionX_10001"));
        _prefs.SetFloat("PositionX_10001", -3.9f);
        Assert.Equal(-3.9f, DataRecord.AutoGetBallPositionX(M, 4f));
    }

    /// <summary>
    /// At score 30 a count of 70 is believed and 71 is not, which fits a limit of 2 x score + 10. A
    /// count of 0 is refused whatever the limit. Null means that the stored count is not believed.
    /// </summary>
    [Theory]
    [InlineData(30, 12, 12)]
    [InlineData(30, 70, 70)]
    [InlineData(30, 71, null)]
    [InlineData(30, int.MaxValue, null)]
    [InlineData(5, 0, null)]
    public void A_saved_ball_count_is_believed_up_to_what_a_game_at_its_score_can_hold(int score, int stored, int? expected)
    {
        _prefs.SetInt("BallCount_10001", stored);
        Assert.Equal(expected, DataRecord.AutoGetBallCount(M, score));
        Assert.Equal(expected is null, _host.Log.Contains("BallCount_10001", LogLevel.Warning));
    }

    [Fact]
    public void Impossible_best_scores_are_dropped_from_the_table_and_the_rest_kept_in_order()
    {
        // Four scores and sixteen zeros make a full table of twenty. 2147483647 and -4 drop out,
        // 812 and 77 close up, and two more zeros fill the end.
        _prefs.SetString("ScoreRecord_10001", "2147483647|812|-4|77|" + Zeros(16));
        Assert.Equal(new[] { 812, 77 }.Concat(new int[18]), DataRecord.GetBestScoreArray(M));
        Assert.Equal(1, _host.Log.Count("ScoreRecord_10001"));
        // The read writes the repaired table back, so the next insertion starts from it and puts
        // 100 between 812 and 77.
        Assert.Equal("812|77|" + Zeros(18), _prefs.GetString("ScoreRecord_10001"));
        Assert.True(DataRecord.AddNewScore(M, 100));
        Assert.Equal(new[] { 812, 100, 77 }, DataRecord.GetBestScoreArray(M).Take(3));
    }

    [Fact]
    public void The_best_scores_a_game_can_reach_run_from_zero_to_a_million_both_included()
    {
        // Just above the limit, on the limit, and zero: 1000001 alone is dropped, so the warning
        // speaks of 1 score.
        _prefs.SetString("ScoreRecord_10001", "1000001|1000000|0|" + Zeros(17));
        Assert.Equal(new[] { 1000000 }.Concat(new int[19]), DataRecord.GetBestScoreArray(M));
        Assert.True(_host.Log.Contains("holds 1 score(s) no game can reach (0..1000000); they are dropped", LogLevel.Warning));
        Assert.Equal(1, _host.Log.Count("ScoreRecord_10001"));
    }

    [Fact]
    public void A_launch_point_read_as_absent_says_which_value_it_was()
    {
        _prefs.SetFloat("PositionX_10001", 9.5f);
        Assert.Equal(0f, DataRecord.AutoGetBallPositionX(M, 2f));
        // The whole sentence is compared, including the value with a decimal point, so rewording
        // the warning means changing this test.
        Assert.True(_host.Log.Contains("Stored value PositionX_10001 = 9.5 is not a launch point on the bottom line; it is read as absent", LogLevel.Warning));
        Assert.False(_prefs.HasKey("PositionX_10001"));
    }

    [Fact]
    public void A_damaged_integer_list_is_reported_by_its_key()
    {
        _prefs.SetString("block_10001_0_0", "1|x");
        Assert.Equal(new[] { 0, 0 }, DataRecord.AutoGetBlock(M, 0, 0));
        // The warning says in Chinese that the integer list cannot be parsed and the default is
        // used; its wording is matched literally.
        Assert.True(_host.Log.Contains("整数列表 block_10001_0_0 无法解析,使用默认值", LogLevel.Warning));
    }

    [Fact]
    public void Clearing_everything_forgets_the_saved_game_as_well_as_the_checkpoint_and_the_used_revive()
    {
        DataRecord.AutoSaveCurrentScore(M, 14);
        DataRecord.AutoSaveBallCount(M, 9);
        DataRecord.AutoSaveBallPositionX(M, 1.5f);
        DataRecord.AutoSaveBlock(M, 3, 4, 2, 7);
        DataRecord.AutoSaveCheckPoint(M, 12);
        DataRecord.AutoSaveReviveTime(M, 0);
        // Called without ClearSaveData before it, to show that this one call resets the saved game
        // too, not just the checkpoint and the revive.
        DataRecord.ClearAllSaveData(M);
        Assert.Equal(0, DataRecord.AutoGetCurrenScore(M));
        Assert.False(DataRecord.AutoGetIsContinue(M));
        Assert.Equal(1, DataRecord.AutoGetBallCount(M));
        Assert.Equal(0f, DataRecord.AutoGetBallPositionX(M));
        Assert.Equal(new[] { 0, 0 }, DataRecord.AutoGetBlock(M, 3, 4));
        Assert.Equal(-1, DataRecord.AutoGetCheckPoint(M));
        Assert.Equal(1, DataRecord.AutoGetReviveTime(M));
    }
}
