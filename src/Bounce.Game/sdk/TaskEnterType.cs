/*
 * Supplies texts that fit the enterType argument of QuexelSdk.ShowTaskOffer, which logs the text
 * and hands it to Java's showOffer unchanged, without checking it against this list.
 */
namespace Bounce.Game.Sdk;

/// <summary>Entry points of the SDK's task-offer wall.</summary>
public static class TaskEnterType
{
    public const string UN_KNOW = "un_know";
    public const string OFFER = "offer";
    public const string MORE = "more";
    public const string ONE_TASK = "oneTask";
    // The SDK's own spelling; changing it would break its statistics.
    public const string SDK_ICON = "skd_icon";
    public const string GAME_OVER = "gameover";
    public const string GAME_START = "gamestart";
    public const string SHOP = "shop";
    public const string SDK_NATIVE = "sdk_native";
    public const string SDK_BANNER = "sdk_banner";
    public const string SDK_INTERSTITIAL = "sdk_interstitial";
    /// <summary>
    /// These four put "offer_on_" before the texts of MORE, GAME_OVER, GAME_START and SHOP.
    /// </summary>
    public const string OFFER_ON_MORE = "offer_on_more";
    public const string OFFER_ON_GAME_OVER = "offer_on_gameover";
    public const string OFFER_ON_GAME_START = "offer_on_gamestart";
    public const string OFFER_ON_SHOP = "offer_on_shop";
}
