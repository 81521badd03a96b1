/*
 * Tests playback control by reading what an `AudioSource` sends to a recording device instead of
 * making sound. `Setup` connects host, device, listener and source; each test then calls the
 * source, steps frames and compares its state with the recorded commands. Commands such as `Play`
 * reach the device at once, while the play position moves only with frames. A frame lasts 1/60
 * second, and the frame after `Play` does not advance the position, which explains counts such as
 * 31 for half a second.
 */
using Bounce.Engine.Audio;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. The log is captured from the start so that
    /// tests can look for warnings.
    /// </summary>
    private static (HeadlessHost host, RecordingAudioDevice device, AudioListener listener, AudioSource source) Setup(float clipSeconds = 1f)
    {
        var host = new HeadlessHost();
        host.Log.StartCapture();
        var device = new RecordingAudioDevice(() => host.Engine.Time.FrameCount);
        host.Engine.GetSystem<AudioSystem>().SetDevice(device);
        var listener = new SceneObject("ears").AddComponent<AudioListener>();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Tone("beep", 440, clipSeconds, 8000);
        return (host, device, listener, source);
    }

    [Fact]
    public void Play_reaches_the_device_with_volume_times_master_and_pitch()
    {
        var (host, device, listener, source) = Setup();
        using var _ = host;
        listener.Volume = 0.5f;
        source.Volume = 0.8f;
        source.Pitch = 1.5f;
        source.Play();
        var start = Assert.Single(device.Starts());
        Assert.Equal(("speaker", "beep"), (start.Owner, start.Clip));
        Assert.Equal(0.4f, start.Volume, 5);
        Assert.Equal(1.5f, start.Pitch);
        Assert.True(source.IsPlaying);

        listener.Volume = 0.25f;
        // A later change of the master volume is sent with the next frame: 0.8 x 0.25 = 0.2.
        host.RunFrames(1);
        Assert.Equal(0.2f, device.Last("speaker", AudioCommand.Volume)!.Value.Volume, 5);
    }

    [Fact]
    public void A_once_clip_ends_after_its_length_scaled_by_pitch_and_a_loop_wraps()
    {
        var (host, device, _, source) = Setup(0.5f);
        using var __ = host;
        // At double pitch the 0.5 s clip lasts 0.25 s, or 15 advancing frames. After 14 the
        // position is 14 / 60 x 2 = 0.467, still inside; the next one reaches the end, stops the
        // source and rewinds it.
        source.Pitch = 2f;
        source.Play();
        host.RunFrames(1); // the start frame does not advance
        host.RunFrames(14);
        Assert.True(source.IsPlaying);
        Assert.Equal(14 / 60f * 2, source.PlayPosition, 3);
        host.RunFrames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.PlayPosition);
        Assert.NotNull(device.Last("speaker", AudioCommand.Stop));

        source.Loop = true;
        source.Play();
        host.RunFrames(1 + 20);
        Assert.True(source.IsPlaying);
        // 20 frames cover 0.667 s of clip, which wraps once to 0.167.
        Assert.Equal((20 / 60f * 2) % 0.5f, source.PlayPosition, 3);
    }

    [Fact]
    public void Pause_keeps_the_place_position_advances_at_time_scale_zero_and_stop_rewinds()
    {
        var (host, device, _, source) = Setup(2f);
        using var __ = host;
        // Audio must follow unscaled time, so the position still moves while game time stands
        // still.
        host.Engine.Time.TimeScale = 0;
        source.Play();
        host.RunFrames(31);
        Assert.Equal(0.5f, source.PlayPosition, 3);
        source.Pause();
        host.RunFrames(30);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.PlayPosition, 3);
        source.UnPause();
        // Resuming has no idle first frame, unlike `Play`: 30 frames add the full 0.5 s.
        host.RunFrames(30);
        Assert.Equal(1f, source.PlayPosition, 3);
        source.Stop();
        Assert.Equal(0, source.PlayPosition);
        Assert.False(source.IsPlaying);
        // Volume updates are left out because only the order of the control commands matters here.
        var commands = device.Records.Select(r => r.Command).Where(c => c != AudioCommand.Volume).ToArray();
        Assert.Equal(new[] { AudioCommand.Start, AudioCommand.Pause, AudioCommand.Resume, AudioCommand.Stop }, commands);
    }

    [Fact]
    public void Seeking_before_play_starts_there_and_is_clamped_to_the_clip()
    {
        var (host, device, _, source) = Setup(1f);
        using var __ = host;
        // Seeking past the end stops at the clip length, 1 s, and `Play` keeps the place that was
        // set instead of rewinding.
        source.PlayPosition = 5f;
        Assert.Equal(1f, source.PlayPosition);
        source.PlayPosition = 0.25f;
        source.Play();
        Assert.Equal(0.25f, device.Starts()[0].Position);
    }

    [Fact]
    public void Disabling_or_deactivating_stops_and_an_inactive_source_refuses_to_play()
    {
        var (host, device, _, source) = Setup();
        using var __ = host;
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Playing while disabled only logs a warning: the device still shows the single earlier
        // start.
        source.Play();
        Assert.Single(device.Starts());
        Assert.True(host.Log.Contains("cannot play", LogLevel.Warning));

        source.Enabled = true;
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, device.SoundingCount);
    }

    [Fact]
    public void Without_listener_sounds_are_silent_and_one_warning_says_so()
    {
        var (host, device, listener, source) = Setup();
        using var __ = host;
        // A disabled listener counts as none. Playing twice shows that the warning is not
        // repeated.
        listener.Enabled = false;
        source.Play();
        source.Play();
        Assert.All(device.Starts(), s => Assert.Equal(0f, s.Volume));
        Assert.Equal(1, host.Log.Count("No audio listener"));
    }

    [Fact]
    public void Changing_device_carries_playing_sources_over()
    {
        var (host, device, _, source) = Setup(2f);
        using var __ = host;
        source.Play();
        host.RunFrames(31);
        var second = new RecordingAudioDevice();
        host.Engine.GetSystem<AudioSystem>().SetDevice(second);
        // The new device gets a start at the current position, not at zero, and the old one must
        // fall silent so that the sound is not heard twice.
        var moved = Assert.Single(second.Starts());
        Assert.Equal(0.5f, moved.Position, 3);
        Assert.Equal(0, device.SoundingCount);
    }
}
