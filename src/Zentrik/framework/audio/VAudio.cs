/*
 * Drives one audio source through the states of EAudioState. AttachClip asks the pool for the
 * clip, OnClipLoadComplete makes the unit Ready and usually starts it, and DoUpdate then shapes
 * the volume until the play time is over. Pause and Stop only change the state; the updates that
 * follow fade the sound out. Every ending leads to Sleeping, the state VAudioModule looks for when
 * it collects units, and Reset gives a held clip back to the pool.
 */
using Bounce.Engine.Audio;
using Bounce.Engine.Core;
using Zentrik.Core;
using Zentrik.Data;
using Zentrik.Pools;
using Zentrik.UI;

namespace Zentrik.Audio;

/// <summary>One playback unit: loads its row's clip through the audio pool and plays it with fades and a loop count.</summary>
/// <remarks>Fades and play time run on real time, so sounds fade while the game's time scale is 0.</remarks>
public class VAudio : VLogic
{
    /// <summary>
    /// Endless play is a very large loop count, so the end time in UpdatePlaying is still computed
    /// the same way.
    /// </summary>
    public const int InfiniteLoops = 9999;
    /// <summary>
    /// Halving would take long to reach 0, so fades end here: from volume 1, ten halvings give
    /// about 0.00098.
    /// </summary>
    private const float Silent = 0.001f;

    protected AudioSource _sources;
    protected AudioRowData? _config;
    protected float _totalPlayTime;
    /// <summary>
    /// Cleared when Pause or Stop arrives while the clip is loading; the clip then stops at Ready
    /// instead of playing.
    /// </summary>
    protected bool _playWhenLoaded = true;
    protected EAudioState _state = EAudioState.Sleeping;
    private readonly Action<string, object?, object[]?> _onClipLoaded;

    public VAudio()
    {
        _onClipLoaded = OnClipLoadComplete;
        // The root object is shared by the units, each adding its own source, which is why
        // DoDestroy removes the source and not the host.
        var host = VUITools.RootObject() ?? new SceneObject("VAudio");
        _sources = host.AddComponent<AudioSource>();
        _sources.Enabled = false;
    }

    public AudioSource sources => _sources;
    public AudioRowData? config => _config;
    public EAudioState state => _state;
    public float totalPlayTime => _totalPlayTime;

    /// <summary>Row volume times the global volume and the music or effect volume; 1 without a row.</summary>
    /// <remarks>The volume follows the channel the row plays on: every row played as music (any sound type but 1) takes the music volume.</remarks>
    public float targetVolume
    {
        get
        {
            // For a music row of volume 0.8 with global volume 0.5 and music volume 1, the result
            // is 0.4. A missing module counts as 1.
            if (_config is null) return 1f;
            var module = V.AudioModule();
            float global = module?.golbalVolume ?? 1f;
            float kind = module is null ? 1f : VAudioModule.IsMusic(_config) ? module.music_volume : module.effect_volume;
            return _config.volume * global * kind;
        }
    }

    private AudioClip? clip => _sources.Clip;

    /// <summary>Attaches a row and requests its clip; the same row again restarts it.</summary>
    public void AttachClip(AudioRowData? config)
    {
        // While the clip is still loading, Play finds no clip and returns; the pending load goes
        // on.
        if (config is not null && ReferenceEquals(config, _config))
        {
            Play(true);
            return;
        }
        if (_config is not null) Reset();
        _config = config;
        if (config is null)
        {
            _state = EAudioState.Sleeping;
            return;
        }
        // A unit recycled after a reset during loading must still play the sound it is now asked for.
        _playWhenLoaded = true;
        var random = GameEngine.CurrentOrNull?.Random;
        int draw = random is null ? 0 : random.Range(0, 10000);
        // The row's random value is a chance in ten thousand: with 2500, a draw of 2499 plays and
        // 2500 does not. The row stays attached to the sleeping unit until Reset.
        if (draw >= config.random)
        {
            _state = EAudioState.Sleeping;
            return;
        }
        // Writes the corrected count back to the row itself: -1 becomes 9999 and 0 becomes 1.
        if (config.loopCount < 0) config.loopCount = InfiniteLoops;
        config.loopCount = Math.Clamp(config.loopCount, 1, InfiniteLoops);
        _sources.Loop = config.loopCount > 1;
        // Set before the request, so that a pool answering within the call does not have its Ready
        // or Playing state overwritten.
        _state = EAudioState.Loading;
        var pool = V.Pool<VAudioPool>();
        if (pool is null)
        {
            FrameworkLog.Error("VAudioPool 不存在,无法加载音频:" + config.path);
            _state = EAudioState.Sleeping;
            return;
        }
        pool.GetAsset(config.path, _onClipLoaded);
    }

    public void OnClipLoadComplete(string path, object? asset, object[]? args)
    {
        // The unit was reset or given another row while this clip was loading. The clip is handed
        // straight back, as Reset had none to return at that time.
        if (_config is null || _config.path != path)
        {
            V.Pool<VAudioPool>()?.RetrieveAsset(asset);
            return;
        }
        var loaded = asset as AudioClip;
        _sources.Clip = loaded;
        if (loaded is null)
        {
            _state = EAudioState.Sleeping;
            return;
        }
        // Fades longer than the clip would overlap, so each gets half of it: a 2 second clip with
        // fades of 1.5 and 1 ends up with 1 and 1. The row keeps the new values.
        if (loaded.Length < _config.fadeInTime + _config.fadeOutTime)
        {
            _config.fadeInTime = loaded.Length * 0.5f;
            _config.fadeOutTime = loaded.Length * 0.5f;
        }
        _state = EAudioState.Ready;
        if (_playWhenLoaded) Play(true);
    }

    public void Play(bool rePlay)
    {
        // Covers loading and idle units, which hold no clip; the source stays disabled.
        if (clip is null) return;
        _sources.Enabled = true;
        switch (_state)
        {
            case EAudioState.Ready:
                if (!_sources.IsPlaying) _sources.Play();
                Rewind();
                _state = EAudioState.Playing;
                return;
            case EAudioState.Playing:
                if (rePlay) Rewind();
                return;
            case EAudioState.Pausing:
                // A pause may still be fading out, in which case the source has not stopped and a
                // change of state is enough.
                if (!_sources.IsPlaying) _sources.UnPause();
                break;
            case EAudioState.Stoping:
                if (!_sources.IsPlaying)
                {
                    if (_sources.PlayPosition != 0f) _sources.UnPause();
                    else _sources.Play();
                }
                break;
            default:
                return;
        }
        if (rePlay) Rewind();
        _state = EAudioState.Playing;
    }

    /// <summary>
    /// Both values must go back together, since fades and the end of play are computed from
    /// _totalPlayTime and not from the source's position.
    /// </summary>
    private void Rewind()
    {
        _sources.PlayPosition = 0f;
        _totalPlayTime = 0f;
    }

    public void Pause()
    {
        // The source keeps running here; DoUpdate halves the volume at each update and pauses it
        // once silent.
        if (_state == EAudioState.Playing) _state = EAudioState.Pausing;
        else if (_state == EAudioState.Loading) _playWhenLoaded = false;
    }

    public void Resume()
    {
        if (_state != EAudioState.Pausing) return;
        // The volume needs no repair, as UpdatePlaying sets it again at the next update.
        if (!_sources.IsPlaying) _sources.UnPause();
        _state = EAudioState.Playing;
    }

    public void Stop()
    {
        if (_state is EAudioState.Playing or EAudioState.Pausing) _state = EAudioState.Stoping;
        else if (_state == EAudioState.Loading) _playWhenLoaded = false;
    }

    /// <summary>Detaches the row and hands the clip back; the unit is idle afterwards.</summary>
    public virtual void Reset()
    {
        // During loading this clears _playWhenLoaded, and with _config set to null below, the late
        // clip is recognised as stale and returned.
        Stop();
        var held = clip;
        if (held is not null) V.Pool<VAudioPool>()?.RetrieveAsset(held);
        _sources.Stop();
        _sources.Clip = null;
        _sources.Pitch = 1f;
        _sources.Enabled = false;
        _state = EAudioState.Sleeping;
        _config = null;
        _totalPlayTime = 0f;
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        switch (_state)
        {
            case EAudioState.Playing: UpdatePlaying(); break;
            case EAudioState.Pausing:
                if (clip is null) break;
                if (_sources.Volume > Silent) _sources.Volume *= 0.5f;
                else if (_sources.IsPlaying) _sources.Pause();
                break;
            case EAudioState.Stoping:
                if (clip is null) break;
                if (_sources.Volume > Silent && _sources.IsPlaying) _sources.Volume *= 0.5f;
                else
                {
                    if (_sources.IsPlaying) _sources.Stop();
                    // Reset follows at the next update, through the InsideSleeping case.
                    _state = EAudioState.InsideSleeping;
                }
                break;
            case EAudioState.InsideSleeping:
                // UpdatePlaying can arrive here with the source still sounding, so it is faded out
                // before the unit is reset.
                if (clip is not null && _sources.IsPlaying)
                {
                    if (_sources.Volume > Silent) _sources.Volume *= 0.5f;
                    else _sources.Stop();
                }
                if (clip is null || !_sources.IsPlaying)
                {
                    _sources.Pitch = 1f;
                    Reset();
                }
                break;
        }
    }

    private void UpdatePlaying()
    {
        var row = _config;
        var held = clip;
        if (row is null || held is null) return;
        _totalPlayTime += GameEngine.Current.Time.UnscaledDeltaTime;
        float t = _totalPlayTime;
        // Total time over all loops: three loops of a 2 second clip last 6 seconds.
        float length = row.loopCount * held.Length;
        float v = targetVolume;
        // With a target of 0.8 and a 2 second fade-in, the volume at 0.5 seconds is 0.2. The
        // fade-out mirrors this against the remaining time. A fade time of 0 cannot cause a
        // division by zero, as neither fade condition then holds.
        if (row.fadeInTime > 0f && t <= row.fadeInTime) _sources.Volume = v * t / row.fadeInTime;
        else if (t + row.fadeOutTime > length && t < length) _sources.Volume = v * (length - t) / row.fadeOutTime;
        else if (t >= length)
        {
            _sources.Pitch = 0.1f;
            _state = EAudioState.InsideSleeping;
        }
        else if (_sources.Volume != v) _sources.Volume = v;
    }

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        if (EngineObject.IsAlive(_sources)) SceneObject.DestroyNow(_sources);
        base.DoDestroy();
    }
}
