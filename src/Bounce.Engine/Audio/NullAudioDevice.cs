/*
 * Accepts every audio call and does nothing, while AudioSource still counts its own play position,
 * so game logic runs the same without sound.
 */
namespace Bounce.Engine.Audio;

/// <summary>A device that plays nothing: headless runs and machines without a sound card.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public string Name => "null";
    public IAudioVoice CreateVoice(string owner) => SilentVoice.Instance;
    public void Update() { }
    public void Shutdown() { }

    private sealed class SilentVoice : IAudioVoice
    {
        /// <summary>
        /// One voice can serve all sources because it holds no state, and disposing it changes
        /// nothing for the others.
        /// </summary>
        public static readonly SilentVoice Instance = new();
        public void Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch) { }
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
        public void Seek(float seconds) { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void SetLoop(bool loop) { }
        public void Dispose() { }
    }
}
