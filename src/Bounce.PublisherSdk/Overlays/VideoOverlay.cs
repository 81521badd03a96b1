/*
 * Stands in for a rewarded video with a countdown. Tick takes the elapsed seconds off Remaining,
 * and at zero closes the overlay and runs the watched callback; the X button and the back key
 * close it through CloseEarly and run the other callback. Both paths test IsClosed and set it
 * before calling out, so at most one of the two callbacks runs, and only once.
 */
using System.Globalization;
using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.PublisherSdk.Overlays;

/// <summary>The rewarded video: counts down and pays out at the end; closing it early pays nothing.</summary>
public sealed class VideoOverlay : Overlay
{
    private readonly float _length;
    private readonly Action _watched;
    private readonly Action _closedEarly;
    private readonly string[] _countdownTexts;

    public VideoOverlay(Vector2 screen, float seconds, Action watched, Action closedEarly) : base(screen)
    {
        // A negative length counts as zero, so the first Tick already ends the video as watched.
        _length = Math.Max(0f, seconds);
        Remaining = _length;
        _watched = watched;
        _closedEarly = closedEarly;
        AddButton("X", CornerButton, CloseEarly);
        // Made once so that drawing the countdown every frame allocates nothing.
        _countdownTexts = new string[(int)MathF.Ceiling(_length) + 1];
        // One text for each whole second, zero included: a length of 2.5 rounds up to 3 and needs
        // the four entries "0" to "3".
        for (int i = 0; i < _countdownTexts.Length; i++) _countdownTexts[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    public override string Title => "Video";

    /// <summary>Seconds left until the reward.</summary>
    public float Remaining { get; private set; }

    /// <summary>The whole seconds shown on the countdown.</summary>
    public int ShownSeconds => (int)MathF.Ceiling(Remaining);

    public override void Tick(float seconds)
    {
        if (IsClosed) return;
        Remaining = Math.Max(0f, Remaining - seconds);
        if (Remaining > 0) return;
        Close();
        _watched();
    }

    public override void Back() => CloseEarly();

    private void CloseEarly()
    {
        if (IsClosed) return;
        Close();
        _closedEarly();
    }

    protected override void DrawBody(OverlayDrawList list, StandInTexts texts)
    {
        DrawBackdrop(list, new Color(0.05f, 0.05f, 0.08f, 1f));
        list.Text(texts.Video, new Rect(0, Screen.Y * 0.62f, Screen.X, 120), 96, Color.White);
        list.Text(_countdownTexts[Math.Clamp(ShownSeconds, 0, _countdownTexts.Length - 1)], new Rect(0, Screen.Y * 0.42f, Screen.X, 200), 180, new Color(1f, 0.85f, 0.3f, 1f));
        var bar = new Rect(Screen.X * 0.1f, Screen.Y * 0.3f, Screen.X * 0.8f, 24);
        list.Frame(bar, Color.White, 3);
        // The share played: 12 seconds left of 30 gives 0.6. A zero length counts as finished,
        // which avoids dividing by zero.
        float done = _length > 0 ? 1f - Remaining / _length : 1f;
        list.Fill(new Rect(bar.X, bar.Y, bar.Width * done, bar.Height), new Color(1f, 0.85f, 0.3f, 1f));
        list.Text(texts.VideoHint, new Rect(0, Screen.Y * 0.22f, Screen.X, 60), 40, new Color(0.8f, 0.8f, 0.85f, 1f));
    }
}
