using System.Globalization;

namespace Bounce.Game.Save;

/// <summary>What the game remembers between launches: the saved game, best scores, counters and one-shot flags.</summary>
/// <remarks>Every per-game key carries the game model id (the play scene's row id); the values live in the preferences store.</remarks>
public static class DataRecord
{
    public const int SCORE_RECORD_COUNT = 20;

    /// <summary>The game model id of the one play scene.</summary>
    public const int GameModel = 10001;

    public const int MaxSavedRow = 10, MaxSavedColumn = 7;
    public const int ClearedRows = 10, ClearedColumns = 7;

    /// <summary>The highest score (line index) a game can reach.</summary>
    /// <remarks>
    /// A turn lasts at least the second of its line move, and a line's numbers reach twice its index: a million
    /// lines is far beyond any game, by hand or by the bot, and every figure derived from it still fits an int.
    /// A stored value past it did not come from a game (an edited or damaged store) and is not believed.
    /// </remarks>
    public const int MaxScore = 1_000_000;

    /// <summary>The highest value of a counter that grows by one or two per game (games started, the start level).</summary>
    public const int MaxCount = 1_000_000_000;

    /// <summary>The most balls a game saved at <paramref name="score"/> can hold.</summary>
    /// <remarks>
    /// A game starts with at most as many balls as its score and every line holds at most one add-ball prop; games
    /// saved before the ball count was restored got as many balls as the score on every continue, plus at most the
    /// props of the saved rows. Twice the score plus those rows covers both.
    /// </remarks>
    public static int MaxBallCount(int score) => 2 * Math.Clamp(score, 0, MaxScore) + MaxSavedRow;

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string ScoreTableKey(int gameModel) => nameof(PlayerPrefsKey.ScoreRecord) + "_" + N(gameModel);
    public static string BlockKey(int gameModel, int row, int column) => "block_" + N(gameModel) + "_" + N(row) + "_" + N(column);
    public static string ScoreKey(int gameModel) => "Score_" + N(gameModel);
    public static string CheckPointKey(int gameModel) => "CheckPoint_" + N(gameModel);
    public static string ReviveTimeKey(int gameModel) => "ReviveTime_" + N(gameModel);
    public static string LineSeedKey(int gameModel) => "LineSeed_" + N(gameModel);
    public static string BallCountKey(int gameModel) => "BallCount_" + N(gameModel);
    public static string PositionXKey(int gameModel) => "PositionX_" + N(gameModel);

    // ---- best scores ----

    /// <summary>The best-score table, highest first; created as 20 zeros on first read.</summary>
    public static int[] GetBestScoreArray(int gameModel)
    {
        string key = ScoreTableKey(gameModel);
        if (!GamePrefs.Store.HasKey(key)) PlayerPrefsX.SetIntArray(key, new int[SCORE_RECORD_COUNT]);
        var table = PlayerPrefsX.GetIntArray(key, 0, SCORE_RECORD_COUNT);
        return WithoutImpossibleScores(key, table);
    }

    /// <summary>The table with every score no game can reach dropped (the rest move up, zeros fill the end), stored back so the warning comes once.</summary>
    private static int[] WithoutImpossibleScores(string key, int[] table)
    {
        int bad = 0;
        foreach (int v in table) if (v is < 0 or > MaxScore) bad++;
        if (bad == 0) return table;
        var kept = new int[table.Length];
        int n = 0;
        foreach (int v in table) if (v is >= 0 and <= MaxScore) kept[n++] = v;
        GamePrefs.Warn($"Stored value {key} = '{PlayerPrefsX.Format(table)}' holds {bad} score(s) no game can reach (0..{N(MaxScore)}); they are dropped");
        PlayerPrefsX.SetIntArray(key, kept);
        return kept;
    }

    /// <summary>A stored int, or <paramref name="absent"/> when it is missing or outside what the game can have written.</summary>
    /// <remarks>An impossible value is reported once, naming its key, and deleted: it is absent from then on.</remarks>
    private static int Bounded(string key, int absent, int min, int max)
    {
        var store = GamePrefs.Store;
        int value = store.GetInt(key, absent);
        if (value >= min && value <= max) return value;
        GamePrefs.Warn($"Stored value {key} = {N(value)} cannot come from a game ({N(min)}..{N(max)}); it is read as absent");
        store.DeleteKey(key);
        return absent;
    }

    /// <summary>Inserts a score after the entries not below it; true when it entered the table.</summary>
    public static bool AddNewScore(int gameModel, int score)
    {
        var table = new int[SCORE_RECORD_COUNT];
        var current = GetBestScoreArray(gameModel);
        for (int i = 0; i < current.Length && i < table.Length; i++)
        {
            if (current[i] >= score)
            {
                table[i] = current[i];
                continue;
            }
            table[i] = score;
            for (int j = i; j < current.Length && j + 1 < table.Length; j++) table[j + 1] = current[j];
            PlayerPrefsX.SetIntArray(ScoreTableKey(gameModel), table);
            return true;
        }
        return false;
    }

    // ---- saved block field ----

    private static bool InSavedField(int row, int column) => column is >= 0 and <= MaxSavedColumn && row is >= 0 and <= MaxSavedRow;

    /// <summary>Stores one cell [type, number]; false for a cell outside rows 0..10 and columns 0..7.</summary>
    public static bool AutoSaveBlock(int gameModel, int row, int column, int type, int number)
    {
        if (!InSavedField(row, column)) return false;
        PlayerPrefsX.SetIntArray(BlockKey(gameModel, row, column), new[] { type, number });
        return true;
    }

    /// <summary>One cell [type, number]; [0, 0] when outside the field or never stored.</summary>
    public static int[] AutoGetBlock(int gameModel, int row, int column)
    {
        if (!InSavedField(row, column)) return new int[2];
        return PlayerPrefsX.GetIntArray(BlockKey(gameModel, row, column), 0, 2);
    }

    public static void ClearAllSavedBlockData(int gameModel)
    {
        for (int row = 0; row < ClearedRows; row++)
            for (int column = 0; column < ClearedColumns; column++)
                PlayerPrefsX.SetIntArray(BlockKey(gameModel, row, column), new int[2]);
    }

    // ---- saved game ----

    public static void AutoSaveCurrentScore(int gameModel, int currentScore) => GamePrefs.Store.SetInt(ScoreKey(gameModel), currentScore);
    public static int AutoGetCurrenScore(int gameModel) => Bounded(ScoreKey(gameModel), 0, 0, MaxScore);
    public static bool AutoGetIsContinue(int gameModel) => AutoGetCurrenScore(gameModel) > 0;

    /// <summary>Stores the checkpoint; the values 0 and 1 are not checkpoints and are ignored.</summary>
    public static void AutoSaveCheckPoint(int gameModel, int checkpoint)
    {
        if (checkpoint is 0 or 1) return;
        GamePrefs.Store.SetInt(CheckPointKey(gameModel), checkpoint);
    }

    public static int AutoGetCheckPoint(int gameModel) => Bounded(CheckPointKey(gameModel), -1, int.MinValue, MaxScore);

    public static void AutoSaveReviveTime(int gameModel, int reviveTime) => GamePrefs.Store.SetInt(ReviveTimeKey(gameModel), reviveTime);
    public static int AutoGetReviveTime(int gameModel) => Bounded(ReviveTimeKey(gameModel), 1, 0, 1);

    /// <summary>The seed the game's lines are drawn from; 0 when none was saved.</summary>
    public static void AutoSaveLineSeed(int gameModel, int seed) => GamePrefs.Store.SetInt(LineSeedKey(gameModel), seed);
    public static int AutoGetLineSeed(int gameModel) => Bounded(LineSeedKey(gameModel), 0, 0, int.MaxValue);

    public static void AutoSaveBallCount(int gameModel, int ballCount) => GamePrefs.Store.SetInt(BallCountKey(gameModel), ballCount);
    public static int AutoGetBallCount(int gameModel) => Bounded(BallCountKey(gameModel), 1, 1, MaxBallCount(MaxScore));

    /// <summary>The saved ball count of a game saved at <paramref name="score"/>; null when it is missing or more than that game can hold.</summary>
    public static int? AutoGetBallCount(int gameModel, int score)
    {
        string key = BallCountKey(gameModel);
        if (!GamePrefs.Store.HasKey(key)) return null;
        int count = Bounded(key, 0, 1, MaxBallCount(score));
        return count > 0 ? count : null;
    }

    public static void AutoSaveBallPositionX(int gameModel, float posX) => GamePrefs.Store.SetFloat(PositionXKey(gameModel), posX);
    public static float AutoGetBallPositionX(int gameModel) => AutoGetBallPositionX(gameModel, float.MaxValue);

    /// <summary>The saved launch x; 0 (the middle) when it is missing, not a number, or further than <paramref name="halfWidth"/> from the middle.</summary>
    public static float AutoGetBallPositionX(int gameModel, float halfWidth)
    {
        string key = PositionXKey(gameModel);
        var store = GamePrefs.Store;
        float x = store.GetFloat(key, 0f);
        if (float.IsFinite(x) && MathF.Abs(x) <= halfWidth) return x;
        GamePrefs.Warn($"Stored value {key} = {x.ToString("R", CultureInfo.InvariantCulture)} is not a launch point on the bottom line; it is read as absent");
        store.DeleteKey(key);
        return 0f;
    }

    /// <summary>Forgets the saved game; the checkpoint and the revive flag stay.</summary>
    public static void ClearSaveData(int gameModel)
    {
        ClearAllSavedBlockData(gameModel);
        AutoSaveCurrentScore(gameModel, 0);
        AutoSaveBallCount(gameModel, 1);
        AutoSaveBallPositionX(gameModel, 0f);
    }

    /// <summary>Forgets the saved game, the checkpoint and the used revive.</summary>
    public static void ClearAllSaveData(int gameModel)
    {
        ClearSaveData(gameModel);
        AutoSaveCheckPoint(gameModel, -1);
        AutoSaveReviveTime(gameModel, 1);
    }

    // ---- counters and flags ----

    public static int PlayTimeTrack
    {
        get => Bounded(nameof(PlayerPrefsKey.PlayTimeTrack), 0, 0, MaxCount);
        set => GamePrefs.Store.SetInt(nameof(PlayerPrefsKey.PlayTimeTrack), value);
    }

    public static int BestScoreTrack
    {
        get => Bounded(nameof(PlayerPrefsKey.BestScoreTrack), 0, 0, MaxCount);
        set => GamePrefs.Store.SetInt(nameof(PlayerPrefsKey.BestScoreTrack), value);
    }

    public static int isChooseAge
    {
        get => Bounded(nameof(PlayerPrefsKey.isChooseAge), 0, 0, 1);
        set => GamePrefs.Store.SetInt(nameof(PlayerPrefsKey.isChooseAge), value);
    }

    public static int IsShowRateBoard
    {
        get => Bounded(nameof(PlayerPrefsKey.IsShowRateBoard), 0, 0, 1);
        set => GamePrefs.Store.SetInt(nameof(PlayerPrefsKey.IsShowRateBoard), value);
    }

    /// <summary>Whether the player has rated, stored as the text "True" or "False".</summary>
    public static bool IsRate
    {
        get => bool.TryParse(GamePrefs.Store.GetString(nameof(PlayerPrefsKey.IsRateFinish), "false"), out var rated) && rated;
        set => GamePrefs.Store.SetString(nameof(PlayerPrefsKey.IsRateFinish), value ? "True" : "False");
    }
}
