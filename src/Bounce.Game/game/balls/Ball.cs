/*
 * Carries one ball from launch to return. ShootInGame only records a launch and DoUpdate applies
 * it once there is a body; in flight OnContact counts hits, and NeedToDown switches the ball to
 * rolling towards an aim point. On arrival Deal2BallDie reports to the BallMgr, which may end the
 * volley, and the ball is then kept as a spare or destroyed. The body, trail and animation fields
 * stay null until InitGameObject finds them on the arrived visual, so the code that uses them must
 * allow for null.
 */
using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Physics2D;
using Bounce.Engine.Rendering;
using Bounce.Game.Data;
using Bounce.Game.Entities;
using Bounce.Game.Play;
using Bounce.Game.World;
using Zentrik.Core;
using Zentrik.Pools;
using Zentrik.Scenes;

namespace Bounce.Game.Balls;

/// <summary>One ball on the field with its 2D body: launched by one force, rolled back to the launch point when it returns.</summary>
public partial class Ball : BounceEntity
{
    /// <summary>
    /// Divides the launch force, so a lower mass makes a shot faster for the same row speed. A new
    /// ball's fall speed is set directly and does not depend on it.
    /// </summary>
    public const float BallMass = 0.01f;
    /// <summary>
    /// RollSpeed is a share of the remaining distance per second, not units per second. Such a roll
    /// only creeps up on its target, so RollArriveDistance decides when it counts as there.
    /// </summary>
    public const float RollSpeed = 6f, RollArriveDistance = 0.05f;
    public const float WallNudge = 0.1f;
    public const int VerticalBounceLimit = 4;

    protected BallRowData? _rowData;
    protected CircleCollider? _ccollider2D;
    protected Body2D? _rigidBody2D;
    protected VCollision2DDivertor? _collision2DDivertor;
    protected TrailRenderer? _trailRenderer;
    protected ClipPlayer? _animation;
    /// <summary>
    /// The row's speed: the size of the launch force, and half the fall speed of a new ball.
    /// </summary>
    protected float _force;
    protected Vector2 _aimPosition;
    protected bool _isDownBall;
    protected bool _isNewBall;
    public Color picColor = Color.White;
    protected BallMgr? _ballMgr;
    /// <summary>
    /// Wall contacts in a row; a contact with another layer sets it back to 0.
    /// </summary>
    public int wallCounter;
    /// <summary>
    /// Block contacts in a row without sideways speed; wall contacts in between leave it as it is.
    /// </summary>
    public int blockCounter;
    protected bool _needToShoot;
    protected Vector2 _shootForce;
    protected Vector2 _shootPosition;
    protected BallState _ballState;
    private readonly Action<Contact2D> _onContact;

    /// <summary>
    /// An unknown key leaves _rowData null: no visual is loaded, _force stays 0, and
    /// BallMgr.TakeBack refuses the ball because its key cannot match.
    /// </summary>
    public Ball(GameScene? scene, BallMgr? ballMgr, int key, bool isNewBall, BallState state) : base(0, 0, scene)
    {
        _onContact = OnContact;
        _ballMgr = ballMgr;
        _ballState = state;
        _isNewBall = isNewBall;
        _rowData = V.SheetData<BallSheetData>(string.Empty)?.GetRowData(key);
        if (_rowData is null) return;
        LoadGameObject(_rowData.resPath, false);
        _force = _rowData.speed;
    }

    public const string NormalAtlas = "Ball_Atlas";
    public const string TintAtlas = "Ball_bw_Atlas";

    // Every ball of a volley asks for its skin's sprite when it is shot and when it dies; each ball cuts its
    // name once per skin path (pooled balls keep theirs), not on every ask.
    private string? _skinPath;
    private string _skinName = string.Empty;

    /// <summary>The skin's name: its short path without the ball prefix and the suffix.</summary>
    public string skinName
    {
        get
        {
            var path = _rowData?.resPath ?? string.Empty;
            // Comparing references is enough: an equal path in another string object only costs
            // one more cut. _skinPath starts null, so the first ask cuts even an empty path.
            if (!ReferenceEquals(path, _skinPath))
            {
                _skinName = SkinNameOf(path);
                _skinPath = path;
            }
            return _skinName;
        }
    }

    /// <summary>
    /// Prefix and suffix are cut independently, so a path with only one of them loses just that
    /// one, and a path with neither comes back whole.
    /// </summary>
    internal static string SkinNameOf(string resPath)
    {
        var name = resPath;
        if (name.StartsWith(MyDefine.StartPathName, StringComparison.Ordinal)) name = name[MyDefine.StartPathName.Length..];
        if (name.EndsWith(MyDefine.EndPathName, StringComparison.Ordinal)) name = name[..^MyDefine.EndPathName.Length];
        return name;
    }

    private Sprite? SkinSprite(string atlas) => V.Pool<VAtlasPool>()?.GetSprite(atlas, skinName);

    public BallRowData? rowData => _rowData;
    public Body2D? rigidbody2D => _rigidBody2D == null ? null : _rigidBody2D;
    public bool isNewBall => _isNewBall;
    public BallState ballState => _ballState;
    public bool isDownBall => _isDownBall;
    public bool needToShoot => _needToShoot;

    /// <summary>The ball's place in the world: its visual's when it has arrived, else its wrapper's.</summary>
    public Vector2 position
    {
        get
        {
            var t = asyncGameObject?.Transform ?? transform;
            var p = t?.Position ?? Vector3.Zero;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>
    /// Without a body only an error is logged, and the ball can then never launch, because DoUpdate
    /// waits for one.
    /// </summary>
    public override void InitGameObject()
    {
        base.InitGameObject();
        var visual = asyncGameObject;
        if (visual is null) return;
        // Lets the manager find this ball from the visual's transform without walking its
        // entities.
        _ballMgr?.NoteVisual(this, visual.Transform);
        _trailRenderer = visual.GetComponentInChildren<TrailRenderer>(true);
        _rigidBody2D = visual.GetComponentInChildren<Body2D>(true);
        _ccollider2D = visual.GetComponentInChildren<CircleCollider>(true);
        if (_rigidBody2D is null) V.EngineOrNull()?.Log.Error("这个球球没有设置刚体！");
        // Has to follow the trail and body lookups above, since it works on those fields.
        PrepareArrived(visual);
        _animation = visual.GetComponentInChildren<ClipPlayer>(true);
        if (_animation is null) V.EngineOrNull()?.Log.Error("这个球球没有设置Animation！");
        if (_ccollider2D is not null)
        {
            _collision2DDivertor = _ccollider2D.SceneObject.AddComponent<VCollision2DDivertor>();
            _collision2DDivertor.onCollisionEnter2D += _onContact;
        }
    }

    public override void CleanGameObject()
    {
        // Done before the base cleanup, because the visual's transform is the key of the manager's
        // entry.
        if (asyncGameObject is { } visual) _ballMgr?.ForgetVisual(this, visual.Transform);
        base.CleanGameObject();
    }

    /// <summary>What an arrived visual needs before every flight: the waiting layer, no trail, a free body, a copy's tint.</summary>
    private void PrepareArrived(SceneObject visual)
    {
        SetLayerDeep(visual, MyDefine.LayerBallPre);
        if (_trailRenderer is not null)
        {
            _trailRenderer.Emitting = false;
            _trailRenderer.Clear();
        }
        if (_rigidBody2D is not null)
        {
            _rigidBody2D.Mass = BallMass;
            _rigidBody2D.GravityScale = 0f;
            _rigidBody2D.LinearDrag = 0f;
            _rigidBody2D.AngularDrag = 0f;
            // A new ball is not shot: with gravity at 0, this velocity alone makes it fall. A
            // _force of 3 gives (0, -6).
            if (_isNewBall) _rigidBody2D.Velocity = new Vector2(0f, -2f * _force);
        }
        if (_ballState == BallState.copyball) ApplyTint(_rowData?.copyCol, "this._rowData.copyPic 不合理！");
    }

    /// <summary>Launches on the next update that has a body.</summary>
    public void ShootInGame(float angle, Vector2 shootPosition)
    {
        _shootPosition = shootPosition;
        _needToShoot = true;
        // Degrees to radians, measured counter-clockwise from the right: 0 gives a force of
        // (_force, 0) and 90 gives (0, _force), straight up.
        float a = angle * 0.017453292f;
        _shootForce = new Vector2(MathF.Cos(a), MathF.Sin(a)) * _force;
        // Moves the ball now, so it does not show at its old place while the launch waits for
        // DoUpdate.
        if (asyncGameObject?.Transform is { } t) t.Position = new Vector3(shootPosition, 0f);
        else if (transform is { } w) w.Position = new Vector3(shootPosition, 0f);
    }

    /// <summary>Stops the ball and lets it roll to <paramref name="aimPosition"/>.</summary>
    public void NeedToDown(bool isFirstBall, Vector2 aimPosition)
    {
        if (rigidbody2D is { } body)
        {
            SetLayerDeep(body.SceneObject, MyDefine.LayerBallPre);
            body.Velocity = Vector2.Zero;
        }
        // Cancels a launch that is still waiting; otherwise a ball recalled before its first
        // update would fly off while rolling back.
        _needToShoot = false;
        _aimPosition = aimPosition;
        _isDownBall = true;
        _animation?.Stop();
    }

    /// <summary>Puts the ball on the bottom line where it came down.</summary>
    public void SetHeight(float y)
    {
        // Object and body are moved together so that they agree on the place; depth is kept, and
        // without a visual nothing happens.
        var t = asyncGameObject?.Transform;
        if (t is null) return;
        var p = t.Position;
        t.Position = new Vector3(p.X, y, p.Z);
        if (rigidbody2D is { } body) body.Position = new Vector2(p.X, y);
    }

    /// <summary>
    /// BallMgr.DownBall uses this for a new ball, which then lies on the bottom line until the shot
    /// balls are back and NeedToDown sends it rolling.
    /// </summary>
    public void StopMoving()
    {
        if (rigidbody2D is { } body) body.Velocity = Vector2.Zero;
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (isDestroyed) return;
        // The flag stays set while there is no body, so a ball whose visual arrives late launches
        // late instead of being lost.
        if (_needToShoot && rigidbody2D is { } body)
        {
            body.SceneObject.Transform.Position = new Vector3(_shootPosition, 0f);
            body.Position = _shootPosition;
            SetLayerDeep(body.SceneObject, MyDefine.LayerBall);
            // Speed left from before would add to the launch force and change the shot's
            // direction.
            body.Velocity = Vector2.Zero;
            body.AddForce(_shootForce, ForceMode2D.Force);
            _animation?.Play();
            if (_trailRenderer is not null) _trailRenderer.Emitting = true;
            _needToShoot = false;
        }
        if (!_isDownBall) return;
        var visual = asyncGameObject;
        // With nothing to roll, the ball counts as back at once; if it stayed in the manager's
        // list, the volley could not end.
        if (visual is null)
        {
            Deal2BallDie();
            return;
        }
        float dt = V.EngineOrNull()?.Time.DeltaTime ?? 0f;
        // At 60 updates a second the step is 0.1, a tenth of the remaining way. The cap makes an
        // update longer than 1/6 second land on the aim instead of shooting past it.
        float step = Math.Min(1f, dt * RollSpeed);
        Vector2 next;
        // A body on the visual itself knows where it put the ball and moves the object with it (its depth kept): one
        // placement and none to work out, for each of the thousands of balls rolling back after a big volley.
        if (rigidbody2D is { } rolling && ReferenceEquals(rolling.SceneObject, visual))
        {
            next = Vector2.Lerp(rolling.Position, _aimPosition, step);
            rolling.Position = next;
        }
        else
        {
            // Here the body is missing or sits on a child, so the visual is moved first and the
            // body, if there is one, is set to the same point.
            var p = visual.Transform.Position;
            var moved = Vector3.Lerp(p, new Vector3(_aimPosition, p.Z), step);
            visual.Transform.Position = moved;
            next = new Vector2(moved.X, moved.Y);
            if (rigidbody2D is { } carried) carried.Position = next;
        }
        // From a distance of 1 with a step of 0.1, what is left is 0.9 to the power of the update
        // count, so the ball arrives at the 29th update.
        if (Vector2.Distance(next, _aimPosition) <= RollArriveDistance) Deal2BallDie();
    }

    public void Deal2BallDie()
    {
        // A ball already destroyed or resting as a spare must not be reported twice.
        if (isDestroyed || isSpare) return;
        _isDownBall = false;
        // A new ball and a shot ball are counted in different lists; emptying either can end the
        // turn inside this call.
        if (_isNewBall) _ballMgr?.CheckADDBallRecycle(this);
        else _ballMgr?.CheckShootingBallRecycle(this);
        // The end of the volley may have cleared the field (and with it this ball) already.
        if (isDestroyed || isSpare) return;
        if (_ballMgr is null || !_ballMgr.TakeBack(this)) DoDestroy();
    }

    /// <summary>
    /// Breaks two kinds of endless bouncing: nearly level between walls, and exactly vertical
    /// against blocks.
    /// </summary>
    private void OnContact(Contact2D contact)
    {
        int layer = contact.OtherCollider.SceneObject.Layer;
        var v = rigidbody2D?.Velocity ?? Vector2.Zero;
        if (layer == MyDefine.LayerWall)
        {
            wallCounter++;
            // From the second wall hit in a row, a ball with vertical speed under 1 is pushed
            // further the way it already drifts: 0.4 gets +0.1, -0.3 gets -0.1, and exactly 0
            // counts as downwards.
            if (wallCounter >= 2 && v != Vector2.Zero && rigidbody2D is { } body)
            {
                if (v.Y > 0f && v.Y < 1f) body.AddForce(new Vector2(0f, WallNudge));
                else if (v.Y > -1f && v.Y <= 0f) body.AddForce(new Vector2(0f, -WallNudge));
            }
            return;
        }
        wallCounter = 0;
        if (layer != MyDefine.LayerBlock) return;
        // The test is for exactly 0, so the slightest sideways speed at a block contact restarts
        // the count.
        blockCounter = v.X == 0f ? blockCounter + 1 : 0;
        if (blockCounter < VerticalBounceLimit) return;
        blockCounter = 0;
        V.EngineOrNull()?.Log.Info("垂直运动，直接销毁。");
        var field = (_ownerScene as GamingScene)?.blockMgr;
        // The collider may sit on the block's own object or on a direct child of it, so the parent
        // is tried second.
        var block = field?.GetEntityByTransform<BaseBlock>(contact.OtherCollider.Transform)
                    ?? field?.GetEntityByTransform<BaseBlock>(contact.OtherCollider.Transform.Parent);
        if (block is not null) block.number = 0;
    }

    public override void DoDestroy()
    {
        // The steps below depend on order: a retired ball is shown again and reset while its
        // components are still known, then the contact handler is taken off, and only then are the
        // fields dropped and the base cleanup run.
        if (isDestroyed) return;
        isSpare = false;
        if (gameobject is { ActiveSelf: false } o) o.SetActive(true);
        ResetForRest();
        if (_collision2DDivertor is not null)
        {
            _collision2DDivertor.onCollisionEnter2D -= _onContact;
            SceneObject.DestroyNow(_collision2DDivertor);
            _collision2DDivertor = null;
        }
        _rigidBody2D = null;
        _trailRenderer = null;
        _animation = null;
        base.DoDestroy();
    }

    /// <summary>Puts the ball and its visual back the way a resting ball looks: normal skin in white, still, no trail.</summary>
    private void ResetForRest()
    {
        _isDownBall = false;
        _isNewBall = false;
        _needToShoot = false;
        if (spriteRenderer is { } sprite)
        {
            // When the atlas has no such sprite the old one stays, and only the colour is reset.
            if (SkinSprite(NormalAtlas) is { } normal) sprite.Sprite = normal;
            sprite.Color = Color.White;
        }
        // The field can still refer to an object the engine has already destroyed, so it is
        // checked for being alive, not just for null.
        if (EngineObject.IsAlive(_rigidBody2D))
        {
            _rigidBody2D.Velocity = Vector2.Zero;
            _rigidBody2D.SceneObject.Transform.LocalAngles = Vector3.Zero;
            SetLayerDeep(_rigidBody2D.SceneObject, MyDefine.LayerBallPre);
        }
        if (EngineObject.IsAlive(_trailRenderer))
        {
            _trailRenderer.Clear();
            _trailRenderer.Emitting = false;
        }
        if (EngineObject.IsAlive(_animation)) _animation.Stop();
        if (asyncGameObject is { } visual) visual.Transform.LocalAngles = Vector3.Zero;
    }
}
