namespace Bounce.Game;

/// <summary>Plays audio sheet rows for gameplay; the audio module installs the player when it exists.</summary>
public static class GameAudio
{
    /// <summary>Plays one audio row by id; null while no audio module runs (tests, tools).</summary>
    public static Action<int>? player;

    public static void Play(int audioId)
    {
        if (audioId != 0) player?.Invoke(audioId);
    }
}
