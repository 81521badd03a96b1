/*
 * Fills the screen with a placeholder advertisement and tells its creator when it goes away. The X
 * button and the back key both lead to Dismiss, which marks the overlay closed and runs the
 * callback given at construction. The overlay does not remove itself: the screen drops closed
 * overlays from its stack during its update.
 */
using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.PublisherSdk.Overlays;

/// <summary>A full-screen advertisement that stays until closed.</summary>
public sealed class InterstitialOverlay : Overlay
{
    private readonly Action _closed;
    private string _subtitle = "";
    private StandInTexts? _subtitleTexts;

    public InterstitialOverlay(Vector2 screen, string page, Action closed) : base(screen)
    {
        Page = page;
        _closed = closed;
        AddButton("X", CornerButton, Dismiss);
    }

    public override string Title => "Advertisement";

    public string Page { get; }

    public override void Back() => Dismiss();

    private void Dismiss()
    {
        // A second press or back key after closing does nothing, so the callback runs once, with
        // IsClosed already true.
        if (IsClosed) return;
        Close();
        _closed();
    }

    protected override void DrawBody(OverlayDrawList list, StandInTexts texts)
    {
        // Made again only when the language changes, so drawing every frame allocates nothing.
        if (!ReferenceEquals(texts, _subtitleTexts))
        {
            _subtitleTexts = texts;
            _subtitle = string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.AdvertisementPage, Page);
        }
        DrawBackdrop(list, new Color(0.16f, 0.35f, 0.6f, 1f));
        list.Text(texts.Advertisement, new Rect(0, Screen.Y * 0.55f, Screen.X, 120), 80, Color.White);
        list.Text(_subtitle, new Rect(0, Screen.Y * 0.47f, Screen.X, 60), 36, new Color(0.85f, 0.9f, 1f, 1f));
    }
}
