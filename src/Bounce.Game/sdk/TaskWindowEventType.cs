/*
 * Supplies the type texts for the window statistics call, which forwards them to Java unchanged.
 */
namespace Bounce.Game.Sdk;

/// <summary>Window events reported with <see cref="QuexelSdk.StatisticalWindowEvent"/>.</summary>
public static class TaskWindowEventType
{
    /// <summary>
    /// Spelled differently from TaskEnterType.UN_KNOW ("un_know"); the two are not interchangeable.
    /// </summary>
    public const string UN_KONW = "unKnow";
    public const string PRE_SHOW_WINDOW = "Pre_ShowWindow";
    public const string PRE_CLICK_VIDEO = "Pre_ClickVideo";
    public const string PRE_CLICK_OFFER = "Pre_ClickOffer";
    public const string PRE_CLICK_CLOSE = "Pre_ClickClose";
    public const string PRE_SHOW_WINDOW_NO_TASK = "Pre_ShowWindow_NoTask";
}
