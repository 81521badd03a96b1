using Zentrik;

namespace Bounce.Game;

/// <summary>The game's scene module; the play scene registers itself here through <see cref="playSceneFactory"/>.</summary>
public class MSceneModule : VSceneModule
{
    /// <summary>Makes the play scene; installed by the gameplay layer that defines it.</summary>
    public static Func<VScene>? playSceneFactory;

    public override void Initialize()
    {
        base.Initialize();
        if (playSceneFactory is { } make) AddLogic(make(), true);
    }
}
