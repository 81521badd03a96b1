using System.Numerics;
using static Bounce.ArtGen.Sdf;

namespace Bounce.ArtGen;

/// <summary>Every sprite of the game: flat shapes on transparent ground, drawn at twice the size they are shown.</summary>
internal static class Sprites
{
    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Ink = Hex("1b1d2a");
    private static readonly Vector4 Teal = Hex("19c9a5");
    private static readonly Vector4 Pink = Hex("ff4f7f");
    private static readonly Vector4 Blue = Hex("3e8cff");
    private static readonly Vector4 Amber = Hex("ffb92e");
    private static readonly Vector4 Slate = Hex("5b6177");
    private static readonly Vector4 Violet = Hex("8e5cff");

    public static Vector4 Hex(string h) => new(
        Convert.ToInt32(h[..2], 16) / 255f, Convert.ToInt32(h[2..4], 16) / 255f, Convert.ToInt32(h[4..6], 16) / 255f, 1);

    private static Vector4 WithAlpha(Vector4 c, float a) => new(c.X, c.Y, c.Z, a);

    public static void WriteAll(string root)
    {
        string game = Path.Combine(root, "Game_Atlas");
        Block(game);
        Shape(game, "white", 8, 8, r => r.Fill(p => -1, White));
        Shape(game, "panel_bg", 96, 96, r => r.Fill(RoundRect(new(48, 48), new(48, 48), 30), White));
        Shape(game, "button_bg", 96, 96, r => r.Fill(RoundRect(new(48, 48), new(48, 48), 46), White));
        Shape(game, "bar_bg", 64, 32, r => r.Fill(RoundRect(new(32, 16), new(32, 16), 16), White));
        Shape(game, "bar_fill", 64, 32, r => r.Fill(RoundRect(new(32, 16), new(32, 16), 16), White));
        Shape(game, "arrow_sprite", 32, 32, r => r.Fill(Circle(new(16, 16), 7), White));
        Shape(game, "refraction_sprite", 32, 32, r => r.Fill(Circle(new(16, 16), 5), WithAlpha(White, 0.7f)));
        Shape(game, "prop_addball", 96, 96, r =>
        {
            r.Fill(Ring(new(48, 48), 38, 7), White);
            r.Fill(Union(Capsule(new(48, 30), new(48, 66), 5), Capsule(new(30, 48), new(66, 48), 5)), White);
        });
        Shape(game, "spark", 32, 32, r => r.Fill(p => Vector2.Distance(p, new(16, 16)) - 14, p =>
            WithAlpha(White, MathF.Pow(Math.Clamp(1 - Vector2.Distance(p, new(16, 16)) / 14, 0, 1), 1.6f))));
        // A broken-off corner of a block: an uneven four-sided chip, so a spinning burst reads as debris.
        Shape(game, "shard", 24, 24, r => r.Fill(Polygon(new(3, 5), new(20, 2), new(22, 16), new(8, 22)), White));
        // The pick-up's ring: the prop's circle, thick, swelling away as the ball takes it.
        Shape(game, "pickup_ring", 96, 96, r => r.Fill(Ring(new(48, 48), 40, 9), White));
        // The bottom line: a bright core with a soft edge; the warning: a glow strongest on the line, fading up and down.
        Shape(game, "bottom_line", 16, 12, r => r.Fill(p => -1, p => WithAlpha(White, MathF.Exp(-MathF.Pow((p.Y - 6) / 2.6f, 2)))));
        Shape(game, "warning_glow", 16, 128, r => r.Fill(p => -1, p => WithAlpha(White, 0.85f * MathF.Exp(-MathF.Pow((p.Y - 64) / 30f, 2)))));

        Icon(game, "btn_play", Teal, Play);
        Icon(game, "btn_continue", Teal, Play);
        Icon(game, "btn_pause", Slate, r => r.Fill(Union(RoundRect(new(50, 64), new(8, 24), 3), RoundRect(new(78, 64), new(8, 24), 3)), White));
        Icon(game, "btn_home", Blue, House);
        Icon(game, "btn_restart", Amber, Restart);
        Icon(game, "btn_rate", Pink, r => r.Fill(Star(new(64, 66), 34, 15), White));
        Icon(game, "btn_close", Slate, r => r.Fill(Union(Capsule(new(46, 46), new(82, 82), 6), Capsule(new(82, 46), new(46, 82), 6)), White));
        Icon(game, "btn_recall", Violet, r =>
        {
            r.Fill(Union(Capsule(new(64, 38), new(64, 78), 6), Capsule(new(46, 62), new(64, 80), 6), Capsule(new(82, 62), new(64, 80), 6)), White);
            r.Fill(Capsule(new(44, 94), new(84, 94), 5), White);
        });
        Shape(game, "icon_speed", 128, 80, r =>
        {
            r.Fill(RoundRect(new(64, 40), new(62, 38), 36), Amber);
            r.Fill(Union(Polygon(new(36, 22), new(64, 40), new(36, 58)), Polygon(new(64, 22), new(92, 40), new(64, 58))), Ink);
        });
        Shape(game, "icon_star", 96, 96, r => r.Fill(Star(new(48, 50), 44, 19), White));
        Shape(game, "icon_crown", 96, 96, r => r.Fill(Polygon(new(14, 76), new(14, 30), new(34, 50), new(48, 20), new(62, 50), new(82, 30), new(82, 76)), White));
        Shape(game, "icon_ball", 64, 64, r => r.Fill(Circle(new(32, 32), 26), White));
        foreach (var dir in new[] { game, Path.Combine(root, "..", "VPanels", "first_loading_panel") })
        {
            Directory.CreateDirectory(dir);
            Shape(dir, "loading_ball", 96, 96, r =>
            {
                r.Fill(Circle(new(48, 48), 40), Teal);
                r.Fill(Circle(new(36, 36), 12), WithAlpha(White, 0.55f));
            });
        }

        // The title art: the home screen takes it from the game's atlas, the first loading panel from its own
        // (it shows before any other bundle is read, so its pictures live in its own bundle).
        foreach (var dir in new[] { game, Path.Combine(root, "..", "VPanels", "first_loading_panel") })
        {
            Directory.CreateDirectory(dir);
            Shape(dir, "logo", 440, 260, Logo);
            // The ground stretches to any screen; the ghost blocks keep their shape, laid over its top.
            // Wide enough that the filtering at its edges, where the atlas around it is empty, stays within a pixel or two.
            Shape(dir, "bg_gradient", 192, 256, r => r.Fill(p => -1, p => Vector4.Lerp(Hex("272a3a"), Hex("17181f"), p.Y / 256f)));
            Shape(dir, "bg_blocks", 360, 400, GhostBlocks);
        }

        // Music and sound buttons: the home screen and the pause screen each have their own names.
        foreach (var (on, off, music) in new[]
        {
            ("btn_music_on_home", "btn_music_off_medium 2", true), ("btn_sound_on_home", "btn_sound_off_medium", false),
            ("btn_music_on_other", "btn_music_off_medium_2", true), ("btn_sound_on_other", "btn_sound_off_medium_2", false),
        })
        {
            Icon(game, on, music ? Blue : Teal, r => (music ? (Action<Raster>)Note : Speaker)(r));
            Icon(game, off, Slate, r =>
            {
                (music ? (Action<Raster>)Note : Speaker)(r);
                r.Fill(Capsule(new(36, 36), new(92, 92), 7), Slate);
                r.Fill(Capsule(new(38, 38), new(90, 90), 4), White);
            });
        }

        // Balls: the normal skin is shaded; the black-and-white variant is flat white so a tint shows true.
        Shape(Path.Combine(root, "Ball_Atlas"), "white", 64, 64, r =>
        {
            r.Fill(Circle(new(32, 32), 30), White);
            r.Fill(Circle(new(24, 24), 9), WithAlpha(Hex("e6f6ff"), 0.9f));
        });
        Shape(Path.Combine(root, "Ball_bw_Atlas"), "white", 64, 64, r => r.Fill(Circle(new(32, 32), 30), White));
    }

    // The first colours of the block ramp, as a game starts with them.
    private static readonly Vector4[] Ramp = { Hex("fff07a"), Hex("ffc233"), Hex("ff9f40"), Hex("ff7f50"), Hex("d42f3f"), Hex("c2185b"), Hex("9c27b0"), Hex("5e35b1"), Hex("3d5afe"), Hex("1976d2"), Hex("00796b"), Hex("2e7d32") };

    /// <summary>Three blocks in the ramp's first colours and a ball bouncing over them along a dotted path.</summary>
    private static void Logo(Raster r)
    {
        var tiles = new (Vector2 Centre, Vector4 Colour)[] { (new(96, 176), Ramp[1]), (new(220, 134), Ramp[4]), (new(344, 176), Ramp[8]) };
        foreach (var (c, colour) in tiles)
        {
            var body = RoundRect(c, new(52, 52), 14);
            r.Fill(body, colour);
            // The lower edge the game's blocks have, a shade darker.
            r.Fill(p => MathF.Max(body(p), c.Y + 40 - p.Y), WithAlpha(colour * 0.78f, 1));
            r.Fill(RoundRect(c - new Vector2(0, 30), new(38, 5), 5), WithAlpha(White, 0.28f));
        }
        // The ball's path: off the left block, over the middle one, down towards the right.
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            var p = new Vector2(60 + 300 * t, 96 - 150 * t * (1 - t) * 1.1f + 40 * t * t);
            if (i % 2 == 0 && i < 14) r.Fill(Circle(p, 4.5f), WithAlpha(White, 0.25f + 0.5f * t));
        }
        r.Fill(Circle(new(372, 74), 21), White);
        r.Fill(Circle(new(365, 67), 7), WithAlpha(Hex("e6f6ff"), 0.9f));
    }

    /// <summary>The ghosts of a few lines of blocks, fading towards the bottom, for the title screens' ground.</summary>
    private static void GhostBlocks(Raster r)
    {
        var rnd = new Random(3);
        const float cell = 51.4f;
        for (int row = 0; row < 7; row++)
        for (int col = 0; col < 7; col++)
        {
            if (rnd.NextDouble() > 0.42) continue;
            var c = new Vector2(cell * (col + 0.5f), cell * (row + 0.5f) + 20);
            float fade = 0.13f * (1 - row / 7f);
            r.Fill(RoundRect(c, new(cell * 0.44f), 7), WithAlpha(Ramp[(row * 7 + col * 3) % Ramp.Length], fade));
        }
    }

    private static void Block(string dir) => Shape(dir, "block", 128, 128, r =>
    {
        var body = RoundRect(new(64, 64), new(64, 64), 16);
        r.Fill(body, White);
        // A faint lower edge keeps neighbouring blocks readable as separate tiles.
        r.Fill(p => MathF.Max(body(p), 112 - p.Y), WithAlpha(Hex("d8d8e0"), 1));
    });

    private static void Shape(string dir, string name, int w, int h, Action<Raster> draw)
    {
        var r = new Raster(w, h);
        draw(r);
        r.Save(Path.Combine(dir, name + ".png"));
    }

    private static void Icon(string dir, string name, Vector4 ground, Action<Raster> glyph) => Shape(dir, name, 128, 128, r =>
    {
        r.Fill(Circle(new(64, 64), 60), ground);
        glyph(r);
    });

    private static void Play(Raster r) => r.Fill(Polygon(new(50, 38), new(92, 64), new(50, 90)), White);

    private static void House(Raster r)
    {
        r.Fill(Polygon(new(64, 30), new(98, 62), new(30, 62)), White);
        r.Fill(RoundRect(new(64, 76), new(24, 20), 3), White);
        r.Erase(RoundRect(new(64, 86), new(7, 11), 2));
        r.Fill(RoundRect(new(64, 86), new(7, 11), 2), Blue);
    }

    private static void Restart(Raster r)
    {
        r.Fill(Arc(new(64, 66), 26, 11, 120, 60), White);
        r.Fill(Polygon(new(74, 26), new(96, 44), new(70, 52)), White);
    }

    private static void Note(Raster r)
    {
        r.Fill(Circle(new(52, 84), 13), White);
        r.Fill(RoundRect(new(62, 58), new(4, 28), 2), White);
        r.Fill(Polygon(new(58, 30), new(90, 40), new(90, 54), new(58, 46)), White);
    }

    private static void Speaker(Raster r)
    {
        r.Fill(Polygon(new(32, 52), new(48, 52), new(68, 34), new(68, 94), new(48, 76), new(32, 76)), White);
        r.Fill(Arc(new(66, 64), 18, 7, 300, 60), White);
        r.Fill(Arc(new(66, 64), 32, 7, 305, 55), White);
    }

    private static Func<Vector2, float> Star(Vector2 c, float outer, float inner)
    {
        var tris = new List<Func<Vector2, float>>();
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-90 + i * 36) * MathF.PI / 180;
            float rr = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        for (int i = 0; i < 10; i += 2) tris.Add(Polygon(pts[(i + 9) % 10], pts[i], pts[(i + 1) % 10], c));
        tris.Add(Polygon(pts[1], pts[3], pts[5], pts[7], pts[9]));
        return Union(tris.ToArray());
    }
}
