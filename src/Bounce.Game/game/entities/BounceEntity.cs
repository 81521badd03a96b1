using Bounce.Engine.Core;
using Bounce.Engine.Rendering;
using Bounce.Game.Cameras;
using Bounce.Game.Play;
using Bounce.Game.World;
using Zentrik.Core;
using Zentrik.Pools;
using Zentrik.Scenes;

namespace Bounce.Game.Entities;

/// <summary>The machine of a field object; it has no states of its own.</summary>
public class BounceEntityMachine : VGameObjectMachine
{
    public BounceEntityMachine(VGameObject wrapper) : base(wrapper) { }
}

/// <summary>Base of every gameplay object with a visual on the field, instanced from the template pool.</summary>
public class BounceEntity : VAsyncGameObject
{
    protected int _row;
    protected int _column;
    protected GameScene? _ownerScene;
    protected GamingCamera? _gamingCamera;
    protected SpriteRenderer? _spriteRender;

    public BounceEntity(int row, int column, GameScene? scene) : base(V.Pool<VPrefabPool>(), null)
    {
        _row = row;
        _column = column;
        _ownerScene = scene;
        _gamingCamera = scene?.GetCamera<GamingCamera>();
        if (gameobject is { } o) o.Layer = MyDefine.LayerDefault;
    }

    public virtual int row => _row;
    public virtual int column => _column;
    public GameScene? ownerScene => _ownerScene;
    public GamingCamera? gamingCamera => _gamingCamera;
    public SpriteRenderer? spriteRenderer => _spriteRender == null ? null : _spriteRender;

    protected override VGameObjectMachine? CreateMachine() => new BounceEntityMachine(this);

    public override void CleanGameObject()
    {
        _spriteRender = null;
        base.CleanGameObject();
    }

    public override void InitGameObject()
    {
        base.InitGameObject();
        _spriteRender = asyncGameObject?.GetComponentInChildren<SpriteRenderer>(true);
    }

    /// <summary>Writes the object's cell of the saved field; nothing for objects that are not saved.</summary>
    public virtual void SaveData(int key, int currentScore) { }

    public virtual void UpdateRowState() { }

    /// <summary>True when the wrapper or the arrived visual has this transform.</summary>
    /// <remarks>Contacts look their ball up among a thousand in flight, so this compares references only.</remarks>
    public bool Owns(Transform? t) =>
        t is not null && (ReferenceEquals(_gameobject?.Transform, t) || ReferenceEquals(_asyncGameObject?.Transform, t));

    /// <summary>Places the wrapper under a parent at a local position.</summary>
    public void PlaceUnder(Transform? parent, System.Numerics.Vector3 localPosition)
    {
        var t = transform;
        if (t is null) return;
        t.SetParent(parent, false);
        t.LocalPosition = localPosition;
    }
}
