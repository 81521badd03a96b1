using Bounce.Engine.Core;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Bounce.Game.Play;
using Zentrik.Core;
using Zentrik.Pools;

namespace Bounce.Game.Screens;

/// <summary>The music and sound toggles shared by the home, pause and game-over screens.</summary>
/// <remarks>A toggle goes to 0 when the volume is above 0 and to 1 otherwise, so a volume of 0.3 never comes back.</remarks>
public sealed class AudioButtons
{
    private readonly Sprite? _soundOn, _soundOff, _musicOn, _musicOff;
    private Button? _musicButton, _soundButton;
    public Image? musicImage;
    public Image? soundImage;

    public AudioButtons(string soundOn, string soundOff, string musicOn, string musicOff)
    {
        var atlas = V.Pool<VAtlasPool>();
        _soundOn = atlas?.GetSprite(MyDefine.GameAtlas, soundOn);
        _soundOff = atlas?.GetSprite(MyDefine.GameAtlas, soundOff);
        _musicOn = atlas?.GetSprite(MyDefine.GameAtlas, musicOn);
        _musicOff = atlas?.GetSprite(MyDefine.GameAtlas, musicOff);
    }

    public static void PlayClick() => V.AudioModule()?.Play(MyDefine.BUTTON_AUDIO);

    /// <summary>Makes the two buttons toggle music and sound (each press clicks first); undone by <see cref="Unbind"/>.</summary>
    public void Bind(Button? music, Button? sound)
    {
        _musicButton = music;
        _soundButton = sound;
        music?.OnClick.AddListener(OnMusicPressed);
        sound?.OnClick.AddListener(OnSoundPressed);
    }

    public void Unbind()
    {
        _musicButton?.OnClick.RemoveListener(OnMusicPressed);
        _soundButton?.OnClick.RemoveListener(OnSoundPressed);
        _musicButton = _soundButton = null;
    }

    private void OnMusicPressed(Button _) { PlayClick(); ToggleMusic(); }

    private void OnSoundPressed(Button _) { PlayClick(); ToggleSound(); }

    public void ToggleMusic()
    {
        var audio = V.AudioModule();
        if (audio is null) return;
        audio.music_volume = audio.music_volume > 0 ? 0 : 1;
        Refresh();
    }

    public void ToggleSound()
    {
        var audio = V.AudioModule();
        if (audio is null) return;
        audio.effect_volume = audio.effect_volume > 0 ? 0 : 1;
        Refresh();
    }

    public void Refresh()
    {
        var audio = V.AudioModule();
        if (audio is null) return;
        if (EngineObject.IsAlive(musicImage)) musicImage.Sprite = audio.music_volume > 0 ? _musicOn : _musicOff;
        if (EngineObject.IsAlive(soundImage)) soundImage.Sprite = audio.effect_volume > 0 ? _soundOn : _soundOff;
    }
}
