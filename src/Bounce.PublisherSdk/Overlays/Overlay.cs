using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.PublisherSdk.Overlays;

/// <summary>A modal overlay of the stand-in (video, interstitial, dialog): it covers the game, takes the pointer and the back key.</summary>
public abstract class Overlay
{
    private readonly List<OverlayButton> _buttons = new();

    protected Overlay(Vector2 screen) => Screen = screen;

    /// <summary>The device screen size in pixels.</summary>
    protected Vector2 Screen { get; }

    /// <summary>Which overlay this is ("Exit", "Age", "Video", ...): a name for code and tests, never shown.</summary>
    public abstract string Title { get; }

    public bool IsClosed { get; private set; }

    public IReadOnlyList<OverlayButton> Buttons => _buttons;

    protected OverlayButton AddButton(string label, Rect area, Action press)
    {
        var b = new OverlayButton(label, area, press);
        _buttons.Add(b);
        return b;
    }

    /// <summary>The button with this label (tests and hosts press buttons through it).</summary>
    public OverlayButton Button(string label)
    {
        foreach (var b in _buttons) if (b.Label == label) return b;
        throw new ArgumentException($"{Title} has no button '{label}'.", nameof(label));
    }

    protected void Close() => IsClosed = true;

    /// <summary>Advances timers by <paramref name="seconds"/> of real time while this overlay is on top.</summary>
    public virtual void Tick(float seconds) { }

    /// <summary>The device's back key while this overlay is on top.</summary>
    public abstract void Back();

    /// <summary>Draws the overlay with its words in <paramref name="texts"/> (buttons keep the labels they were made with).</summary>
    public void Draw(OverlayDrawList list, StandInTexts texts)
    {
        DrawBody(list, texts);
        foreach (var b in _buttons) b.Draw(list);
    }

    protected abstract void DrawBody(OverlayDrawList list, StandInTexts texts);

    /// <summary>A close button in the top-right corner.</summary>
    protected Rect CornerButton => new(Screen.X - 130, Screen.Y - 130, 100, 100);

    /// <summary>The dialog panel centred on the screen.</summary>
    protected Rect Panel => new(Screen.X * 0.1f, Screen.Y * 0.32f, Screen.X * 0.8f, Screen.Y * 0.36f);

    protected void DrawBackdrop(OverlayDrawList list, Color color) => list.Fill(new Rect(0, 0, Screen.X, Screen.Y), color);

    /// <summary>Where the panel is drawn: the panel itself, or taller below for an overlay whose buttons need the room.</summary>
    public virtual Rect PanelFrame => Panel;

    protected void DrawPanel(OverlayDrawList list, string heading)
    {
        var p = Panel;
        var frame = PanelFrame;
        list.Fill(frame, new Color(0.98f, 0.98f, 1f, 1f));
        list.Frame(frame, new Color(0.3f, 0.3f, 0.4f, 1f), 5);
        list.Text(heading, new Rect(p.X, p.YMax - p.Height * 0.35f, p.Width, p.Height * 0.3f), 52, new Color(0.1f, 0.1f, 0.15f, 1f));
    }
}
