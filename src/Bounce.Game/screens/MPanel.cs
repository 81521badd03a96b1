using Bounce.Engine.Core;
using Bounce.Engine.Input;
using Bounce.Engine.UI;
using Zentrik.Core;
using Zentrik.UI;

namespace Bounce.Game.Screens;

/// <summary>Base of the game's screens: dynamic depth, the object shown only while open, and the back key.</summary>
public class MPanel : VPanel
{
    public MPanelType panelType;

    public MPanel(string prefabName, MPanelType type = MPanelType.Full) : base(prefabName, VUIDefine.DynamicDepth)
    {
        panelType = type;
    }

    /// <summary>The child of a screen's root that holds its card.</summary>
    public const string CardName = "card";

    private readonly List<SceneObject> _hiddenCards = new();

    public override void Open(bool direct, object[]? args)
    {
        if (EngineObject.IsAlive(_gameobject)) _gameobject.SetActive(true);
        if (panelType == MPanelType.Middle) HideCardsBeneath();
        base.Open(direct, args);
    }

    public override void Closed()
    {
        base.Closed();
        if (EngineObject.IsAlive(_gameobject)) _gameobject.SetActive(false);
        ShowHiddenCards();
    }

    /// <summary>A dialog over a screen's card takes the card's place while it is up: two cards stacked leave a double
    /// edge or dimmed contents around the smaller one, so the one beneath is hidden until the dialog has closed.</summary>
    private void HideCardsBeneath()
    {
        if (V.UIModule() is not { } ui) return;
        foreach (var panel in ui.dynamicDepthPanelList)
        {
            if (ReferenceEquals(panel, this)) break;
            if (panel is not MPanel { panelType: MPanelType.Full } beneath || !(beneath.isOpened || beneath.isOpening)) continue;
            if (beneath.gameobject?.Transform.Find(CardName)?.SceneObject is not { ActiveSelf: true } card) continue;
            card.SetActive(false);
            _hiddenCards.Add(card);
        }
    }

    private void ShowHiddenCards()
    {
        foreach (var card in _hiddenCards)
            if (EngineObject.IsAlive(card)) card.SetActive(true);
        _hiddenCards.Clear();
    }

    /// <summary>The button the confirm key (Space, Enter, the pad's A) presses while this screen is on top; none by default.</summary>
    protected virtual Button? confirmButton => null;

    /// <summary>Called every frame while this screen is open and on top, with the frame's keys; screens that take more keys override it.</summary>
    public virtual void OnKeys(InputState input)
    {
        if (PlayControls.Confirm(input)) confirmButton?.Press();
    }

    /// <summary>True for a screen that hears the back key while it is still loading or opening, not only once open.</summary>
    public virtual bool takesBackBeforeOpened => false;

    /// <summary>Called when the back key is pressed while this panel is on top; screens override it.</summary>
    public virtual void OnPressBack()
    {
        if (V.logEnable) V.EngineOrNull()?.Log.Info("响应返回事件按钮的panel是 " + prefabName);
    }
}
