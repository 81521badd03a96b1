using Zentrik.Core;

namespace Bounce.Game.Sdk;

/// <summary>Static registry through which screens learn how an ad ended (rewarded video, interstitial, task rewards).</summary>
/// <remarks>The entries are kept in the running engine's context, so runs sharing a process (tests) do not see each other's actions.</remarks>
public static class QuexelAdCallBack
{
    public const string RewardedKey = "onRewarded";
    public const string ClosedKey = "onAdClosed";

    private sealed class Registry
    {
        public Action<string, int>? TaskRewards;
        public Action<string, string>? ClickInterstitial, CloseInterstitial, ClickVideo, RewardVideo, CloseVideo;
        public readonly Dictionary<string, Action?> VideoCallBacks = new(StringComparer.Ordinal);
    }

    private static Registry R => VContext.Of(V.Engine()).Part<Registry>();

    public static Action<string, int>? OnGetTaskRewardsCallBack { get => R.TaskRewards; set => R.TaskRewards = value; }
    public static Action<string, string>? OnClickInterstitialADCallBack { get => R.ClickInterstitial; set => R.ClickInterstitial = value; }
    public static Action<string, string>? OnCloseInterstitialADCallBack { get => R.CloseInterstitial; set => R.CloseInterstitial = value; }
    public static Action<string, string>? OnClickVideoADCallBack { get => R.ClickVideo; set => R.ClickVideo = value; }
    public static Action<string, string>? OnRewardVideoADCallBack { get => R.RewardVideo; set => R.RewardVideo = value; }
    public static Action<string, string>? OnCloseVideoADCallBack { get => R.CloseVideo; set => R.CloseVideo = value; }

    /// <summary>The pending rewarded-video actions under <see cref="RewardedKey"/> and <see cref="ClosedKey"/>.</summary>
    internal static IReadOnlyDictionary<string, Action?> _dict2VideoCallBack => R.VideoCallBacks;

    /// <summary>Registers what a rewarded video does when watched to the end and when closed early, replacing both.</summary>
    public static void SetVideoCallBack(Action? rewardedAction, Action? closedAciton)
    {
        var d = R.VideoCallBacks;
        d[RewardedKey] = rewardedAction;
        d[ClosedKey] = closedAciton;
    }

    /// <summary>The video was watched to the end: runs the reward action and drops the pending close action.</summary>
    public static void VideoCallBackSuccess()
    {
        var d = R.VideoCallBacks;
        if (!d.TryGetValue(RewardedKey, out var rewarded) || rewarded is null) return;
        try
        {
            rewarded();
        }
        finally
        {
            // Dropped even when the reward action fails, so the closing message cannot run the close action as well.
            if (d.ContainsKey(ClosedKey)) d[ClosedKey] = null;
            V.EngineOrNull()?.Log.Info("广告视频回调，成功获取奖励");
        }
    }

    /// <summary>The video was closed: runs the close action if one is still pending.</summary>
    public static void VideoCallBackFail()
    {
        if (!R.VideoCallBacks.TryGetValue(ClosedKey, out var closed) || closed is null) return;
        closed();
        V.EngineOrNull()?.Log.Info("广告视频回调，中途关闭视频");
    }
}
