using System.Globalization;

namespace Bounce.Game.Flow;

/// <summary>What the automatic player has done and where its game stands, for the run's summary line and for tests.</summary>
/// <param name="Field">A digest of the live field (<see cref="BotPlayer.FieldDigest"/>): two runs that play the same game end on the same digest.</param>
public sealed record BotFigures(int Turns, int Games, int Score, int Best, int Balls, int Revives, int GameOvers, uint Field)
{
    /// <summary>The figures as the summary line writes them: <c>turns=… games=… … field=8 hex digits</c>.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"turns={Turns} games={Games} score={Score} best={Best} balls={Balls} revives={Revives} game_overs={GameOvers} field={Field:x8}");
}
