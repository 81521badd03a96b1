using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.Game.Balls;

// A late game shoots and lands hundreds of balls a second. Instead of a new ball (wrapper, machine,
// contact forwarding, pooled visual) per shot and a destruction per landing, a ball that came back
// waits hidden among its manager's spare balls and is shot again as it is.
public partial class Ball
{
    /// <summary>True while the ball waits, hidden, among its manager's spare balls.</summary>
    public bool isSpare { get; private set; }

    /// <summary>True for a ball that can wait among the spares: its visual, body and contact forwarding are there.</summary>
    internal bool canBeSpare => !isDestroyed && asyncGameObject is not null && _rigidBody2D is not null && _collision2DDivertor is not null;

    /// <summary>Takes the ball out of play: at rest like a destroyed ball, but hidden and kept whole.</summary>
    internal void Retire()
    {
        ResetForRest();
        wallCounter = 0;
        blockCounter = 0;
        gameobject?.SetActive(false);
        isSpare = true;
    }

    /// <summary>Brings a spare ball back as a freshly made one of the given kind, at its manager's origin.</summary>
    internal void Reuse(bool isNewBall, BallState state)
    {
        isSpare = false;
        _isNewBall = isNewBall;
        _ballState = state;
        _isDownBall = false;
        _needToShoot = false;
        picColor = Color.White;
        wallCounter = 0;
        blockCounter = 0;
        if (gameobject is { } wrapper)
        {
            wrapper.Transform.LocalPosition = Vector3.Zero;
            wrapper.SetActive(true);
        }
        if (asyncGameObject is not { } visual) return;
        visual.Transform.LocalPosition = Vector3.Zero;
        visual.Transform.LocalAngles = Vector3.Zero;
        visual.Transform.LocalScale = Vector3.One;
        PrepareArrived(visual);
    }
}
