/*
 * Gives the engine's audio system a Raylib sound device, and leaves the system's current device in
 * place when none can be opened. Each voice the device creates owns one Raylib stream and a cursor
 * into its clip's samples. Starting a voice fills its stream; after that the device's Update must
 * keep being called, because it refills the halves that have played out. Voices share the device's
 * voice list and closed flag: disposing a voice takes it off the list, and once the device is shut
 * down no voice starts.
 */
using Bounce.Engine.Audio;
using Bounce.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Bounce.Engine.Raylib;

/// <summary>Connects the engine's audio system to the machine's sound device through Raylib.</summary>
public static class RaylibAudio
{
    /// <summary>Opens the sound device and makes it the engine's; without one, sound stays silent and one warning says so.</summary>
    /// <returns>True when a real device is in use.</returns>
    public static bool Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var system = engine.GetSystem<AudioSystem>();
        if (system.Device is RaylibAudioDevice) return true;
        try
        {
            // Streams loaded later take this half-buffer size, which has to agree with the
            // ChunkFrames that Push writes at a time.
            RL.SetAudioStreamBufferSizeDefault(RaylibAudioDevice.ChunkFrames);
            // Without a sound card the libraries below print a screen of their own failures; the warning below says it once.
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            using (new QuietStandardError()) RL.InitAudioDevice();
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            if (!RL.IsAudioDeviceReady())
            {
                engine.Log.Warning("No sound device could be opened: the game runs silently.");
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            engine.Log.Warning($"No sound device could be opened ({e.Message}): the game runs silently.");
            return false;
        }
        system.SetDevice(new RaylibAudioDevice());
        return true;
    }
}

/// <summary>Plays each voice through its own Raylib audio stream, fed with the clip's float samples every frame.</summary>
/// <remarks>Streams rather than loaded sounds, because a stream can start anywhere, loop seamlessly and seek.</remarks>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per stream half-buffer: about 46 ms at 44.1 kHz, more than a 60 Hz frame.</summary>
    public const int ChunkFrames = 2048;

    private readonly List<StreamVoice> _voices = new();
    private bool _closed;

    public string Name => "raylib";

    public IAudioVoice CreateVoice(string owner)
    {
        var v = new StreamVoice(this);
        _voices.Add(v);
        return v;
    }

    public void Update()
    {
        if (_closed) return;
        for (int i = 0; i < _voices.Count; i++) _voices[i].Refill();
    }

    public void Shutdown()
    {
        if (_closed) return;
        // Loops over a copy because each Dispose removes its voice from _voices. _closed is set
        // only at the end, since Dispose skips unloading the stream once it is true.
        foreach (var v in _voices.ToArray()) v.Dispose();
        _voices.Clear();
        RL.CloseAudioDevice();
        _closed = true;
    }

    private sealed class StreamVoice : IAudioVoice
    {
        private readonly RaylibAudioDevice _device;
        /// <summary>
        /// Interleaved samples, with room for 8 channels; a stereo clip uses the first 4096 floats.
        /// </summary>
        private readonly float[] _chunk = new float[ChunkFrames * 8];
        private Raylib_cs.AudioStream _stream;
        private bool _hasStream;
        private int _rate, _channels;
        private AudioClip? _clip;
        /// <summary>
        /// The next clip frame to push, counted in frames rather than floats, so it runs ahead of
        /// what is being heard.
        /// </summary>
        private int _cursor;
        private bool _loop, _active;

        public StreamVoice(RaylibAudioDevice device) { _device = device; }

        public void Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch)
        {
            if (_device._closed) return;
            // A stream's rate and channel count are fixed when it is loaded, so it is reused only
            // for a clip that matches both.
            if (!_hasStream || _rate != clip.SampleRate || _channels != clip.Channels)
            {
                Release();
                _stream = RL.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
                _hasStream = RL.IsAudioStreamValid(_stream);
                if (!_hasStream) return;
                _rate = clip.SampleRate; _channels = clip.Channels;
            }
            else RL.StopAudioStream(_stream);
            _clip = clip; _loop = loop; _active = true;
            // An offset of 0.5 s at 44100 Hz starts at frame 22050; one past the end starts at
            // clip.Frames, where Push wraps or writes silence.
            _cursor = Math.Clamp((int)(offsetSeconds * clip.SampleRate), 0, clip.Frames);
            RL.SetAudioStreamVolume(_stream, volume);
            RL.SetAudioStreamPitch(_stream, SafePitch(pitch));
            // Filled before playing, so the stream does not begin on an empty buffer.
            Refill();
            RL.PlayAudioStream(_stream);
        }

        private static float SafePitch(float p) => Math.Max(0.05f, p);

        public void Refill()
        {
            if (!_hasStream || !_active || _clip is null) return;
            // Both halves may be free after a start or a stall.
            for (int n = 0; n < 2 && RL.IsAudioStreamProcessed(_stream); n++) Push();
        }

        private unsafe void Push()
        {
            var clip = _clip!;
            int ch = _channels;
            var src = clip.Samples;
            int frames = clip.Frames;
            int written = 0;
            // A looping clip of 1500 frames with the cursor at 1000 gives 500, then 1500, then 48
            // frames, which leaves the cursor at 48 with no gap at the seam.
            while (written < ChunkFrames)
            {
                if (_cursor >= frames)
                {
                    // An empty clip must not wrap, or take would stay 0 and the loop would never
                    // end. The rest is cleared because _chunk still holds the previous push.
                    if (_loop && frames > 0) _cursor = 0;
                    else { Array.Clear(_chunk, written * ch, (ChunkFrames - written) * ch); break; }
                }
                int take = Math.Min(ChunkFrames - written, frames - _cursor);
                src.Slice(_cursor * ch, take * ch).CopyTo(_chunk.AsSpan(written * ch));
                _cursor += take;
                written += take;
            }
            fixed (float* p = _chunk) RL.UpdateAudioStream(_stream, p, ChunkFrames);
        }

        public void Pause() { if (_hasStream) RL.PauseAudioStream(_stream); }
        public void Resume() { if (_hasStream) RL.ResumeAudioStream(_stream); }

        public void Stop()
        {
            _active = false;
            if (_hasStream) RL.StopAudioStream(_stream);
        }

        public void Seek(float seconds)
        {
            if (_clip is null) return;
            // Only the cursor moves: halves already queued play first, up to about 93 ms at 44.1
            // kHz and normal pitch.
            _cursor = Math.Clamp((int)(seconds * _clip.SampleRate), 0, _clip.Frames);
        }

        public void SetVolume(float volume) { if (_hasStream) RL.SetAudioStreamVolume(_stream, volume); }
        public void SetPitch(float pitch) { if (_hasStream) RL.SetAudioStreamPitch(_stream, SafePitch(pitch)); }
        public void SetLoop(bool loop) => _loop = loop;

        private void Release()
        {
            if (!_hasStream) return;
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            _hasStream = false;
        }

        public void Dispose()
        {
            _active = false;
            if (!_device._closed) Release();
            _device._voices.Remove(this);
        }
    }
}
