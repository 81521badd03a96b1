namespace Bounce.Game.Save;

/// <summary>Names of the fixed preference keys: a member's name is its key text.</summary>
public enum PlayerPrefsKey
{
    Wumbrel = 0,
    PresentBallKey = 1,
    ScoreRecord = 2,
    ReliveNum = 3,
    IsShowRateBoard = 4,
    IsRateFinish = 5,
    PlayTimeTrack = 6,
    BestScoreTrack = 7,
    isChooseAge = 8,
}
