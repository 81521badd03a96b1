using Zentrik.Scenes;


namespace Bounce.Game.Scenes;

/// <summary>The game's scene load module: its launch loader is the game's.</summary>
public class MSceneLoaderModule : VSceneLoadModule
{
    public MSceneLoaderModule() : base(new MLaunchLoader()) { }

    public override void Initialize()
    {
        base.Initialize();
        // Registered for lookup by class; the instances that run are made where they are used.
        AddLogic(new MLaunchLoader(), true);
        AddLogic(new GamingSceneLoader(), true);
    }
}
