namespace Bounce.Engine.Hosting;

/// <summary>Where a window opens: its first place on a monitor, and a saved place fitted to the monitors present now.</summary>
/// <remarks>
/// A saved place may lie on a monitor that is gone, or be larger than the one left: the window must still open
/// wholly on a monitor, its title bar reachable, or a player could not move it back.
/// </remarks>
public static class WindowPlacementRule
{
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>Room kept above the drawing area for the title bar a window manager draws there.</summary>
    public const int TitleBar = 32;

    /// <summary>The first place: centred on the monitor at 85 % of its height (90 % of its width at most), the device screen's shape.</summary>
    public static WindowPlacement Default(MonitorArea monitor, int deviceWidth, int deviceHeight)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0) return new WindowPlacement(0, 0, Math.Min(deviceWidth, 540), Math.Min(deviceHeight, 960), false);
        float scale = MathF.Min(monitor.Height * 0.85f / deviceHeight, monitor.Width * 0.9f / deviceWidth);
        int w = Math.Max(MinWidth, (int)(deviceWidth * scale)), h = Math.Max(MinHeight, (int)(deviceHeight * scale));
        return new WindowPlacement(monitor.X + (monitor.Width - w) / 2, monitor.Y + Math.Max(0, (monitor.Height - h) / 2), w, h, false);
    }

    /// <summary>
    /// Fits a saved place to <paramref name="monitors"/>: onto the monitor it overlaps most (the nearest when it overlaps
    /// none), shrunk in shape when larger than that monitor, and moved as little as it takes to lie wholly on it.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement saved, IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return saved with { Width = Math.Max(MinWidth, saved.Width), Height = Math.Max(MinHeight, saved.Height) };
        var m = monitors[Host(saved, monitors)];
        int top = m.Y + Math.Min(TitleBar, m.Height / 4), areaHeight = m.Y + m.Height - top;
        float shrink = MathF.Min(1f, MathF.Min(m.Width / (float)saved.Width, areaHeight / (float)saved.Height));
        int w = Math.Clamp((int)(saved.Width * shrink), Math.Min(MinWidth, m.Width), m.Width);
        int h = Math.Clamp((int)(saved.Height * shrink), Math.Min(MinHeight, areaHeight), areaHeight);
        int x = Math.Clamp(saved.X, m.X, m.X + m.Width - w);
        int y = Math.Clamp(saved.Y, top, top + areaHeight - h);
        return new WindowPlacement(x, y, w, h, saved.FullScreen);
    }

    private static int Host(WindowPlacement p, IReadOnlyList<MonitorArea> monitors)
    {
        int best = 0;
        long bestOverlap = 0;
        for (int i = 0; i < monitors.Count; i++)
        {
            long overlap = Overlap(p, monitors[i]);
            if (overlap > bestOverlap) { bestOverlap = overlap; best = i; }
        }
        if (bestOverlap > 0) return best;
        long bestDistance = long.MaxValue;
        for (int i = 0; i < monitors.Count; i++)
        {
            long d = Distance(p, monitors[i]);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    private static long Overlap(WindowPlacement p, MonitorArea m)
    {
        long w = Math.Min((long)p.X + p.Width, (long)m.X + m.Width) - Math.Max(p.X, m.X);
        long h = Math.Min((long)p.Y + p.Height, (long)m.Y + m.Height) - Math.Max(p.Y, m.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    // Squared distance from the window's centre to the nearest point of the monitor.
    private static long Distance(WindowPlacement p, MonitorArea m)
    {
        long cx = (long)p.X + p.Width / 2, cy = (long)p.Y + p.Height / 2;
        long dx = Math.Max(Math.Max(m.X - cx, 0), cx - ((long)m.X + m.Width));
        long dy = Math.Max(Math.Max(m.Y - cy, 0), cy - ((long)m.Y + m.Height));
        return dx * dx + dy * dy;
    }
}
