using Bounce.Engine.Core;
using Bounce.Engine.Input;
using Bounce.Engine.UI;
using Zentrik;

namespace Bounce.Game;

/// <summary>Base of the game's screens: dynamic depth, the object shown only while open, and the back key.</summary>
public class MPanel : VPanel
{
    public MPanelType panelType;

    public MPanel(string prefabName, MPanelType type = MPanelType.Full) : base(prefabName, VUIDefine.DynamicDepth)
    {
        panelType = type;
    }

    public override void Open(bool direct, object[]? args)
    {
        if (EngineObject.IsAlive(_gameobject)) _gameobject.SetActive(true);
        base.Open(direct, args);
    }

    public override void Closed()
    {
        base.Closed();
        if (EngineObject.IsAlive(_gameobject)) _gameobject.SetActive(false);
    }

    /// <summary>The button the confirm key (Space, Enter, the pad's A) presses while this screen is on top; none by default.</summary>
    protected virtual Button? confirmButton => null;

    /// <summary>Called every frame while this screen is open and on top, with the frame's keys; screens that take more keys override it.</summary>
    public virtual void OnKeys(InputState input)
    {
        if (PlayControls.Confirm(input)) confirmButton?.Press();
    }

    /// <summary>Called when the back key is pressed while this panel is on top; screens override it.</summary>
    public virtual void OnPressBack()
    {
        if (V.logEnable) Bounce.Engine.Core.GameEngine.CurrentOrNull?.Log.Info("响应返回事件按钮的panel是 " + prefabName);
    }
}
