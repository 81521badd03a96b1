/*
 * Sources enter the playing list through Play, and EndOfFrame advances each one with the frame's
 * unscaled time and the master volume, dropping those whose Advance returns false. A source
 * stopped in between keeps its slot until that pass. Enabled listeners sit in a second list, whose
 * first entry supplies the master volume. SetDevice moves the listed sources onto new voices;
 * other sources switch in their next Play.
 */
using Bounce.Engine.Core;

namespace Bounce.Engine.Audio;

/// <summary>Drives the audio sources once per frame and owns the sound device (silent until a host installs one).</summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly ActiveList<AudioSource> _playing = new();
    private readonly ActiveList<AudioListener> _listeners = new();
    private bool _warnedNoListener, _warnedManyListeners;

    public override int Order => SystemOrder.Audio;

    /// <summary>The device sounds go to; <see cref="NullAudioDevice"/> until a host sets another.</summary>
    public IAudioDevice Device { get; private set; } = new NullAudioDevice();

    /// <summary>Replaces the device; sources that are playing carry on with it.</summary>
    public void SetDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, Device)) return;
        var old = Device;
        // Set before the walk, because OnDeviceChanged creates its new voice from Device. The old
        // device is shut down after the walk, in which the listed sources dispose the voices they
        // had on it.
        Device = device;
        int n = _playing.BeginWalk();
        for (int i = 0; i < n; i++) _playing[i]?.OnDeviceChanged(this);
        _playing.EndWalk();
        try { old.Shutdown(); } catch (Exception e) { Engine.Log.Exception(e, "audio device shutdown"); }
    }

    /// <summary>The listener that hears, or null.</summary>
    public AudioListener? Listener
    {
        get
        {
            // Enabling order decides: with A then B enabled, disabling A lets B hear, and A
            // enabled again goes behind B.
            for (int i = 0; i < _listeners.Count; i++) if (_listeners[i] is { } l) return l;
            return null;
        }
    }

    /// <summary>Number of sources currently playing or paused.</summary>
    public int PlayingCount
    {
        get { int n = 0; for (int i = 0; i < _playing.Count; i++) if (_playing[i] is not null) n++; return n; }
    }

    internal void AddListener(AudioListener l)
    {
        _listeners.Add(l);
        if (Listener != l && !_warnedManyListeners)
        {
            _warnedManyListeners = true;
            Engine.Log.Warning($"More than one audio listener is enabled; only the first one ('{Listener?.Name}') hears.");
        }
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);
    internal void AddPlaying(AudioSource s) => _playing.Add(s);
    internal void RemovePlaying(AudioSource s) => _playing.Remove(s);

    private float Master => Listener?.Volume ?? 0f;

    /// <summary>
    /// Gives the same value as Master, but warns the first time a sound is played with no listener.
    /// </summary>
    internal float MasterVolumeForPlay()
    {
        var l = Listener;
        if (l is null && !_warnedNoListener)
        {
            _warnedNoListener = true;
            Engine.Log.Warning("No audio listener is enabled: sounds play silently.");
        }
        return l?.Volume ?? 0f;
    }

    protected internal override void EndOfFrame()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        float master = Master;
        int n = _playing.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var s = _playing[i];
            if (s is null) continue;
            // Removing during the walk only empties the slot, so n and the later indices still
            // hold.
            if (!s.Advance(dt, master)) _playing.Remove(s);
        }
        _playing.EndWalk();
        Device.Update();
    }

    protected internal override void Shutdown()
    {
        try { Device.Shutdown(); } catch (Exception e) { Engine.Log.Exception(e, "audio device shutdown"); }
    }
}
