using Zentrik.Scenes;


namespace Bounce.Game.Scenes;

/// <summary>The game's scene module: registers the play scene that its root hands in.</summary>
public class MSceneModule : VSceneModule
{
    private readonly Func<VScene>? _makePlayScene;

    /// <param name="makePlayScene">Makes the play scene registered on initialisation; none when null.</param>
    public MSceneModule(Func<VScene>? makePlayScene = null) => _makePlayScene = makePlayScene;

    public override void Initialize()
    {
        base.Initialize();
        if (_makePlayScene is { } make) AddLogic(make(), true);
    }
}
