using System.Globalization;
using Bounce.Engine.Android;

namespace Bounce.Game.Sdk;

/// <summary>Receives the Java side's messages: ad events, the exit dialog result, the consent result and task rewards.</summary>
/// <remarks>
/// The scene content places it on an object named <see cref="ReceiverObjectName"/>; only the four
/// methods below can be reached by a message.
/// </remarks>
public sealed class QuexelAndroidSDK : QuexelSingleton<QuexelAndroidSDK>, IJavaMessageReceiver
{
    /// <summary>Name of the scene object the Java side sends its messages to.</summary>
    public const string ReceiverObjectName = "QuexelAndroidSDK";

    protected override void OnStart() => SceneObject.KeepAcrossSceneLoads();

    public bool ReceiveJavaMessage(string method, string argument)
    {
        switch (method)
        {
            case nameof(GetSDKMessage): GetSDKMessage(argument); return true;
            case nameof(GetExitListenerCallBack): GetExitListenerCallBack(argument); return true;
            case nameof(GetGDRPListenerCallBack): GetGDRPListenerCallBack(argument); return true;
            case nameof(GetTaskRewardsCallBack): GetTaskRewardsCallBack(argument); return true;
            default: return false;
        }
    }

    /// <summary>An ad event "event,adType,field2,field3[,...]"; shorter messages are ignored.</summary>
    public void GetSDKMessage(string str)
    {
        if (string.IsNullOrEmpty(str)) return;
        var fields = str.Split(',');
        if (fields.Length < 4) return;
        string evt = fields[0], adType = fields[1];
        Action<string, string>? subscriber = null;
        if (adType == ST.TYPE_INTERSTITIAL)
        {
            if (evt == ST.MT_onAdClosed) subscriber = QuexelAdCallBack.OnCloseInterstitialADCallBack;
            else if (evt == ST.MT_onAdClicked) subscriber = QuexelAdCallBack.OnClickInterstitialADCallBack;
        }
        else if (adType == ST.TYPE_VIDEO)
        {
            if (evt == ST.MT_onRewarded)
            {
                QuexelAdCallBack.VideoCallBackSuccess();
                subscriber = QuexelAdCallBack.OnRewardVideoADCallBack;
            }
            else if (evt == ST.MT_onAdClosed)
            {
                QuexelAdCallBack.VideoCallBackFail();
                subscriber = QuexelAdCallBack.OnCloseVideoADCallBack;
            }
            else if (evt == ST.MT_onAdClicked) subscriber = QuexelAdCallBack.OnClickVideoADCallBack;
        }
        subscriber?.Invoke(adType, evt);
        Engine.Log.Info("广告回调" + evt + "," + adType + "," + fields[2]);
    }

    public void GetExitListenerCallBack(string str)
    {
        if (str == "onExit") QuexelSdk.Instance?.Exit();
        Engine.Log.Info("退出回调 ： " + str);
    }

    public void GetGDRPListenerCallBack(string str) => Engine.Log.Info("欧盟监听回调 ： " + str);

    /// <summary>A task reward "name,count"; anything else is ignored.</summary>
    public void GetTaskRewardsCallBack(string str)
    {
        if (string.IsNullOrEmpty(str)) return;
        var fields = str.Split(',');
        if (fields.Length != 2) return;
        Engine.Log.Info("Reward Name = " + fields[0]);
        Engine.Log.Info("Reward Count = " + fields[1]);
        if (!int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
        {
            Engine.Log.Warning("Task reward ignored: the count '" + fields[1] + "' is not a whole number.");
            return;
        }
        QuexelAdCallBack.OnGetTaskRewardsCallBack?.Invoke(fields[0], count);
    }
}
