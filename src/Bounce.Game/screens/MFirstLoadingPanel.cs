/*
 * Each frame DoUpdate turns the bar's shown percentage into the picture's position and the number
 * text. Once the base class's rate passes 0.999 it starts a finishing chain that runs once per
 * opening: the image drops, then okRect slides in, then Finished raises isFinishShown and invokes
 * onLoadingFinished. Open resets the flags and positions for another run, and Close drops the
 * callback, so a listener has to be set again for each opening.
 */
using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Zentrik.UI;

namespace Bounce.Game.Screens;

/// <summary>The game's first loading panel: a picture slides along with the bar, and a short finishing animation plays when it is full.</summary>
public class MFirstLoadingPanel : VFirstLoadingPanel
{
    public static readonly Vector2 PictureStart = new(-220, 270);
    public const float FinishTweenSeconds = 0.3f;

    public MFirstLoadingView? MV;
    private bool _isLoadingEnd;
    private bool _isFinishShown;
    public Action? onLoadingFinished;

    public bool isLoadingEnd => _isLoadingEnd;

    /// <summary>The bar is full and its finishing animation has ended.</summary>
    public bool isFinishShown => _isFinishShown;

    public override void DoStart()
    {
        base.DoStart();
        MV = GetView<MFirstLoadingView>();
    }

    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _isLoadingEnd = false;
        _isFinishShown = false;
        if (!EngineObject.IsAlive(MV)) return;
        if (MV.imgRect is not null) MV.imgRect.AnchoredPosition = PictureStart;
        if (MV.image?.RectTransform is { } imageRect) imageRect.AnchoredPosition = Vector2.Zero;
        if (MV.okRect is not null) MV.okRect.AnchoredPosition = new Vector2(0, -70);
        if (MV.numText is not null) MV.numText.Value = "0";
    }

    public override void Close(bool direct)
    {
        base.Close(direct);
        onLoadingFinished = null;
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (!EngineObject.IsAlive(MV)) return;
        int percent = shownPercent;
        float v = percent / 100f;
        // The picture's X is (v - 0.55) x 500, held at -220 or more: it stands still up to 11
        // percent, is at -25 at 50 percent and ends at 225.
        if (MV.imgRect is not null) MV.imgRect.AnchoredPosition = new Vector2(MathF.Max((v - 0.5f - 0.05f) * 500f, PictureStart.X), PictureStart.Y);
        // The bar value is a whole percentage, so the smallest whole number not below v x 100 is that percentage.
        if (MV.numText is not null) MV.numText.Value = NumberText(percent);
        // The flag is raised before PlayFinish, so later frames with a full bar do not restart the
        // animation.
        if (_currentRate > 0.999f && !_isLoadingEnd)
        {
            _isLoadingEnd = true;
            PlayFinish();
        }
    }

    /// <summary>
    /// Two tweens of 0.3 seconds run one after the other. A missing element skips its own step, so
    /// onLoadingFinished is still reached.
    /// </summary>
    private void PlayFinish()
    {
        var imageRect = MV?.image?.RectTransform;
        if (imageRect is null)
        {
            ShowOk();
            return;
        }
        imageRect.AnchorTo(new Vector2(0, -30), FinishTweenSeconds).OnComplete(ShowOk);
    }

    private void ShowOk()
    {
        var ok = MV?.okRect;
        if (ok is null)
        {
            Finished();
            return;
        }
        ok.AnchorTo(Vector2.Zero, FinishTweenSeconds).OnComplete(Finished);
    }

    private void Finished()
    {
        _isFinishShown = true;
        onLoadingFinished?.Invoke();
    }

    /// <summary>
    /// Texts for 0 to 100 are built once, because DoUpdate asks for one every frame.
    /// </summary>
    private static readonly string[] Numbers = BuildNumbers();

    private static string[] BuildNumbers()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    private static string NumberText(int n) => n >= 0 && n <= 100 ? Numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
