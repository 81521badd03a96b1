namespace Bounce.Game;

/// <summary>How much of the screen a panel covers; nothing reads it yet.</summary>
public enum MPanelType
{
    Full = 0,
    Middle = 1,
    Top = 2,
    down = 3,
}
