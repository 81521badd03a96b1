/*
 * Keeps the game's progress and options in the engine's preferences, each value as text paired
 * with a salted MD5 digest. The typed readers and writers convert to and from text and go through
 * ReadConfig and WriteConfig, which check and renew the digest; Degree and StarNum bypass them and
 * use plain keys. Create must run before BestScore is read: it migrates the older layout when the
 * stored version differs, then loads the best score into memory.
 */
using System.Globalization;
using Bounce.Engine.Core;
using Zentrik.Core;

namespace Bounce.Game.Save;

/// <summary>Typed settings stored with a digest, so that a value edited outside the game reads as the default.</summary>
/// <remarks>Each setting T is the value text under "key_" + T and its digest under "key_" + T + "_s".</remarks>
public sealed class RecordMgr : XSingleton<RecordMgr>
{
    public const string CurVersion = "1.0";
    public const string TypeVersion = "version";
    public const string TypeScore = "score";
    public const string TypeEffect = "effect";
    public const string TypeMusic = "music";
    public const string TypeASBall = "asBall";
    public const string TypeASScore = "asScore";
    public const string TypeASCheckPoint = "asCheckPoint";
    public const string TypeASReliveTimes = "asReliveTimes";
    public const string TypeASBallPox = "asBallPox";
    public const string TypeASBallStatus = "asBallStatus";
    public const string TypePlayTime = "playTime";
    public const string TypeIsRate = "IsRate";
    public const string TypeDegree = "asDegree";
    public const string iemi = RecordStoreSettings.DigestSalt;

    /// <summary>Columns of the saved ball grid (0..8).</summary>
    public const int GridColumns = 9;

    public bool isContinue;
    private readonly int _columnCount = 20;
    private int _bestScore;

    private RecordMgr() { isContinue = true; }

    /// <summary>
    /// Looked up on every access instead of being kept in a field, so reads and writes go to the
    /// engine that is current at that moment.
    /// </summary>
    private static IPreferencesStore Prefs => V.Engine().Prefs;

    /// <summary>Rows of the saved ball grid.</summary>
    public int ColumnCount => _columnCount;

    public static string ValueKey(string type) => "key_" + type;
    public static string DigestKey(string type) => "key_" + type + "_s";

    public static string md5(string input) => Md5.Hex(input ?? string.Empty);

    private static string Digest(string value) => md5(iemi + value + iemi);

    /// <summary>The stored value text when its digest matches, else <paramref name="defaultValue"/>.</summary>
    public string ReadConfig(string type, string defaultValue)
    {
        // An absent value reads as defaultValue, so either outcome of the comparison returns the
        // default. A present value whose digest is missing or different is ignored but stays in
        // the store.
        string value = Prefs.GetString(ValueKey(type), defaultValue);
        string digest = Prefs.GetString(DigestKey(type), string.Empty);
        return Digest(value) == digest ? value : defaultValue;
    }

    public void WriteConfig(string type, string value)
    {
        // Null becomes empty text before both writes, so the digest covers exactly what is stored.
        // Changing one key without the other makes the next read return the default.
        value ??= string.Empty;
        Prefs.SetString(ValueKey(type), value);
        Prefs.SetString(DigestKey(type), Digest(value));
    }

    /// <summary>
    /// Falls back twice: a failed digest yields the default's own text, which parses back to it,
    /// and a text with a valid digest that is no integer, such as "abc", gives the default too.
    /// </summary>
    public int ReadIntConfig(string type, int defaultValue) =>
        int.TryParse(ReadConfig(type, Text(defaultValue)), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public float ReadFloatConfig(string type, float defaultValue) =>
        float.TryParse(ReadConfig(type, Text(defaultValue)), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public bool ReadBoolConfig(string type, bool defaultValue) =>
        bool.TryParse(ReadConfig(type, Text(defaultValue)), out var v) ? v : defaultValue;

    public void WriteIntConfig(string type, int value) => WriteConfig(type, Text(value));
    public void WriteFloatConfig(string type, float value) => WriteConfig(type, Text(value));
    public void WriteBoolConfig(string type, bool value) => WriteConfig(type, Text(value));

    public void RemoveConfig(string type)
    {
        Prefs.DeleteKey(ValueKey(type));
        Prefs.DeleteKey(DigestKey(type));
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
    private static string Text(bool value) => value ? "True" : "False";

    /// <summary>
    /// Row and column are joined without a separator, which stays unambiguous only while columns
    /// have one digit: row 11, column 2 gives "asBallStatus112", and so would row 1, column 12.
    /// </summary>
    private static string GridType(int row, int column) => TypeASBallStatus + Text(row) + Text(column);

    /// <summary>Moves the older plain-key layout into digest-protected settings, once.</summary>
    /// <remarks>The older layout owned the whole store, so every key is deleted before the settings are written back.</remarks>
    public void MigrateCofig()
    {
        var prefs = Prefs;
        int best = prefs.GetInt("BestScore", 0);
        // A best score of 0 or none counts as no older data: nothing is moved or deleted.
        if (best == 0) return;
        string sound = Text(prefs.GetInt("Sound", 1));
        string ball = Text(prefs.GetInt("AutoSaveBall", 0));
        string score = Text(prefs.GetInt("AutoSaveScore", 0));
        string posX = Text(prefs.GetFloat("AutoSaveBallPosX", 0f));
        var grid = new int[_columnCount, GridColumns];
        for (int i = 0; i < _columnCount; i++)
            for (int j = 0; j < GridColumns; j++)
                grid[i, j] = prefs.GetInt("AS" + Text(i) + Text(j), 0);
        // Everything worth keeping must be in locals by now, because this also removes the old
        // keys just read.
        prefs.DeleteAll();
        WriteIntConfig(TypeScore, best);
        WriteConfig(TypeEffect, sound);
        WriteConfig(TypeASBall, ball);
        WriteConfig(TypeASScore, score);
        WriteConfig(TypeASBallPox, posX);
        for (int i = 0; i < _columnCount; i++)
            for (int j = 0; j < GridColumns; j++)
                WriteIntConfig(GridType(i, j), grid[i, j]);
    }

    public override void Create()
    {
        // On a first run the version reads "null", so migration is tried. The version is written
        // after it, since the migration's DeleteAll would erase it.
        if (ReadConfig(TypeVersion, "null") != CurVersion)
        {
            MigrateCofig();
            WriteConfig(TypeVersion, CurVersion);
        }
        // Going through the setter also writes the score back, so one that failed its digest is
        // stored as 0.
        BestScore = ReadIntConfig(TypeScore, 0);
    }

    public int GetASNumber(int row, int hang) => ReadIntConfig(GridType(row, hang), 0);

    public void SetASNumber(int row, int hang, int number) => WriteIntConfig(GridType(row, hang), number);

    /// <summary>
    /// Zeroes the saved round but keeps the best score. With the score at 0, IsGameContinue turns
    /// false. The grid takes 20 x 9 = 180 settings, hence 360 string writes.
    /// </summary>
    public void ClearAllData()
    {
        AutoSaveBall = 0;
        AutoSaveScore = 0;
        AutoSaveBallPosX = 0f;
        for (int i = 0; i < _columnCount; i++)
            for (int j = 0; j < GridColumns; j++)
                SetASNumber(i, j, 0);
    }

    public bool IsGameContinue => ReadIntConfig(TypeASScore, 0) > 0;

    /// <summary>
    /// Reads come from memory, and a write updates memory and store together. The setter does not
    /// compare, so a lower value replaces a higher one.
    /// </summary>
    public int BestScore
    {
        get => _bestScore;
        set
        {
            _bestScore = value;
            WriteIntConfig(TypeScore, value);
        }
    }

    public int AutoSaveBall { get => ReadIntConfig(TypeASBall, 0); set => WriteIntConfig(TypeASBall, value); }
    public int AutoSaveScore { get => ReadIntConfig(TypeASScore, 0); set => WriteIntConfig(TypeASScore, value); }
    /// <summary>
    /// The default of -1 tells "nothing saved" from a saved 0.
    /// </summary>
    public int AutoSaveCheckPoint { get => ReadIntConfig(TypeASCheckPoint, -1); set => WriteIntConfig(TypeASCheckPoint, value); }
    public int AutoSaveReliveTimes { get => ReadIntConfig(TypeASReliveTimes, 0); set => WriteIntConfig(TypeASReliveTimes, value); }
    public float AutoSaveBallPosX { get => ReadFloatConfig(TypeASBallPox, 0f); set => WriteFloatConfig(TypeASBallPox, value); }
    public int PlayTimeTrack { get => ReadIntConfig(TypePlayTime, 0); set => WriteIntConfig(TypePlayTime, value); }
    public bool IsRate { get => ReadBoolConfig(TypeIsRate, false); set => WriteBoolConfig(TypeIsRate, value); }

    public string Degree { get => Prefs.GetString("degree", string.Empty); set => Prefs.SetString("degree", value ?? string.Empty); }
    public int StarNum { get => Prefs.GetInt("starNum", 0); set => Prefs.SetInt("starNum", value); }
}
