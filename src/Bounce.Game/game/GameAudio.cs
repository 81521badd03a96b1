using Zentrik.Core;


namespace Bounce.Game.Play;

/// <summary>Plays audio sheet rows for gameplay through the audio module of the running root component.</summary>
public static class GameAudio
{
    /// <summary>Plays one audio row by id; nothing plays while no audio module runs (a bare play scene), unless the engine's <see cref="GameContext.soundPlayer"/> listens.</summary>
    public static void Play(int audioId)
    {
        if (audioId == 0) return;
        if (GameContext.Current?.soundPlayer is { } player) player(audioId);
        else V.AudioModule()?.Play(audioId);
    }
}
