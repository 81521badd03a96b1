using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bounce.Engine.Raylib;

/// <summary>A small window with a few lines of text and an OK button, for a start that cannot run the game but must say why to a
/// player who started it from a menu and sees no terminal.</summary>
public static class NoticeWindow
{
    public const int Width = 520, Height = 180;
    private const int Margin = 24, TitleSize = 20, LineSize = 20, ButtonWidth = 96, ButtonHeight = 36;

    // Nobody may be there to close it (a start from a script): it does not wait for ever.
    private static readonly TimeSpan GivesUpAfter = TimeSpan.FromMinutes(1);

    /// <summary>Where the OK button sits, in window pixels.</summary>
    public static Rectangle Button => new(Width - Margin - ButtonWidth, Height - Margin - ButtonHeight, ButtonWidth, ButtonHeight);

    /// <summary>Shows the notice until the player presses OK, Enter, Space or Escape, or closes it; false when no window can be opened.</summary>
    public static bool Show(string heading, IReadOnlyList<string> lines, string? iconPath = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        if (!DisplayProbe.CanOpen(out _)) return false;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "Bounce");
        if (!RL.IsWindowReady()) return false;
        try
        {
            if (iconPath is not null && File.Exists(iconPath))
            {
                var icon = RL.LoadImage(iconPath);
                if (icon.Width > 0)
                {
                    RL.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
                    RL.SetWindowIcon(icon);
                    RL.UnloadImage(icon);
                }
            }
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetTargetFPS(30);
            // A click shorter than a frame still counts (see MouseButtonHook).
            bool hears = MouseButtonHook.TryInstall(out _);
            var heard = new List<ButtonEvent>();
            var shown = Stopwatch.StartNew();
            while (!RL.WindowShouldClose() && shown.Elapsed < GivesUpAfter)
            {
                if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter) ||
                    RL.IsKeyPressed(KeyboardKey.Space) || RL.IsKeyPressed(KeyboardKey.Escape)) break;
                if (hears) MouseButtonHook.Drain(heard);
                bool pressed = RL.IsMouseButtonPressed(MouseButton.Left) && RL.CheckCollisionPointRec(RL.GetMousePosition(), Button);
                foreach (var e in CollectionsMarshal.AsSpan(heard))
                    if (!e.Down && RL.CheckCollisionPointRec(e.At, Button)) pressed = true;
                if (pressed) break;
                Draw(heading, lines);
            }
            return true;
        }
        finally
        {
            MouseButtonHook.Closed();
            RL.CloseWindow();
        }
    }

    private static void Draw(string heading, IReadOnlyList<string> lines)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Color(24, 26, 38, 255));
        RL.DrawText(heading, Margin, Margin, TitleSize, Color.White);
        int y = Margin + TitleSize + 14;
        foreach (var line in lines)
        {
            RL.DrawText(line, Margin, y, LineSize, new Color(190, 196, 214, 255));
            y += LineSize + 6;
        }
        var button = Button;
        bool over = RL.CheckCollisionPointRec(RL.GetMousePosition(), button);
        RL.DrawRectangleRec(button, over ? new Color(92, 160, 255, 255) : new Color(64, 132, 236, 255));
        int textWidth = RL.MeasureText("OK", TitleSize);
        RL.DrawText("OK", (int)(button.X + (button.Width - textWidth) / 2), (int)(button.Y + (button.Height - TitleSize) / 2), TitleSize, Color.White);
        RL.EndDrawing();
    }
}
