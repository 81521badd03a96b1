/*
 * Turns a trigger contact into one extra ball, a sound and an effect, then destroys the prop, with
 * isDestroyed making later contacts do nothing.
 */
using System.Numerics;
using Bounce.Engine.Physics2D;
using Bounce.Game.Play;
using Bounce.Game.World;

namespace Bounce.Game.Entities;

/// <summary>The prop that gives one new ball to the ball that passes through it.</summary>
public class AddBallProp : BaseProp
{
    public AddBallProp(int row, int column, GameScene? scene)
        : base(MyDefine.AddBallPropRow, row, column, MyDefine.AddBallProp, scene) { }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (isDestroyed) return;
        // A collider on LayerFailCheck earns no ball or sound, yet the prop still shows its effect
        // and goes.
        if (other.SceneObject.Layer != MyDefine.LayerFailCheck)
        {
            var p = other.Transform.Position;
            (_ownerScene as GamingScene)?.ballMgr?.AddNewBall(new Vector2(p.X, p.Y), false);
            if (_rowData is not null) GameAudio.Play(_rowData.hitaudio);
        }
        // Must come before DoDestroy, because the effect is skipped once isDestroyed is true.
        ShowNormalDeadEffect();
        DoDestroy();
    }

    public override void ShowNormalDeadEffect()
    {
        if (isDestroyed || _rowData is null) return;
        var p = transform?.Position ?? Vector3.Zero;
        (_ownerScene as GamingScene)?.PlayEffect(_rowData.hiteffect, new Vector2(p.X, p.Y));
    }

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        // Scale goes back to one before the base teardown, so the visual doesn't carry a changed
        // size into it.
        if (asyncGameObject is { } visual) visual.Transform.LocalScale = Vector3.One;
        base.DoDestroy();
    }
}
