using System.Numerics;
using Bounce.Engine.Maths;

namespace Bounce.PublisherSdk.Overlays;

/// <summary>A question with a few answers (the exit dialog, the age choice); the back key gives the dismiss answer.</summary>
public sealed class ChoiceDialog : Overlay
{
    private readonly string _question;
    private readonly Action? _dismissed;
    private readonly Rect _frame;

    /// <summary>Room left between a stack of answers and the panel's bottom edge, as a share of the panel's height.</summary>
    public const float StackBottomMargin = 0.12f;

    /// <param name="answers">Labels and what each does, laid out side by side (two) or stacked (more).</param>
    /// <param name="dismissed">What the back key does; null keeps the dialog up.</param>
    public ChoiceDialog(Vector2 screen, string title, string question, IReadOnlyList<(string Label, Action Chosen)> answers, Action? dismissed) : base(screen)
    {
        Title = title;
        _question = question;
        _dismissed = dismissed;
        var p = Panel;
        int n = answers.Count;
        for (int i = 0; i < n; i++)
        {
            var (label, chosen) = answers[i];
            Rect area = n <= 2
                ? new Rect(p.X + p.Width * (0.06f + 0.5f * i), p.Y + p.Height * 0.1f, p.Width * 0.38f, p.Height * 0.22f)
                : new Rect(p.X + p.Width * 0.15f, p.Y + p.Height * (0.05f + 0.19f * (n - 1 - i)), p.Width * 0.7f, p.Height * 0.16f);
            AddButton(label, area, () => Choose(chosen));
        }
        // A stack starts near the panel's bottom; the panel reaches further down instead of moving the answers, whose
        // places players and scripts know.
        _frame = p;
        if (n > 2)
        {
            float bottom = Buttons[n - 1].Area.Y - p.Height * StackBottomMargin;
            if (bottom < p.Y) _frame = new Rect(p.X, bottom, p.Width, p.YMax - bottom);
        }
    }

    public override Rect PanelFrame => _frame;

    public override string Title { get; }

    public override void Back()
    {
        if (_dismissed is null || IsClosed) return;
        Close();
        _dismissed();
    }

    private void Choose(Action chosen)
    {
        if (IsClosed) return;
        Close();
        chosen();
    }

    protected override void DrawBody(OverlayDrawList list, StandInTexts texts)
    {
        DrawBackdrop(list, new Color(0f, 0f, 0f, 0.6f));
        DrawPanel(list, _question);
    }
}
