using Bounce.Engine.Core;
using Bounce.Engine.UI;
using Zentrik.Core;

namespace Zentrik.UI;

/// <summary>A logic object wrapping one UI element tree; it follows language changes while alive.</summary>
public class VUIComponent : VLogic
{
    protected SceneObject? _gameObject;
    protected RectTransform? _rectTf;
    protected VUIView? _view;
    private VConfig? _languageSource;
    private readonly Action<SystemLanguage> _onLanguage;

    public VUIComponent(SceneObject? gb)
    {
        Attach(gb);
        // One handler for both subscribing and leaving: leaving then makes no new delegate.
        _onLanguage = UpdateLanguage;
        _languageSource = V.GameConfig();
        if (_languageSource is not null) _languageSource.onLanguageChange += _onLanguage;
    }

    public SceneObject? gameObject => _gameObject;
    public RectTransform? rectTf => _rectTf;

    /// <summary>Takes the object, its view and its rect transform.</summary>
    protected void Attach(SceneObject? gb)
    {
        _gameObject = gb;
        if (!EngineObject.IsAlive(gb)) return;
        _view = gb.GetComponent<VUIView>();
        _rectTf = gb.Transform as RectTransform;
    }

    public T? GetView<T>() where T : VUIView => _view as T;

    /// <summary>Screens set their texts here; empty in the base.</summary>
    public virtual void UpdateLanguage(SystemLanguage currentLanguage) { }

    /// <summary>Stops the language updates; the wrapped object itself stays.</summary>
    public override void DoDestroy()
    {
        if (_languageSource is not null) _languageSource.onLanguageChange -= _onLanguage;
        _languageSource = null;
        base.DoDestroy();
    }
}
