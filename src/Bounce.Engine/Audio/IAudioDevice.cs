namespace Bounce.Engine.Audio;

/// <summary>What plays sound: a real mixer, silence, or a recorder in tests.</summary>
/// <remarks>
/// The engine keeps the authoritative play position of each source on its own clock; a device
/// only renders what it is told. So headless runs and tests see exactly what a player would.
/// </remarks>
public interface IAudioDevice
{
    /// <summary>A short name for logs ("null", "recording", "raylib").</summary>
    string Name { get; }

    /// <summary>Creates one voice; every audio source owns one.</summary>
    IAudioVoice CreateVoice(string owner);

    /// <summary>Called once per frame after the sources advanced (streaming devices refill here).</summary>
    void Update();

    /// <summary>Frees the device; voices are disposed before.</summary>
    void Shutdown();
}

/// <summary>One playing sound of a device.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="offsetSeconds"/>.</summary>
    void Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch);
    void Pause();
    void Resume();
    void Stop();
    void Seek(float seconds);
    /// <summary>Effective volume 0..1 (the source's volume times the listener's master volume).</summary>
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void SetLoop(bool loop);
}
