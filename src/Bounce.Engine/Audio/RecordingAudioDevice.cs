namespace Bounce.Engine.Audio;

/// <summary>What a voice was told to do.</summary>
public enum AudioCommand { Start, Pause, Resume, Stop, Seek, Volume, Pitch, Loop }

/// <summary>One command a recording device received, with the voice's settings right after it.</summary>
public readonly record struct AudioRecord(int Frame, string Owner, AudioCommand Command, string Clip, float Volume, float Pitch, bool Loop, float Position);

/// <summary>A silent device that records every command, for tests of what was played, how loud and how fast.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioRecord> _records = new();
    private readonly List<Voice> _voices = new();
    private readonly Func<int> _frame;

    /// <param name="frame">Tells the current frame number for the records (0 when not given).</param>
    public RecordingAudioDevice(Func<int>? frame = null) { _frame = frame ?? (static () => 0); }

    public string Name => "recording";

    public IReadOnlyList<AudioRecord> Records => _records;

    /// <summary>The records of clips that were started, in order.</summary>
    public List<AudioRecord> Starts()
    {
        var l = new List<AudioRecord>();
        foreach (var r in _records) if (r.Command == AudioCommand.Start) l.Add(r);
        return l;
    }

    /// <summary>Voices that are sounding now (started, not paused or stopped).</summary>
    public int SoundingCount { get { int n = 0; foreach (var v in _voices) if (v.Sounding) n++; return n; } }

    /// <summary>The last record of a command from a given owner, or null.</summary>
    public AudioRecord? Last(string owner, AudioCommand command)
    {
        for (int i = _records.Count - 1; i >= 0; i--)
            if (_records[i].Owner == owner && _records[i].Command == command) return _records[i];
        return null;
    }

    public void Clear() => _records.Clear();

    public IAudioVoice CreateVoice(string owner)
    {
        var v = new Voice(this, owner);
        _voices.Add(v);
        return v;
    }

    public void Update() { }
    public void Shutdown() { foreach (var v in _voices) v.Sounding = false; }

    private sealed class Voice : IAudioVoice
    {
        private readonly RecordingAudioDevice _device;
        private readonly string _owner;
        private string _clip = "";
        private float _volume = 1, _pitch = 1, _position;
        private bool _loop;
        public bool Sounding;

        public Voice(RecordingAudioDevice device, string owner) { _device = device; _owner = owner; }

        private void Note(AudioCommand c) =>
            _device._records.Add(new AudioRecord(_device._frame(), _owner, c, _clip, _volume, _pitch, _loop, _position));

        public void Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch)
        {
            _clip = clip.Name; _position = offsetSeconds; _loop = loop; _volume = volume; _pitch = pitch;
            Sounding = true;
            Note(AudioCommand.Start);
        }

        public void Pause() { Sounding = false; Note(AudioCommand.Pause); }
        public void Resume() { Sounding = true; Note(AudioCommand.Resume); }
        public void Stop() { Sounding = false; Note(AudioCommand.Stop); }
        public void Seek(float seconds) { _position = seconds; Note(AudioCommand.Seek); }
        public void SetVolume(float volume) { _volume = volume; Note(AudioCommand.Volume); }
        public void SetPitch(float pitch) { _pitch = pitch; Note(AudioCommand.Pitch); }
        public void SetLoop(bool loop) { _loop = loop; Note(AudioCommand.Loop); }
        public void Dispose() { Sounding = false; _device._voices.Remove(this); }
    }
}
