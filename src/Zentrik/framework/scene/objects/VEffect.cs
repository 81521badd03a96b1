using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Zentrik.Core;
using Zentrik.Data;
using Zentrik.Pools;

namespace Zentrik.Scenes;

/// <summary>A visual shown for the time its effect row gives: visible after the row's delay, stopped after its duration.</summary>
public class VEffect : VAsyncGameObject
{
    public const string DestroyedWarning = "特效已经销毁,无法再操作……";

    protected EffectRowData? _rowData;
    protected VTimer? _delayTimer;
    protected float _playingTime;
    protected bool _needPlay = true;
    protected bool _autoDestroy;
    // The delay timer is dropped when the effect stops; an effect played again takes this one back instead of a new one.
    private VTimer? _spareTimer;
    private Color _tint = Color.White;
    private ParticleSystem[] _particles = Array.Empty<ParticleSystem>();

    public VEffect(int key, bool autoDestroy, VMultInstancePool? pool = null, SceneObject? specifyParentGameObject = null)
        : base(pool ?? V.Pool<VEffectPool>(), specifyParentGameObject)
    {
        _autoDestroy = autoDestroy;
        _rowData = V.SheetData<EffectSheetData>(string.Empty)?.GetRowData(key);
        if (_rowData is not null) LoadGameObject(_rowData.resPath, false);
    }

    public EffectRowData? rowData => _rowData;

    public float playingTime => _playingTime;

    /// <summary>True when <see cref="Stop"/> destroys the effect.</summary>
    public bool autoDestroy => _autoDestroy;

    /// <summary>True from <see cref="Play"/> (or construction) until <see cref="Stop"/>.</summary>
    public bool isPlaying => _needPlay && !isDestroyed;

    /// <summary>The colour laid over the effect's particles (white: the template's own); set before <see cref="Play"/>.</summary>
    public Color tint
    {
        get => _tint;
        set
        {
            _tint = value;
            foreach (var p in _particles) p.Tint = value;
        }
    }

    public override void InitGameObject()
    {
        base.InitGameObject();
        var visual = asyncGameObject;
        if (visual is null) return;
        _particles = visual.GetComponentsInChildren<ParticleSystem>(true).ToArray();
        foreach (var p in _particles) p.Tint = _tint;
        // A hair in front of the wrapper so it sorts above what it was placed on.
        visual.Transform.LocalPosition = new Vector3(0f, 0f, 0.0000001f);
        visual.SetActive(false);
        if (_needPlay) Play();
    }

    public void Play()
    {
        if (isDestroyed)
        {
            FrameworkLog.Warning(DestroyedWarning);
            return;
        }
        _needPlay = true;
        if (_rowData is not null && asyncGameObject is not null && _delayTimer is null)
        {
            _delayTimer = _spareTimer ??= new VTimer(-1f);
            _delayTimer.SetTimer(_rowData.delayTime);
        }
    }

    public void Stop()
    {
        if (isDestroyed)
        {
            FrameworkLog.Warning(DestroyedWarning);
            return;
        }
        _needPlay = false;
        if (_rowData is null) return;
        _delayTimer = null;
        _playingTime = 0f;
        if (_autoDestroy) DoDestroy();
        else asyncGameObject?.SetActive(false);
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_rowData is null || isDestroyed) return;
        if (_rowData.lastTime != -1f && _playingTime >= _rowData.lastTime)
        {
            Stop();
            if (isDestroyed) return;
        }
        if (_delayTimer is null || !_delayTimer.IsExpired(false)) return;
        var visual = asyncGameObject;
        if (visual is not null && !visual.ActiveSelf) visual.SetActive(true);
        _playingTime += GameEngine.CurrentOrNull?.Time.DeltaTime ?? 0f;
    }

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        _rowData = null;
        _delayTimer = null;
        _spareTimer = null;
        _particles = Array.Empty<ParticleSystem>();
        base.DoDestroy();
    }
}
