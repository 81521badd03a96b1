namespace Bounce.Game.Screens;

/// <summary>How much of the screen a panel covers: a Middle panel is a dialog, which hides the card of a Full screen beneath it.</summary>
public enum MPanelType
{
    Full = 0,
    Middle = 1,
    Top = 2,
    down = 3,
}
