using Bounce.Engine.Core;

namespace Bounce.Engine.Audio;

/// <summary>Plays one clip at a time with its own volume, pitch and looping.</summary>
/// <remarks>
/// The play position runs on unscaled time times the pitch, so sounds go on while the game's time
/// scale is 0. A source that is disabled or whose object goes inactive stops.
/// </remarks>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f;
    private bool _loop, _playing, _paused, _justStarted;
    private double _position;
    private IAudioVoice? _voice;
    private IAudioDevice? _voiceDevice;
    private float _sentVolume = -1;

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Speed and tone factor, 0..4 (1 is normal).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, 4f);
            if (p == _pitch) return;
            _pitch = p;
            if (_playing) _voice?.SetPitch(p);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (_playing) _voice?.SetLoop(value);
        }
    }

    /// <summary>Starts the clip when the source is enabled on an active object.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>True while the clip sounds (not paused, not stopped, not finished).</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Play position in seconds; setting it seeks (clamped to the clip).</summary>
    public float PlayPosition
    {
        get => (float)_position;
        set
        {
            float len = _clip?.Length ?? 0;
            _position = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, len);
            if (_playing) _voice?.Seek((float)_position);
        }
    }

    /// <summary>Starts the clip from the beginning (or from <see cref="PlayPosition"/> when it was set while stopped).</summary>
    public void Play()
    {
        if (_clip is null) { Engine.Log.Warning($"Audio source on '{Name}' has no clip to play."); return; }
        if (!IsActiveAndEnabled) { Engine.Log.Warning($"Audio source on '{Name}' cannot play: it is disabled or its object is inactive."); return; }
        if (_playing) _position = 0;
        var system = Engine.GetSystem<AudioSystem>();
        var voice = VoiceFrom(system);
        float vol = _volume * system.MasterVolumeForPlay();
        _sentVolume = vol;
        voice.Start(_clip, (float)_position, _loop, vol, _pitch);
        _playing = true; _paused = false; _justStarted = true;
        system.AddPlaying(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        _voice?.Resume();
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        _position = 0;
        if (!_playing) return;
        _playing = false; _paused = false;
        _voice?.Stop();
    }

    /// <summary>Advances the play position; called by the audio system once per frame.</summary>
    /// <returns>False once the source is no longer playing.</returns>
    internal bool Advance(float unscaledDelta, float master)
    {
        if (!_playing) return false;
        float vol = _volume * master;
        if (vol != _sentVolume) { _sentVolume = vol; _voice?.SetVolume(vol); }
        if (_paused) return true;
        if (_justStarted) { _justStarted = false; return true; }
        float len = _clip?.Length ?? 0;
        _position += unscaledDelta * _pitch;
        if (_position < len) return true;
        if (_loop && len > 0)
        {
            _position %= len;
            return true;
        }
        _playing = false;
        _position = 0;
        _voice?.Stop();
        return false;
    }

    private IAudioVoice VoiceFrom(AudioSystem system)
    {
        if (_voice is null || !ReferenceEquals(_voiceDevice, system.Device))
        {
            _voice?.Dispose();
            _voiceDevice = system.Device;
            _voice = system.Device.CreateVoice(Name);
        }
        return _voice;
    }

    /// <summary>The device changed: the old voice is gone; a playing source goes on with the new one.</summary>
    internal void OnDeviceChanged(AudioSystem system)
    {
        _voice?.Dispose();
        _voice = null;
        if (!_playing || _clip is null) return;
        var v = VoiceFrom(system);
        v.Start(_clip, (float)_position, _loop, _sentVolume < 0 ? 0 : _sentVolume, _pitch);
        if (_paused) v.Pause();
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart && !_playing) Play();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnStart && Started && !_playing) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        _voice?.Dispose();
        _voice = null;
        Engine.FindSystem<AudioSystem>()?.RemovePlaying(this);
    }

    protected internal override void OnCloned(Component source)
    {
        // A clone plays on its own voice and starts silent, whatever the template was doing.
        _voice = null; _voiceDevice = null; _playing = false; _paused = false; _position = 0; _sentVolume = -1;
    }
}
