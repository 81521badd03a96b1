namespace Zentrik.UI;

/// <summary>Names and numbers the UI framework shares with its templates and the root component's scene.</summary>
public static class VUIDefine
{
    public const string Opening = "opening";
    public const string Opened = "opened";
    public const string Closing = "closing";
    public const string Closed = "closed";

    public const string UI_CANVAS_NAME = "Canvas";
    public const string UI_CAMERA_NAME = "UICamera";
    public const string BG_CAMERA_NAME = "BGCamera";

    public const float Panel_Z_Start = 1000f;
    public const float Panel_Z_Interval = 50.0f;

    /// <summary>Marks a panel whose depth follows its opening order.</summary>
    public const int DynamicDepth = int.MinValue;

    public const string FIRST_LOADING_PANEL = "first_loading_panel";
    public const string OTHER_LOADING_PANEL = "other_loading_panel";

    /// <summary>Layer of everything the UI camera draws.</summary>
    public const int UILayer = 5;

    /// <summary>Layer of closed panels, which no camera draws.</summary>
    public const int HiddenLayer = 2;

    public const string DefaultAnimatorControllerPath = "UIAnimation/default/panel_ctl";
}

/// <summary>Kinds of UI assets, each with its own folder of short paths.</summary>
public enum EUIAsset
{
    Panel = 0,
    UIFont = 1,
    Component = 2,
    Atlas = 3,
    UIEffect = 4,
    Texture = 5,
}
