using System.Globalization;

namespace Bounce.Game;

/// <summary>What the game remembers between launches: the saved game, best scores, counters and one-shot flags.</summary>
/// <remarks>Every per-game key carries the game model id (the play scene's row id); the values live in the preferences store.</remarks>
public static class DataRecord
{
    public const int SCORE_RECORD_COUNT = 20;

    /// <summary>The game model id of the one play scene.</summary>
    public const int GameModel = 10001;

    public const int MaxSavedRow = 10, MaxSavedColumn = 7;
    public const int ClearedRows = 10, ClearedColumns = 7;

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
        return PlayerPrefsX.GetIntArray(key, 0, SCORE_RECORD_COUNT);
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
    public static int AutoGetCurrenScore(int gameModel) => GamePrefs.Store.GetInt(ScoreKey(gameModel), 0);
    public static bool AutoGetIsContinue(int gameModel) => AutoGetCurrenScore(gameModel) > 0;

    /// <summary>Stores the checkpoint; the values 0 and 1 are not checkpoints and are ignored.</summary>
    public static void AutoSaveCheckPoint(int gameModel, int checkpoint)
    {
        if (checkpoint is 0 or 1) return;
        GamePrefs.Store.SetInt(CheckPointKey(gameModel), checkpoint);
    }

    public static int AutoGetCheckPoint(int gameModel) => GamePrefs.Store.GetInt(CheckPointKey(gameModel), -1);

    public static void AutoSaveReviveTime(int gameModel, int reviveTime) => GamePrefs.Store.SetInt(ReviveTimeKey(gameModel), reviveTime);
    public static int AutoGetReviveTime(int gameModel) => GamePrefs.Store.GetInt(ReviveTimeKey(gameModel), 1);

    /// <summary>The seed the game's lines are drawn from; 0 when none was saved.</summary>
    public static void AutoSaveLineSeed(int gameModel, int seed) => GamePrefs.Store.SetInt(LineSeedKey(gameModel), seed);
    public static int AutoGetLineSeed(int gameModel) => GamePrefs.Store.GetInt(LineSeedKey(gameModel), 0);

    public static void AutoSaveBallCount(int gameModel, int ballCount) => GamePrefs.Store.SetInt(BallCountKey(gameModel), ballCount);
    public static int AutoGetBallCount(int gameModel) => GamePrefs.Store.GetInt(BallCountKey(gameModel), 1);

    public static void AutoSaveBallPositionX(int gameModel, float posX) => GamePrefs.Store.SetFloat(PositionXKey(gameModel), posX);
    public static float AutoGetBallPositionX(int gameModel) => GamePrefs.Store.GetFloat(PositionXKey(gameModel), 0f);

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
        get => GamePrefs.Store.GetInt(nameof(PlayerPrefsKey.PlayTimeTrack), 0);
        set => GamePrefs.Store.SetInt(nameof(PlayerPrefsKey.PlayTimeTrack), value);
    }

    public static int BestScoreTrack
    {
        get => GamePrefs.Store.GetInt(nameof(PlayerPrefsKey.BestScoreTrack), 0);
        set => GamePrefs.Store.SetInt(nameof(PlayerPrefsKey.BestScoreTrack), value);
    }

    public static int isChooseAge
    {
        get => GamePrefs.Store.GetInt(nameof(PlayerPrefsKey.isChooseAge), 0);
        set => GamePrefs.Store.SetInt(nameof(PlayerPrefsKey.isChooseAge), value);
    }

    public static int IsShowRateBoard
    {
        get => GamePrefs.Store.GetInt(nameof(PlayerPrefsKey.IsShowRateBoard), 0);
        set => GamePrefs.Store.SetInt(nameof(PlayerPrefsKey.IsShowRateBoard), value);
    }

    /// <summary>Whether the player has rated, stored as the text "True" or "False".</summary>
    public static bool IsRate
    {
        get => bool.TryParse(GamePrefs.Store.GetString(nameof(PlayerPrefsKey.IsRateFinish), "false"), out var rated) && rated;
        set => GamePrefs.Store.SetString(nameof(PlayerPrefsKey.IsRateFinish), value ? "True" : "False");
    }
}
