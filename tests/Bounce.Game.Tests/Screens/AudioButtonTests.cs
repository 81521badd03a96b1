/*
 * Drives the volume buttons by real taps and compares three things: the audio module's volumes,
 * the sprite on the button and the volume of the playing music source. Open brings a started
 * RealGame to one of three screens and hands back its buttons, images and expected sprite names in
 * one shape, so a single theory covers all three. The volumes must be set before Open, because the
 * sprites are first checked as the screen shows them on opening.
 */
using Bounce.Engine.UI;
using Bounce.Game.Tests.Flow;
using Zentrik;

namespace Bounce.Game.Tests.Screens;

/// <summary>The music and sound buttons of the home, pause and game-over screens, pressed in the real game on the shipped content.</summary>
public sealed class AudioButtonTests
{
    public enum Screen { Home, Pause, Over }

    /// <summary>Opens the screen and returns its music and sound buttons with their images.</summary>
    private static (Button Music, Image MusicImage, Button Sound, Image SoundImage, string MusicOn, string MusicOff, string SoundOn, string SoundOff) Open(RealGame game, Screen screen)
    {
        switch (screen)
        {
            case Screen.Home:
            {
                // The home view's images are fetched from the buttons' own scene objects, and home
                // uses sprite names without the _P ending of the other two screens.
                var mv = game.WaitOpen<MHomePanel>().MV!;
                return (mv.music_button!, mv.music_button!.SceneObject.GetComponent<Image>()!, mv.sound_button!, mv.sound_button!.SceneObject.GetComponent<Image>()!,
                    MyDefine.MUSIC_ON, MyDefine.MUSIC_OFF, MyDefine.SOUND_ON, MyDefine.SOUND_OFF);
            }
            case Screen.Pause:
            {
                // The pause button belongs to the in-game HUD, so a game has to be running first.
                game.Tap(game.Play().MV!.pause_button);
                var mv = game.WaitOpen<MPausePanel>().MV!;
                return (mv.music_button!, mv.music_image!, mv.sound_button!, mv.sound_image!,
                    MyDefine.MUSIC_ON_P, MyDefine.MUSIC_OFF_P, MyDefine.SOUND_ON_P, MyDefine.SOUND_OFF_P);
            }
            default:
            {
                game.Play();
                // Ends the game directly, so the test need not play until it is lost.
                game.Scene.Deal2OverGame();
                var mv = game.WaitOpen<MOverPanel>().MV!;
                return (mv.music_button!, mv.music_image!, mv.sound_button!, mv.sound_image!,
                    MyDefine.MUSIC_ON_P, MyDefine.MUSIC_OFF_P, MyDefine.SOUND_ON_P, MyDefine.SOUND_OFF_P);
            }
        }
    }

    [Theory]
    [InlineData(Screen.Home)]
    [InlineData(Screen.Pause)]
    [InlineData(Screen.Over)]
    public void A_volume_of_0_3_goes_to_0_then_to_1_and_the_button_shows_it(Screen screen)
    {
        using var game = new RealGame();
        var audio = V.AudioModule()!;
        audio.music_volume = 0.3f;
        audio.effect_volume = 0.3f;
        var b = Open(game, screen);
        // The screen shows the volumes as they are when it opens: above 0 is on.
        Assert.Equal(b.MusicOn, b.MusicImage.Sprite?.Name);
        Assert.Equal(b.SoundOn, b.SoundImage.Sprite?.Name);

        // A tap mutes any volume above 0 and sets a muted one to 1. The earlier level is not
        // remembered: 0.3 goes to 0 and then to 1, not back to 0.3.
        game.Tap(b.Music);
        Assert.Equal((0f, 0.3f), (audio.music_volume, audio.effect_volume));
        Assert.Equal(b.MusicOff, b.MusicImage.Sprite?.Name);
        game.Tap(b.Music);
        Assert.Equal((1f, 0.3f), (audio.music_volume, audio.effect_volume));
        Assert.Equal(b.MusicOn, b.MusicImage.Sprite?.Name);

        // Music stays at 1 through both sound taps, which shows that the two volumes are
        // independent.
        game.Tap(b.Sound);
        Assert.Equal((1f, 0f), (audio.music_volume, audio.effect_volume));
        Assert.Equal(b.SoundOff, b.SoundImage.Sprite?.Name);
        game.Tap(b.Sound);
        Assert.Equal((1f, 1f), (audio.music_volume, audio.effect_volume));
        Assert.Equal(b.SoundOn, b.SoundImage.Sprite?.Name);
        // The choice is kept for the next start.
        Assert.Equal(1f, game.Prefs.GetFloat(nameof(EPlayerPrefs.Music_volume), -1f));
        // The fallback of -1 tells a missing entry apart from a saved volume, which lies between 0
        // and 1 here.
        Assert.Equal(1f, game.Prefs.GetFloat(nameof(EPlayerPrefs.Effect_volume), -1f));
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void The_music_button_silences_the_shipped_music_and_the_sound_button_leaves_it_playing()
    {
        using var game = new RealGame();
        var home = game.WaitOpen<MHomePanel>().MV!;
        var audio = V.AudioModule()!;
        var music = audio.currentMusic;
        Assert.NotNull(music);
        Assert.Equal(MyDefine.BGM_AUDIO, music!.config!.key);
        // Past the fade-in the music plays at its row's volume.
        game.Frames(90);
        // The expected level comes from the music's own config row, so a change to the shipped
        // volume does not break the test.
        float full = music.config.volume;
        Assert.Equal(full, music.sources.Volume, 3);

        game.Tap(home.sound_button);
        // Gives the change two frames to reach the source before its volume is read.
        game.Frames(2);
        Assert.Equal(0f, audio.effect_volume);
        Assert.Equal(full, music.sources.Volume, 3);

        game.Tap(home.music_button);
        game.Frames(2);
        Assert.Equal(0f, audio.music_volume);
        Assert.Equal(0f, music.sources.Volume, 3);

        game.Tap(home.music_button);
        game.Frames(2);
        // The same music object is read throughout, so unmuting has to bring back the row's volume
        // on the source that was muted.
        Assert.Equal(full, music.sources.Volume, 3);
    }
}
