namespace Bounce.Game;

/// <summary>Names of the music and sound button sprites in the game atlas; the home screen has its own set.</summary>
public static class ScreenSprites
{
    public const string GameAtlas = "Game_Atlas";

    public const string SOUND_ON = "btn_sound_on_home";
    public const string SOUND_OFF = "btn_sound_off_medium";
    public const string MUSIC_ON = "btn_music_on_home";
    public const string MUSIC_OFF = "btn_music_off_medium 2";

    public const string SOUND_ON_P = "btn_sound_on_other";
    public const string SOUND_OFF_P = "btn_sound_off_medium_2";
    public const string MUSIC_ON_P = "btn_music_on_other";
    public const string MUSIC_OFF_P = "btn_music_off_medium_2";

    public const int BUTTON_AUDIO = 10003;
}
