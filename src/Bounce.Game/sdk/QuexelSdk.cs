/*
 * Forwards game calls to static Java methods of the ad SDK, the analytics agents and the Facebook
 * helper. OnCreate resolves the activity and the class handles once, and each operation then tests
 * the handles it needs. Calls that touch the ad UI come in pairs: a public method checks the
 * activity and posts its underscore-named partner, which makes the Java call later on the UI
 * thread. Queries and analytics run directly on the caller's thread, because a query must return
 * its answer at once. Analytics methods write their log line before any handle check, so the log
 * shows the call even without a Java side.
 */
using System.Globalization;
using Bounce.Engine.Android;

namespace Bounce.Game.Sdk;

/// <summary>The outgoing bridge to the publisher's Java SDK: one call per SDK operation.</summary>
/// <remarks>
/// Handles stay empty when the host installed no Java side; then every action does nothing and every
/// query gives its default. Operations marked "UI" post their work to the Java UI thread and return
/// at once; the others call on the calling (main) thread.
/// </remarks>
public sealed class QuexelSdk : QuexelSingleton<QuexelSdk>
{
    public const string SdkClassName = "com.quexel.lib.SDKAgent";
    public const string UmengClassName = "com.umeng.analytics.game.UMGameAgent";
    public const string UmengEventClassName = "com.umeng.analytics.MobclickAgent";
    public const string FacebookLikeClassName = "com.brisquel.fblikelib.FBLikeManager";
    public const string ExitListenerClassName = "quexel.android.sdk.QSDKExitListener";
    public const string ToastClassName = "android.widget.Toast";

    private JavaObject? _activity;
    private JavaClass? _sdkClass;
    private JavaClass? _umengClass;
    private JavaClass? _umengEventClass;
    private JavaClass? _facebookLikeClass;
    private int _nativeWidth, _nativeHeight, _nativeX, _nativeY;
    /// <summary>
    /// Keeps the last toast text asked for; the posted work uses its own copy instead.
    /// </summary>
    private string _toastData = "";
    private JavaObject? _context;

    // Taken on the main thread: the UI-thread partners must not look systems up on the engine.
    private JavaBridge? _bridge;

    /// <summary>
    /// Cached on first use. OnCreate makes that first use, so the UI-thread partners later find the
    /// field filled and do not touch the engine.
    /// </summary>
    private JavaBridge Bridge => _bridge ??= JavaBridge.Of(Engine);

    protected override void OnCreate()
    {
        // Read before the installed check, so the bridge is cached on this thread in either case.
        var bridge = Bridge;
        if (!bridge.IsInstalled) return;
        // The activity comes first: the context is taken from it, and a null activity turns off
        // the ad operations below. Each class is looked up separately, so one missing class
        // disables only the calls that go through it.
        _activity = bridge.FindClass(JavaBridge.PlayerClassName)?.GetStatic<JavaObject>(JavaBridge.CurrentActivityField);
        _context = _activity?.Call<JavaObject>("getApplicationContext");
        _sdkClass = bridge.FindClass(SdkClassName);
        _umengClass = bridge.FindClass(UmengClassName);
        _umengEventClass = bridge.FindClass(UmengEventClassName);
        _facebookLikeClass = bridge.FindClass(FacebookLikeClassName);
    }

    /// <summary>Geometry of the last native ad asked for (width, height, x, y).</summary>
    public (int Width, int Height, int X, int Y) PendingNative => (_nativeWidth, _nativeHeight, _nativeX, _nativeY);

    /// <summary>
    /// Callers must have checked the activity for null; the "!" only silences the compiler.
    /// </summary>
    private void RunOnUiThread(Action work) => _activity!.Call("runOnUiThread", new JavaRunnable(work));

    /// <summary>
    /// Does nothing when the SDK class was not found, so the posted partners need no check of their
    /// own.
    /// </summary>
    private void CallSdk(string method, params object?[] args) => _sdkClass?.CallStatic(method, args);

    // ---- UI-thread calls ----

    public void InitSDKOnCreate() { if (_activity is null) return; RunOnUiThread(_InitSDKOnCreate); }
    private void _InitSDKOnCreate() => CallSdk("onCreate", _activity);

    public void ChooseKidADs()
    {
        // The two log lines bracket the activity check: "step_1" without "step_2" means there was
        // no activity.
        Engine.Log.Info("step_1");
        if (_activity is null) return;
        Engine.Log.Info("step_2");
        RunOnUiThread(_ChooseKidADs);
    }
    private void _ChooseKidADs() => CallSdk("onLoadAds", _activity);

    public void ShowExit() { if (_activity is null) return; RunOnUiThread(_ShowExit); }
    private void _ShowExit()
    {
        // Checked here rather than left to CallSdk, so that no listener is created when nothing
        // could receive it.
        if (_sdkClass is null) return;
        var listener = Bridge.NewObject(ExitListenerClassName);
        _sdkClass.CallStatic("showExit", _activity, listener);
    }

    public void ShowInterstitial() { if (_activity is null) return; RunOnUiThread(_ShowInterstitial); }
    private void _ShowInterstitial() => CallSdk("showInterstitial", ST.PAGE_MAIN);

    public void ShowInterstitial(int type) { if (_activity is null) return; RunOnUiThread(() => _ShowInterstitial(type)); }
    private void _ShowInterstitial(int type)
    {
        // Types 1 and 2 pass a flag and the type itself, as in (true, 2, "main"). Any other value,
        // such as 0 or 3, makes the same call as the overload without a type.
        switch (type)
        {
            case 1: CallSdk("showInterstitial", true, 1, ST.PAGE_MAIN); break;
            case 2: CallSdk("showInterstitial", true, 2, ST.PAGE_MAIN); break;
            default: CallSdk("showInterstitial", ST.PAGE_MAIN); break;
        }
    }

    public void BeginShowInterstitial() { if (_activity is null) return; RunOnUiThread(_BeginShowInterstitial); }
    /// <summary>
    /// Differs from ShowInterstitial only in the page it reports, "home" instead of "main".
    /// </summary>
    private void _BeginShowInterstitial() => CallSdk("showInterstitial", ST.PAGE_HOME);

    public void SetHomeShowInterstitial(bool type) { if (_activity is null) return; RunOnUiThread(() => _SetHomeShowInterstitial(type)); }
    private void _SetHomeShowInterstitial(bool type) => CallSdk("setHomeShowInterstitial", type);

    /// <summary>Shows a native ad at the given geometry; the page is not passed on (the SDK always uses "main").</summary>
    public void ShowNative(int width, int height, int x, int y, string page)
    {
        if (_activity is null) return;
        // Stored before posting, because _ShowNative reads the fields when it runs. A second
        // request made before then replaces the geometry for both. Without an activity the fields
        // keep their previous values, and so does PendingNative.
        _nativeWidth = width; _nativeHeight = height; _nativeX = x; _nativeY = y;
        RunOnUiThread(_ShowNative);
    }
    private void _ShowNative() => CallSdk("showNative", _activity, _nativeWidth, _nativeHeight, _nativeX, _nativeY, ST.PAGE_MAIN);

    public void HideNative() { if (_activity is null) return; RunOnUiThread(_HideNative); }
    private void _HideNative() => CallSdk("hideNative", _activity);

    public void ShowBanner() { if (_activity is null) return; RunOnUiThread(_ShowBanner); }
    private void _ShowBanner() => CallSdk("showBanner", _activity);

    /// <summary>Shows the banner at the top of the screen (48 is the platform's "top" gravity).</summary>
    public void ShowBannerTop() { if (_activity is null) return; RunOnUiThread(_ShowBannerTop); }
    private void _ShowBannerTop() => CallSdk("showBanner", _activity, 48);

    public void HideBanner() { if (_activity is null) return; RunOnUiThread(_HideBanner); }
    private void _HideBanner() => CallSdk("hideBanner", _activity);

    public void ShowVideo() { if (_activity is null) return; RunOnUiThread(_ShowVideo); }
    private void _ShowVideo() => CallSdk("showVideo", ST.PAGE_MAIN);

    public void Exit() { if (_activity is null) return; RunOnUiThread(_Exit); }
    private void _Exit() => CallSdk("exit", _activity);

    public void ShowAndroidToast(string data)
    {
        if (_activity is null || _context is null) return;
        // Null or empty text is shown as "error".
        _toastData = string.IsNullOrEmpty(data) ? "error" : data;
        // The lambda captures this local, not the field, so two toasts queued in quick succession
        // each keep their own text.
        string text = _toastData;
        RunOnUiThread(() => _ShowAndroidToast(text));
    }
    private void _ShowAndroidToast(string text)
    {
        var bridge = Bridge;
        var toastClass = bridge.FindClass(ToastClassName);
        if (toastClass is null) return;
        // makeText only builds the toast; nothing appears until show is called on the result. The
        // text is wrapped in a java.lang.String object before it is passed.
        var toast = toastClass.CallStatic<JavaObject>("makeText", _context, bridge.NewObject("java.lang.String", text), toastClass.GetStatic<int>("LENGTH_SHORT"));
        toast?.Call("show");
    }

    // ---- direct calls ----

    public bool HasVideo()
    {
        // A call with a result cannot go through CallSdk, so both handles are checked here and a
        // missing one counts as no video.
        if (_activity is null || _sdkClass is null) return false;
        return _sdkClass.CallStatic<bool>("hasVideo", ST.PAGE_MAIN);
    }

    /// <summary>The online parameter text: empty without a Java side, null without the SDK class.</summary>
    public string? GetOnlineParam(string key)
    {
        if (_activity is null) return "";
        // Callers must expect null here; QuexelSDKUtil.QuexelGetOnlineParam turns it into an empty
        // string.
        if (_sdkClass is null) return null;
        return _sdkClass.CallStatic<string>("getOnlineParam", key);
    }

    public bool HasTaskList()
    {
        if (_activity is null || _sdkClass is null) return false;
        return _sdkClass.CallStatic<bool>("hasOffer", 0, true, null);
    }

    public void ShowTaskOffer(string enterType)
    {
        Engine.Log.Info("调用JAVA端API--ShowTaskOffer--enterType=" + enterType);
        if (_activity is null) return;
        // Runs on the calling thread, unlike the ad calls that are posted to the UI thread.
        CallSdk("showOffer", 0, enterType);
    }

    public void StatisticalWindowEvent(string type)
    {
        Engine.Log.Info("调用JAVA端API--statisticalWindowEvent--type=" + type);
        if (_activity is null) return;
        CallSdk("statisticalWindowEvent", type);
    }

    /// <summary>The SDK's check switch: true without a Java side, false without the SDK class.</summary>
    public bool GetCheckCtrl()
    {
        // The order of the tests decides the default: no activity gives true before the class is
        // looked at, while an activity without the SDK class gives false. Only with both present
        // is Java asked.
        bool value = _activity is null || (_sdkClass is not null && _sdkClass.CallStatic<bool>("getCheckCtrl"));
        Engine.Log.Info("<color=red>getCheckCtrl = " + value + "</color>");
        return value;
    }

    public void startLevel(string EventId) => Level("startLevel", EventId);
    public void finishLevel(string EventId) => Level("finishLevel", EventId);
    public void failLevel(string EventId) => Level("failLevel", EventId);

    /// <summary>
    /// Joins method and id without a separator in the log, so startLevel("12") logs "startLevel12";
    /// Java receives them apart. No activity check is needed, since the class handle stays null
    /// when no Java side is installed.
    /// </summary>
    private void Level(string method, string eventId)
    {
        Analytics(method + eventId);
        _umengClass?.CallStatic(method, eventId);
    }

    public void UMAnalayzForPaySuccess(double money, string itemID, int number, double gameMoney, int source)
    {
        Analytics("UMAnalayzForPaySuccess" + Join(money, itemID, number, gameMoney, source));
        _umengClass?.CallStatic("pay", money, itemID, number, gameMoney, source);
    }

    public void UMAnalayzForPay(double cash, double coin)
    {
        Analytics("UMAnalayzForPay" + Join(cash, coin));
        // Shares the Java method name "pay" with the five-argument call above; the argument list
        // tells the two apart. The last argument is fixed at 1.
        _umengClass?.CallStatic("pay", cash, coin, 1);
    }

    public void UMSetPlayerLevel(int level)
    {
        Analytics("UMSetPlayerLevel" + Join(level));
        _umengClass?.CallStatic("setPlayerLevel", level);
    }

    public void UMUse(string item, int amount, double price)
    {
        Analytics("UMUse" + Join(item, amount, price));
        _umengClass?.CallStatic("use", item, amount, price);
    }

    public void onEvent(string eventId, string param)
    {
        Analytics("onEvent" + Join(eventId, param));
        // The event agent takes the activity as its first argument, so this call needs the check
        // that the level and payment calls do without.
        if (_activity is null) return;
        _umengEventClass?.CallStatic("onEvent", _activity, eventId, param);
    }

    public void onEvent(string eventId)
    {
        Analytics("onEvent" + eventId);
        if (_activity is null) return;
        _umengEventClass?.CallStatic("onEvent", _activity, eventId);
    }

    public void OpenFacebook(string url)
    {
        if (_activity is null) return;
        _facebookLikeClass?.CallStatic("openFacebook", _activity, url);
    }

    private void Analytics(string text) => Engine.Log.Info("<color=yellow>" + text + "</color>");

    /// <summary>
    /// Builds the comma-separated argument list for the log. The invariant culture keeps a decimal
    /// point on every device, so ("gem", 2, 1.5) gives "gem,2,1.5" even where the local decimal
    /// sign is a comma, which would blur the separators.
    /// </summary>
    private static string Join(params object[] parts)
    {
        var texts = new string[parts.Length];
        for (int i = 0; i < parts.Length; i++) texts[i] = Convert.ToString(parts[i], CultureInfo.InvariantCulture) ?? "";
        return string.Join(",", texts);
    }
}
