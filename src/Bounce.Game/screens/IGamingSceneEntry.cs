namespace Bounce.Game.Screens;

/// <summary>The root that can (re)enter the play scene; a screen that finds no play scene asks it through this.</summary>
public interface IGamingSceneEntry
{
    void EnterGamingScene();
}
