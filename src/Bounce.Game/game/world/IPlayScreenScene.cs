using System.Numerics;
using Bounce.Game.Save;
using Zentrik.Core;

namespace Bounce.Game.World;

/// <summary>What the screens need from the play scene: its events, its layout numbers and the game actions.</summary>
/// <remarks>The play scene implements it; the screens find it as the scene module's current scene.</remarks>
public interface IPlayScreenScene
{
    event Action<int>? onChangeLevel;
    event Action<int, int, Vector2>? onBallCountChange;
    event Action<int>? onAddSpeedControll;
    event Action<bool, bool[]?>? onShowRecycleButton;
    event Action<int>? onCheckPoint;
    event Action? onClosedDeadWarning;

    bool isTouching { get; set; }

    /// <summary>Width and height of the world's rectangle on screen, in pixels.</summary>
    float uiRect_x { get; }
    float uiRect_y { get; }

    /// <summary>Vertical correction of the HUD, −1 until <see cref="CalculateUIOffset"/> has stored it.</summary>
    float uiOffsetY { get; set; }
    float CalculateUIOffset();

    /// <summary>The game camera's factor from screen pixels to world units.</summary>
    float pixel2WolrdUnit { get; }

    /// <summary>The keys' aim of this frame: turn it by degrees (positive: to the left), point it along a pushed stick (zero: none), shoot.</summary>
    void Deal2KeyAim(float turnDegrees, Vector2 stick, bool shoot);

    void Deal2UpdateGameUIInfo();
    void Deal2RecycleAllBalls();
    void Deal2OverGame();
    void RestartGame();
    void BackToStagePanel();

    /// <summary>Continues the saved game, starts from the checkpoint, or starts a new classic game of scene row <paramref name="sceneKey"/>.</summary>
    void RestoreClassicGame(int sceneKey);
}

/// <summary>Finds the play scene and the scene-wide facts the screens share.</summary>
public static class ScreenScene
{
    public const int GameModelId = 10001;

    public static IPlayScreenScene? Current => V.SceneMudule()?.currentScene as IPlayScreenScene;

    /// <summary>The flag every ad and rating rule takes: the rate prompt was shown, or the player rated.</summary>
    public static bool IsShownOrRated => DataRecord.IsShowRateBoard == 1 || DataRecord.IsRate;
}
