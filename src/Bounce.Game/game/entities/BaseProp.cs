/*
 * Carries the shared life of a pickup: the constructor looks up its sheet row and requests the
 * visual, InitGameObject hooks into that visual, and DoDestroy unhooks again. Contacts travel from
 * the collider through the divertor to OnTriggerEnter2D, which is empty here for subclasses to
 * override. UpdateRowState destroys the prop once _isTouch is set or _propExist is zero or less.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;
using Bounce.Game.Data;
using Bounce.Game.Play;
using Bounce.Game.Save;
using Bounce.Game.World;
using Zentrik.Core;
using Zentrik.Scenes;

namespace Bounce.Game.Entities;

/// <summary>A prop lying in a field cell, picked up through its trigger.</summary>
public abstract class BaseProp : BounceEntity
{
    protected BlockRowData? _rowData;
    protected Collider2D? _collider2D;
    protected VTrigger2DDivertor? _trigger2DDivertor;
    protected int _entityType;
    protected Vector2 _normalSize;
    /// <summary>
    /// Updates left in the hit swell, -1 when idle. Set to 2, the first DoUpdate enlarges the
    /// sprite and the second restores _normalSize and writes -1.
    /// </summary>
    protected int _scaleCount = -1;
    protected int _propExist;
    protected bool _isTouch;
    private readonly Action<Collider2D> _onTrigger;

    protected BaseProp(int key, int row, int column, int entityType, GameScene? scene) : base(row, column, scene)
    {
        // Set before LoadGameObject, because InitGameObject subscribes this delegate and needs it
        // in place.
        _onTrigger = OnTriggerEnter2D;
        _entityType = entityType;
        _rowData = V.SheetData<BlockSheetData>(string.Empty)?.GetRowData(key);
        // A deadLine of zero or less also gives 99, so no prop starts out already expired.
        _propExist = _rowData is { deadLine: > 0 } ? _rowData.deadLine : 99;
        if (_rowData is not null) LoadGameObject(_rowData.resPath, false);
    }

    public BlockRowData? rowData => _rowData;
    public int entityType => _entityType;

    public override void InitGameObject()
    {
        base.InitGameObject();
        var visual = asyncGameObject;
        if (visual is null) return;
        SetLayerDeep(visual, MyDefine.LayerBallProp);
        if (spriteRenderer is { } sprite) _normalSize = sprite.Size;
        _collider2D = visual.GetComponentInChildren<Collider2D>(true);
        if (_collider2D is null) return;
        _trigger2DDivertor = _collider2D.SceneObject.AddComponent<VTrigger2DDivertor>();
        _trigger2DDivertor.onTriggerEnter2D += _onTrigger;
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (spriteRenderer is { } sprite) HitPulse.Step(ref _scaleCount, sprite, _normalSize);
    }

    public override void UpdateRowState()
    {
        if (_propExist <= 0 || _isTouch) DoDestroy();
    }

    public virtual void OnTriggerEnter2D(Collider2D other) { }

    public virtual void ShowNormalDeadEffect() { }

    /// <summary>A prop is saved as its kind's id with the number 0, which is how a saved field tells props from blocks.</summary>
    public override void SaveData(int key, int currentScore) =>
        DataRecord.AutoSaveBlock(key, currentScore - _row, _column, _entityType, 0);

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        if (spriteRenderer is { } sprite && _normalSize != Vector2.Zero) sprite.Size = _normalSize;
        if (_trigger2DDivertor is not null)
        {
            // The divertor was added to a pooled visual; left there, it could still call this dead
            // prop after the visual is reused.
            _trigger2DDivertor.onTriggerEnter2D -= _onTrigger;
            SceneObject.DestroyNow(_trigger2DDivertor);
            _trigger2DDivertor = null;
        }
        _collider2D = null;
        base.DoDestroy();
    }
}
