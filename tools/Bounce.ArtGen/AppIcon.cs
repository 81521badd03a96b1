using System.Numerics;
using static Bounce.ArtGen.Sdf;

namespace Bounce.ArtGen;

/// <summary>The application icon (window, desktop menu, macOS bundle): a ball aimed at a numbered block on the field's ground.</summary>
/// <remarks>
/// Drawn from distances at every size it ships in, so the small sizes are sharp rather than shrunk;
/// the shapes are laid out on a 256 grid and scaled.
/// </remarks>
internal static class AppIcon
{
    public static readonly int[] Sizes = { 32, 128, 256, 512 };

    private static readonly Vector4 Ground = Sprites.Hex("262626");
    private static readonly Vector4 GroundLow = Sprites.Hex("1a1a1a");
    private static readonly Vector4 Orange = Sprites.Hex("ff912e");
    private static readonly Vector4 OrangeEdge = Sprites.Hex("d87b28");
    private static readonly Vector4 Amber = Sprites.Hex("ffae2e");
    private static readonly Vector4 AmberEdge = Sprites.Hex("d8932a");
    private static readonly Vector4 White = new(1, 1, 1, 1);

    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (int size in Sizes)
        {
            var r = new Raster(size, size);
            Draw(r, size / 256f);
            r.Save(Path.Combine(folder, $"bounce-{size}.png"));
        }
    }

    private static void Draw(Raster r, float s)
    {
        Vector2 P(float x, float y) => new(x * s, y * s);
        var ground = RoundRect(P(128, 128), P(124, 124), 56 * s);
        r.Fill(ground, p => Vector4.Lerp(Ground, GroundLow, Math.Clamp(p.Y / (256 * s), 0, 1)));

        Block(r, P(166, 90), 52 * s, 14 * s, Orange, OrangeEdge);
        // The block's number: a one, as every block shows its hits left.
        r.Fill(Union(Capsule(P(168, 66), P(168, 114), 8 * s), Capsule(P(168, 66), P(152, 78), 7 * s)), White);
        Block(r, P(66, 74), 28 * s, 9 * s, Amber, AmberEdge);

        // The aim line: dots shrinking from the ball towards the block, as the game draws it.
        var ball = P(78, 196);
        var up = Vector2.Normalize(new Vector2(1, -1));
        for (int i = 0; i < 3; i++)
            r.Fill(Circle(ball + up * (40 + i * 22) * s, (7 - i * 1.2f) * s), new Vector4(1, 1, 1, 0.85f - i * 0.15f));
        r.Fill(Circle(ball, 21 * s), White);
        r.Fill(Circle(ball + P(-6, -6), 7 * s), Sprites.Hex("e6f6ff"));
    }

    private static void Block(Raster r, Vector2 centre, float half, float radius, Vector4 face, Vector4 edge)
    {
        var body = RoundRect(centre, new Vector2(half), radius);
        r.Fill(body, face);
        // The darker lower band the game's blocks carry.
        float edgeTop = centre.Y + half * 0.78f;
        r.Fill(p => MathF.Max(body(p), edgeTop - p.Y), edge);
    }
}
