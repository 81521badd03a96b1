using System.Numerics;

namespace Bounce.Game.Balls;

// Aiming with the keyboard or a gamepad: the aim turns from where it rests, the aim line shows it, a shot key fires.
public partial class BallMgr
{
    /// <summary>Where the keys' aim starts before it was ever turned: straight up.</summary>
    public const float KeyAimStart = 90f;

    // The keys' aim rests here between turns, so a player who found a good line keeps it.
    private float _keyAimZ = KeyAimStart;
    // Set once a key aimed; a finger on the field clears it. While set, the aim line waits at the keys' aim.
    private bool _keyAiming;
    private float _pendingTurn;
    private Vector2 _pendingStick;
    private bool _pendingShot;

    /// <summary>The keys own the aim: the aim line shows their angle whenever a shot can be aimed.</summary>
    public bool isKeyAiming => _keyAiming;

    /// <summary>The keys' aim in degrees, kept between turns.</summary>
    public float keyAimAngle => _keyAimZ;

    /// <summary>Asks for this frame's key aim: turn by degrees (positive: to the left), point along a pushed stick (zero: none), shoot.</summary>
    /// <remarks>Applied in the late update; asked while no shot can be aimed, it is dropped, so no press waits for the next turn.</remarks>
    public void KeyAim(float turnDegrees, Vector2 stick, bool shoot)
    {
        _pendingTurn += turnDegrees;
        if (stick != Vector2.Zero) _pendingStick = stick;
        _pendingShot |= shoot;
    }

    private void KeyAim2ShootBall()
    {
        float turn = _pendingTurn;
        var stick = _pendingStick;
        bool shoot = _pendingShot;
        _pendingTurn = 0f;
        _pendingStick = Vector2.Zero;
        _pendingShot = false;
        var scene = _gamingScene;
        if (scene is not { isReady: true } || _arrowLine is null || _arrowLine.isDestroyed) return;
        // A finger on the field takes the aim over; the keys take it back with their next press.
        if (scene.isTouching || _isReadyAngle)
        {
            _keyAiming = false;
            return;
        }
        if (!_keyAiming && turn == 0f && stick == Vector2.Zero && !shoot) return;
        _keyAiming = true;
        // The stick is a finger's offset from the launch point: the same angle rule, never downwards.
        if (stick != Vector2.Zero) _keyAimZ = Deal2CheckAngle(stick);
        _keyAimZ = Math.Clamp(_keyAimZ + turn, MinAngle, MaxAngle);
        _aimZ = _keyAimZ;
        _aimZList.Clear();
        ShowAim(true);
        if (_arrowLine.transform is { } t) t.Position = new Vector3(_ballCountUIPosition, 0f);
        _arrowLine.ShowMySelf(_aimZ, 0f, 0f);
        if (!shoot) return;
        ShootBall(_aimZ);
        _aimZ = 0f;
        ShowAim(false);
    }
}
