using System.Numerics;
using Bounce.Engine.Input;
using Bounce.Engine.Maths;

namespace Bounce.PublisherSdk.Overlays;

/// <summary>What the stand-in shows over the game: modal overlays, the banner, the native-ad frame and toasts.</summary>
/// <remarks>
/// Main thread only. While a modal overlay is up the game gets no pointer and no keys; a button
/// fires when the pointer goes down and up inside it; the back key acts on the top overlay only.
/// </remarks>
public sealed class StandInScreen
{
    private readonly List<Overlay> _stack = new();
    private readonly List<(string Text, float Left)> _toasts = new();
    private OverlayButton? _pressed;
    private bool _holdBlockUntilRelease;

    public StandInScreen(Vector2 size) => Size = size;

    /// <summary>The device screen in pixels.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The language of what the screen writes (the banner, the native frame, the overlays).</summary>
    public StandInTexts Texts { get; set; } = StandInTexts.English;

    /// <summary>Height of the banner strip.</summary>
    public float BannerHeight { get; set; } = 100;

    public IReadOnlyList<Overlay> Overlays => _stack;

    public Overlay? Top => _stack.Count > 0 ? _stack[^1] : null;

    public T? Find<T>() where T : Overlay
    {
        foreach (var o in _stack) if (o is T t) return t;
        return null;
    }

    /// <summary>Where the banner is; null when hidden.</summary>
    public BannerPlace? Banner { get; set; }

    /// <summary>The native-ad frame in device pixels (y from the bottom); null when hidden.</summary>
    public Rect? Native { get; set; }

    public IReadOnlyList<(string Text, float Left)> Toasts => _toasts;

    public bool BlocksGame => _stack.Count > 0 || _holdBlockUntilRelease;

    public void Push(Overlay overlay) => _stack.Add(overlay);

    public void ShowToast(string text, float seconds) => _toasts.Add((text, seconds));

    /// <summary>Advances timers, applies the pointer and back key to the top overlay, and holds input back from the game.</summary>
    public void Update(InputState input, float seconds)
    {
        for (int i = _toasts.Count - 1; i >= 0; i--)
        {
            var (text, left) = _toasts[i];
            left -= seconds;
            if (left <= 0) _toasts.RemoveAt(i);
            else _toasts[i] = (text, left);
        }

        var top = Top;
        bool keysTaken = top is not null;
        if (top is not null)
        {
            if (input.GetRawKeyDown(Key.Back) || input.GetRawKeyDown(Key.GamepadB)) top.Back();
            else HandlePointer(top, input);
            if (!top.IsClosed) top.Tick(seconds);
        }
        _stack.RemoveAll(static o => o.IsClosed);

        // A finger that closed the overlay may still be down: the game must not see its release as a tap.
        // The frame it lifts in is still held back; a press after that is a new touch and the game's.
        if (_stack.Count > 0) _holdBlockUntilRelease = true;
        input.PointerBlocked = BlocksGame;
        if (_stack.Count == 0 && !input.RawPointerHeld) _holdBlockUntilRelease = false;
        // Keys stay held back in the frame an overlay closed, so the back press that closed it is not seen twice.
        input.KeysBlocked = keysTaken || _stack.Count > 0;
        if (_stack.Count == 0) _pressed = null;
    }

    private void HandlePointer(Overlay top, InputState input)
    {
        var p = input.PointerPosition;
        if (input.RawPointerWentDown)
        {
            _pressed = null;
            foreach (var b in top.Buttons) if (b.Contains(p)) { _pressed = b; break; }
        }
        if (input.RawPointerWentUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && pressed.Contains(p) && Contains(top.Buttons, pressed)) pressed.Press();
        }
    }

    private static bool Contains(IReadOnlyList<OverlayButton> list, OverlayButton b)
    {
        foreach (var x in list) if (ReferenceEquals(x, b)) return true;
        return false;
    }

    /// <summary>Writes this frame's shapes: banner and native frame under the game's interface, then the overlays and toasts.</summary>
    public void Draw(OverlayDrawList list)
    {
        list.Clear();
        if (Banner is { } place)
        {
            var strip = place == BannerPlace.Top
                ? new Rect(0, Size.Y - BannerHeight, Size.X, BannerHeight)
                : new Rect(0, 0, Size.X, BannerHeight);
            list.Fill(strip, new Color(0.95f, 0.8f, 0.25f, 1f));
            list.Frame(strip, new Color(0.45f, 0.35f, 0.05f, 1f), 3);
            list.Text(Texts.Banner, strip, BannerHeight * 0.4f, new Color(0.2f, 0.15f, 0f, 1f));
        }
        if (Native is { } frame)
        {
            list.Fill(frame, new Color(0.9f, 0.95f, 0.9f, 0.95f));
            list.Frame(frame, new Color(0.2f, 0.45f, 0.2f, 1f), 4);
            list.Text(Texts.Native, frame, Math.Min(48f, frame.Height * 0.3f), new Color(0.1f, 0.3f, 0.1f, 1f));
        }
        list.EndUnderInterface();
        foreach (var o in _stack) o.Draw(list, Texts);
        float y = (Banner == BannerPlace.Bottom ? BannerHeight : 0) + 60;
        foreach (var (text, _) in _toasts)
        {
            float w = Math.Min(Size.X * 0.9f, 60 + text.Length * 22f);
            var box = new Rect((Size.X - w) / 2, y, w, 70);
            list.Fill(box, new Color(0.15f, 0.15f, 0.15f, 0.9f));
            list.Text(text, box, 36, Color.White);
            y += 84;
        }
    }
}

/// <summary>Where the banner strip sits.</summary>
public enum BannerPlace { Bottom, Top }
