
/*
 * Holds the shared numbers and names with which gameplay finds sheet rows, sounds, sprites and
 * physics layers. One number can stand under several names: 10001 is the play scene's key, the
 * square block's row and the default ball's key, so a constant only has meaning in the lookup it
 * belongs to. The game's own layer numbers come from LayerCollisionTable, which also decides what
 * collides.
 */
namespace Bounce.Game.Play;

/// <summary>Type ids, physics layers, audio rows and sprite names that gameplay shares.</summary>
public static class MyDefine
{
    public const int SquareBlock = 1;
    public const int DBSquareBlock = 2;
    public const int TriangleBlockBL = 3, TriangleBlockBR = 4, TriangleBlockTR = 5, TriangleBlockTL = 6;
    public const int ColumnBoomBlock = 7, DoubleBoomBlock = 8, RoundBoomBlock = 9, RowBoomBlock = 10;
    public const int RaycastPropR = 18, RaycastPropC = 19, RaycastPropCR = 20;
    public const int AddBallProp = 21;
    public const int ScatterProp = 24;

    /// <summary>
    /// GameAudio.Play takes row ids like these and ignores 0, so 0 cannot name a sound.
    /// </summary>
    public const int BUTTON_AUDIO = 10003;
    public const int DELINE_AUDIO = 10004;
    public const int GAMEOVER_AUDIO = 10006;
    public const int NEWRECORD_AUDIO = 10007;
    public const int BGM_AUDIO = 10008;

    public const string StartPathName = "bundle_resources/assets/vmodels/balls/ball_";
    public const string EndPathName = ".prefab";
    public const int EMPTY_SCENE_ID = 10000;

    public const string SOUND_ON = "btn_sound_on_home", SOUND_OFF = "btn_sound_off_medium";
    public const string MUSIC_ON = "btn_music_on_home", MUSIC_OFF = "btn_music_off_medium 2";
    public const string SOUND_ON_P = "btn_sound_on_other", SOUND_OFF_P = "btn_sound_off_medium_2";
    public const string MUSIC_ON_P = "btn_music_on_other", MUSIC_OFF_P = "btn_music_off_medium_2";
    public const int WATCH_AD_COIN = 20;
    /// <summary>The atlas of the game's interface sprites, the music and sound buttons among them.</summary>
    public const string GameAtlas = "Game_Atlas";

    /// <summary>
    /// Layers 0 and 5 are in no colliding pair, so LayerCollisionTable.Apply leaves them colliding
    /// with nothing.
    /// </summary>
    public const int LayerDefault = 0;
    public const int LayerUI = 5;
    /// <summary>
    /// ArrowLine shifts 1 by some of these to build its cast mask, so they must stay bit positions
    /// from 0 to 31.
    /// </summary>
    public const int LayerWall = LayerCollisionTable.LayerWall;
    public const int LayerDownWall = LayerCollisionTable.LayerDownWall;
    public const int LayerFailCheck = LayerCollisionTable.LayerFailCheck;
    public const int LayerBlock = LayerCollisionTable.LayerBlock;
    public const int LayerBall = LayerCollisionTable.LayerBall;
    public const int LayerBallPre = LayerCollisionTable.LayerBallPre;
    public const int LayerBallProp = LayerCollisionTable.LayerBallProp;
    public const int LayerBallRebound = LayerCollisionTable.LayerBallRebound;

    /// <summary>The play scene's row id, which is also the game model id of every saved-game key.</summary>
    public const int GameSceneKey = 10001;
    public const int SquareBlockRow = 10001;
    public const int AddBallPropRow = 10002;
    /// <summary>
    /// ArrowLine takes its visual's path from this row of the block sheet.
    /// </summary>
    public const int AimLineRow = 10021;
    public const int SparkEffect = 10003;
    public const int GameOverEffect = 10004;
    public const int DefaultBallKey = 10001;
}
