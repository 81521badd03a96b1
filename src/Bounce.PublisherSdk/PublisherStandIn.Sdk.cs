/*
 * Answers the game's calls into Java classes with local behaviour. BuildRuntime ties each class
 * name to a handler; SdkCall, the largest, answers queries directly and passes screen work to
 * OnMainThread. The Show methods and AskAge push overlays onto Screen, whose callbacks later
 * report the player's choice or the ad's end to the game through Send and SendAd. Analytics calls
 * are written out through _files, and method names that reach Unknown are logged and answered with
 * null.
 */
using Bounce.Engine.Android;
using Bounce.Engine.Maths;
using Bounce.PublisherSdk.JavaSide;
using Bounce.PublisherSdk.Overlays;

namespace Bounce.PublisherSdk;

public sealed partial class PublisherStandIn
{
    public const string SdkClassName = "com.quexel.lib.SDKAgent";
    public const string GameAnalyticsClassName = "com.umeng.analytics.game.UMGameAgent";
    public const string EventAnalyticsClassName = "com.umeng.analytics.MobclickAgent";
    public const string LikeManagerClassName = "com.brisquel.fblikelib.FBLikeManager";
    public const string ExitListenerClassName = "quexel.android.sdk.QSDKExitListener";
    public const string ToastClassName = "android.widget.Toast";
    public const string StringClassName = "java.lang.String";

    /// <summary>
    /// The handlers are lambdas and methods of this instance, so they read its state when a call
    /// arrives, not while this table is built.
    /// </summary>
    private StandInRuntime BuildRuntime()
    {
        var rt = new StandInRuntime();
        var context = new StandInObject("android.content.Context");
        var activity = new StandInObject("android.app.Activity", (m, a) => m switch
        {
            "runOnUiThread" when a.Length == 1 && a[0] is JavaRunnable r => _bridge.UiThread.Post(r),
            "getApplicationContext" => context,
            _ => Unknown("Activity", m),
        });
        rt.Add(new StandInClass(JavaBridge.PlayerClassName, (m, _) => Unknown("GamePlayer", m),
            f => f == JavaBridge.CurrentActivityField ? activity : null));
        rt.Add(new StandInClass(SdkClassName, SdkCall));
        rt.Add(new StandInClass(GameAnalyticsClassName, (m, a) => Analytics(m, a)));
        // Only onEvent is recorded for this class, whereas the one above records whatever method
        // name it is given.
        rt.Add(new StandInClass(EventAnalyticsClassName, (m, a) => m == "onEvent" ? Analytics(m, a) : Unknown("MobclickAgent", m)));
        // The link is the second argument; the first is ignored, and a call of any other shape is
        // reported as unknown.
        rt.Add(new StandInClass(LikeManagerClassName, (m, a) => m == "openFacebook" && a.Length == 2 && a[1] is string url ? OpenLink(url) : Unknown("FBLikeManager", m)));
        rt.Add(new StandInClass(ExitListenerClassName, (m, _) => Unknown("QSDKExitListener", m), create: _ => new StandInObject(ExitListenerClassName)));
        // A single string argument is kept as the object's value, which ToastCall reads back;
        // anything else gives an empty string.
        rt.Add(new StandInClass(StringClassName, (m, _) => Unknown("String", m),
            create: a => new StandInObject(StringClassName, value: a.Length == 1 ? a[0] as string ?? "" : "")));
        // These numbers come back as the third argument of makeText, where ToastCall compares it
        // with 1.
        rt.Add(new StandInClass(ToastClassName, ToastCall, f => f switch { "LENGTH_SHORT" => 0, "LENGTH_LONG" => 1, _ => null }));
        return rt;
    }

    /// <summary>
    /// Returning null lets handlers use this as their fallback result, so an unsupported call
    /// leaves a warning instead of an exception.
    /// </summary>
    private object? Unknown(string cls, string method)
    {
        Engine.Log.Warning($"Publisher stand-in: {cls} has no method {method}.");
        return null;
    }

    /// <summary>The publisher SDK's entry class. Queries answer at once; everything on screen goes to the main thread.</summary>
    private object? SdkCall(string method, object?[] a)
    {
        switch (method)
        {
            case "hasVideo": return Params.IsOn(OnlineParams.HasVideoKey);
            // A missing or non-string key gives the same empty text as a key that is not served.
            case "getOnlineParam": return a.Length == 1 && a[0] is string key ? Params.Get(key) : "";
            case "getCheckCtrl": return Params.IsOn(OnlineParams.CheckCtrlKey);
            case "hasOffer": return false;
            case "onCreate": Engine.Log.Info("Publisher stand-in: SDK started."); return null;
            case "statisticalWindowEvent": return Analytics(method, a);
            case "showOffer": OnMainThread(() => Screen.ShowToast(Texts.NoOffers, _options.ToastSeconds)); return null;
            // Set directly on the calling thread; anything but a single true argument turns it
            // off.
            case "setHomeShowInterstitial": HomeInterstitialWanted = a.Length == 1 && a[0] is true; return null;
            case "showVideo": OnMainThread(() => ShowVideo(PageOf(a))); return null;
            case "showInterstitial": OnMainThread(() => ShowInterstitial(PageOf(a))); return null;
            // Only an int 48 as the second argument selects the top; another value, or a shorter
            // argument list, selects the bottom.
            case "showBanner": OnMainThread(() => Screen.Banner = a.Length >= 2 && a[1] is 48 ? BannerPlace.Top : BannerPlace.Bottom); return null;
            case "hideBanner": OnMainThread(() => Screen.Banner = null); return null;
            case "showNative": OnMainThread(() => ShowNative(a)); return null;
            case "hideNative": OnMainThread(() => Screen.Native = null); return null;
            case "showExit": OnMainThread(ShowExitDialog); return null;
            case "exit": OnMainThread(() => Engine.Quit()); return null;
            case "onLoadAds": OnMainThread(AskAge); return null;
            default: return Unknown("SDKAgent", method);
        }
    }

    /// <summary>
    /// The page is the last argument when that is a string, whatever comes before it: (activity,
    /// "shop") gives "shop", while (activity) alone gives "main".
    /// </summary>
    private static string PageOf(object?[] a) => a.Length > 0 && a[^1] is string page ? page : "main";

    private void ShowVideo(string page)
    {
        if (!Params.IsOn(OnlineParams.HasVideoKey))
        {
            // No fill: the game hears that the ad closed without a reward, so it never waits for ever.
            SendAd("onAdError", "video", page);
            SendAd("onAdClosed", "video", page);
            return;
        }
        // The whole stack is searched, so a video beneath another overlay counts too. The repeated
        // request sends the game no event.
        if (Screen.Find<VideoOverlay>() is not null) { Engine.Log.Info("Publisher stand-in: a video is already playing."); return; }
        // A full watch sends the reward before the close, so a game that settles up on onAdClosed
        // already knows of it. An early close sends only onAdClosed.
        Screen.Push(new VideoOverlay(Screen.Size, _options.VideoSeconds,
            watched: () => { SendAd("onRewarded", "video", page); SendAd("onAdClosed", "video", page); },
            closedEarly: () => SendAd("onAdClosed", "video", page)));
        // Push only adds to the stack and the callbacks wait for a later screen update, so
        // onAdShow goes out ahead of the closing events.
        SendAd("onAdShow", "video", page);
    }

    private void ShowInterstitial(string page)
    {
        if (Screen.Find<InterstitialOverlay>() is not null) return;
        Screen.Push(new InterstitialOverlay(Screen.Size, page, () => SendAd("onAdClosed", "interstitial", page)));
        SendAd("onAdShow", "interstitial", page);
    }

    /// <summary>The SDK takes the frame with y from the top of the screen; the stand-in draws with y from the bottom.</summary>
    private void ShowNative(object?[] a)
    {
        // The first argument is not looked at; the next four must be ints in the order width,
        // height, x, y. Only the sizes must be positive, and a refused call leaves the current
        // frame as it was.
        if (a.Length < 5 || a[1] is not int w || a[2] is not int h || a[3] is not int x || a[4] is not int y || w <= 0 || h <= 0)
        {
            Engine.Log.Warning("Publisher stand-in: showNative needs a width, a height and a position above zero size.");
            return;
        }
        // Flips the top-based y to the frame's lower edge: on a screen 1920 high, y 100 with
        // height 300 gives 1920 - 100 - 300 = 1520.
        Screen.Native = new Rect(x, Screen.Size.Y - y - h, w, h);
    }

    private void ShowExitDialog()
    {
        if (Screen.Find<ChoiceDialog>() is { Title: "Exit" }) return;
        var t = Texts;
        // The back key sends the same onCancel as the No button, so each way out of the dialog
        // gives the game an answer.
        Screen.Push(new ChoiceDialog(Screen.Size, "Exit", t.ExitQuestion,
            new (string, Action)[] { (t.Yes, () => Send("GetExitListenerCallBack", "onExit")), (t.No, () => Send("GetExitListenerCallBack", "onCancel")) },
            dismissed: () => Send("GetExitListenerCallBack", "onCancel")));
    }

    /// <summary>The age choice for child-directed ads: asked once, remembered in the data folder.</summary>
    private void AskAge()
    {
        var known = _files.ReadAgeChoice();
        if (known is not null) { SendConsent(known); return; }
        // Builds the action for one answer: the group is stored first and then reported, and later
        // calls that read it back skip the dialog.
        Action Pick(string group) => () => { _files.WriteAgeChoice(group); SendConsent(group); };
        var t = Texts;
        // With no dismiss action the back key leaves the dialog up, so it closes only through one
        // of the three answers.
        Screen.Push(new ChoiceDialog(Screen.Size, "Age", t.AgeQuestion,
            new (string, Action)[] { (t.AgeChild, Pick(AgeGroups.Child)), (t.AgeTeen, Pick(AgeGroups.Teen)), (t.AgeAdult, Pick(AgeGroups.Adult)) },
            dismissed: null));
    }

    // Children get no personalised ads: consent is given only for the adult group.
    private void SendConsent(string group) =>
        Send("GetGDRPListenerCallBack", "age=" + group + ",personalised=" + (group == AgeGroups.Adult ? "1" : "0"));

    private object? ToastCall(string method, object?[] a)
    {
        if (method != "makeText") return Unknown("Toast", method);
        // The text may arrive as a Java string object made by this runtime or as a plain string;
        // anything else shows as empty.
        string text = a.Length >= 2 && a[1] is StandInObject { Value: string s } ? s : a.Length >= 2 ? a[1] as string ?? "" : "";
        // The long length is 1.75 times the configured one, so 2 seconds become 3.5.
        float seconds = a.Length >= 3 && a[2] is 1 ? _options.ToastSeconds * 1.75f : _options.ToastSeconds;
        // makeText only captures the text and duration; nothing appears until show is called on
        // the returned object, and each such call adds a toast.
        return new StandInObject("android.widget.Toast", (m, _) =>
        {
            if (m == "show") OnMainThread(() => Screen.ShowToast(text, seconds));
            return null;
        });
    }

    /// <summary>Analytics calls become one JSON line each; the activity argument is left out.</summary>
    private object? Analytics(string method, object?[] a)
    {
        var args = new List<object?>(a.Length);
        // Drops Java objects wherever they stand in the list; nulls and plain values stay in their
        // order.
        foreach (var x in a) if (x is not IJavaObjectPeer) args.Add(x);
        _files.AppendAnalytics(method, args.ToArray());
        return null;
    }

    /// <summary>Only web and mail links leave the game, and only through the platform's opener.</summary>
    private object? OpenLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Engine.Log.Warning("Publisher stand-in: link refused, not an http, https or mailto address: " + url);
            return null;
        }
        var opener = Engine.Platform.UrlOpener;
        if (opener is null) Engine.Log.Warning("Publisher stand-in: this platform cannot open " + url);
        else OnMainThread(() => opener(url));
        return null;
    }

}
