using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Physics2D;
using Bounce.Game.Data;
using Bounce.Game.Field;
using Bounce.Game.Play;
using Bounce.Game.World;
using Zentrik.Core;
using Zentrik.Scenes;

namespace Bounce.Game.Entities;

/// <summary>A numbered block: every ball contact takes one off, and it breaks at zero.</summary>
public class BaseBlock : BounceEntity
{
    public const int PulseUpdates = 3;
    public const int SparkCooldownUpdates = 8;

    protected int _number;
    protected BlockRowData? _rowData;
    protected BlockUIComponent? _uiInfo;
    protected Collider2D? _collider2D;
    protected VCollision2DDivertor? _collision2DDivertor;
    protected Vector2 _normalSize;
    protected int _entityType;
    protected BaseBlockMgr? _blockMgr;
    protected MDataAssetModule? mDataAssetModule;
    protected int _scaleCount = -1;
    protected int _effectCount = -1;
    protected bool _isCalculated;
    private readonly Action<Contact2D> _onContact;
    private Color _blockColour = Color.White;

    /// <summary>How far towards white a block lights up while its hit pulse runs.</summary>
    public const float FlashStrength = 0.55f;

    public BaseBlock(int number, int row, int column, int entityType, BaseBlockMgr? blockMgr, GameScene? scene, int key)
        : base(row, column, scene)
    {
        _onContact = OnCollisionEnter2D;
        _entityType = entityType;
        _blockMgr = blockMgr;
        _number = number;
        _rowData = V.SheetData<BlockSheetData>(string.Empty)?.GetRowData(key);
        if (_rowData is not null) LoadGameObject(_rowData.resPath, false);
        mDataAssetModule = MM.MDataAssetModule();
        _uiInfo = new BlockUIComponent(this);
        _uiInfo.SetNumber(number);
        // The block's own picture arrives from the pool a frame or more later; a number alone must not show first.
        if (asyncGameObject is null) _uiInfo.Show(false);
    }

    public BlockRowData? rowData => _rowData;
    public BlockUIComponent? uiInfo => _uiInfo;
    public int entityType => _entityType;
    public BaseBlockMgr? blockMgr => _blockMgr;
    public bool isCalculated => _isCalculated;

    public int number
    {
        get => _number;
        set
        {
            _number = value;
            _uiInfo?.SetNumber(value);
            // A block that breaks keeps the colour it showed, which its shards take.
            if (value > 0) UpdateBlockColor();
            if (value == 0 && !isDestroyed) Deal2DeadAndCalScore();
            else if (value < 0 && !isDestroyed) DoDestroy();
        }
    }

    public override void InitGameObject()
    {
        base.InitGameObject();
        _uiInfo?.Show(asyncGameObject is not null);
        if (spriteRenderer is { } sprite && mDataAssetModule is not null)
        {
            UpdateBlockColor();
            _normalSize = sprite.Size;
        }
        var visual = asyncGameObject;
        _collider2D = visual?.GetComponentInChildren<Collider2D>(true);
        if (_collider2D is null) return;
        _collider2D.SceneObject.Layer = MyDefine.LayerBlock;
        _collision2DDivertor = _collider2D.SceneObject.AddComponent<VCollision2DDivertor>();
        _collision2DDivertor.onCollisionEnter2D += _onContact;
    }

    /// <summary>Recolours the sprite for the present number, and the number so it reads on that colour.</summary>
    public void UpdateBlockColor()
    {
        if (spriteRenderer is not { } sprite || mDataAssetModule is null) return;
        var colour = _blockMgr is not null && _blockMgr.blockMgrType != BlockMgrType.stageBlockMgr
            ? mDataAssetModule.GetColor(_number)
            : mDataAssetModule.GetColor(_number, _blockMgr?.presentHighestNum ?? 0);
        _blockColour = colour;
        Show(sprite, _scaleCount > 0 ? Flash(colour) : colour);
    }

    private Color _inkedColour;
    private Bounce.Engine.UI.Text? _inkedText;

    /// <summary>Shows the block in <paramref name="colour"/> and writes its number in the ink for that very colour, so the
    /// number keeps its contrast while the block lights up or breathes red; the ink is worked out only when the colour changes.</summary>
    private void Show(Bounce.Engine.Rendering.SpriteRenderer sprite, Color colour)
    {
        sprite.Color = colour;
        var text = _uiInfo?.num_text;
        if (text is not null && ReferenceEquals(text, _inkedText) && _inkedColour == colour) return;
        _inkedColour = colour;
        _inkedText = text;
        _uiInfo?.SetInk(BlockNumberInk.For(colour));
    }

    public override void UpdateRowState() { }

    /// <summary>A ball touched the block.</summary>
    public virtual void OnCollisionEnter2D(Contact2D contact)
    {
        if (_rowData is not null) GameAudio.Play(_rowData.hitaudio);
        number = _number - 1;
        if (_scaleCount < 0) _scaleCount = PulseUpdates;
        if (_effectCount >= 0) return;
        _effectCount = SparkCooldownUpdates;
        if (contact.PointCount > 0) ShowEffectAt(MyDefine.SparkEffect, contact.Point);
    }

    protected void ShowEffectAt(int effectKey, Vector2 point) => (_ownerScene as GamingScene)?.PlayEffect(effectKey, point);

    /// <summary>The break: shards in the block's own colour burst from where it stood.</summary>
    public void ShowNormalDeadEffect()
    {
        if (isDestroyed || _rowData is null) return;
        var p = transform?.Position ?? Vector3.Zero;
        (_ownerScene as GamingScene)?.PlayEffect(_rowData.hiteffect, new Vector2(p.X, p.Y), _blockColour);
    }

    public virtual void Deal2DeadAndCalScore()
    {
        ShowNormalDeadEffect();
        _blockMgr?.CalculateCrashedScore(10, transform?.Position ?? Vector3.Zero, false);
        if (_isCalculated) _blockMgr?.RecieveMessageFromOthers(0, "方块实体的分数计算了两次");
        else _isCalculated = true;
        _blockMgr?.RecieveMessageFromOthers(1, string.Empty);
        DoDestroy();
    }

    /// <summary>The block's colour for the present number, without the flash of a hit.</summary>
    public Color blockColour => _blockColour;

    /// <summary>The field warns that this block is one move from the bottom line: it pulses towards red until the turn ends.</summary>
    public bool isWarned
    {
        get => _isWarned;
        set
        {
            if (_isWarned == value) return;
            _isWarned = value;
            if (!value && spriteRenderer is { } sprite && _scaleCount <= 0) Show(sprite, _blockColour);
        }
    }

    /// <summary>Pulses of the warned blocks per second, and how far towards the warning red they go.</summary>
    public const float WarnPulsesPerSecond = 1.1f, WarnStrength = 0.45f;
    private static readonly Color WarnRed = new(1f, 0.16f, 0.22f, 1f);
    private bool _isWarned;

    private static Color Flash(Color c) => Color.Lerp(c, Color.White, FlashStrength);

    private Color WarnPulse()
    {
        float t = V.EngineOrNull()?.Time.UnscaledTime ?? 0f;
        float k = WarnStrength * (0.5f - 0.5f * MathF.Cos(t * WarnPulsesPerSecond * 2f * MathF.PI));
        return Color.Lerp(_blockColour, WarnRed, k);
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (spriteRenderer is { } sprite)
        {
            bool pulsing = _scaleCount > 0;
            HitPulse.Step(ref _scaleCount, sprite, _normalSize);
            // A hit lights the block up for as long as it swells; a warned block breathes red in between.
            if (_scaleCount > 0) Show(sprite, Flash(_blockColour));
            else if (_isWarned) Show(sprite, WarnPulse());
            else if (pulsing) Show(sprite, _blockColour);
        }
        _effectCount--;
    }

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        _scaleCount = PulseUpdates;
        _isWarned = false;
        _number = 0;
        _effectCount = SparkCooldownUpdates;
        _uiInfo?.Destroy();
        _uiInfo = null;
        if (spriteRenderer is { } sprite && _normalSize != Vector2.Zero) sprite.Size = _normalSize;
        if (_collision2DDivertor is not null)
        {
            _collision2DDivertor.onCollisionEnter2D -= _onContact;
            SceneObject.DestroyNow(_collision2DDivertor);
            _collision2DDivertor = null;
        }
        _collider2D = null;
        base.DoDestroy();
    }
}
