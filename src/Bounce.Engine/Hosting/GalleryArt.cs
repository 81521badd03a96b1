using System.Numerics;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Hosting;

/// <summary>The gallery's pictures, painted in code into one texture so that they batch together.</summary>
internal sealed class GalleryArt
{
    // Cells of 64 pixels, 16 transparent pixels apart, so that filtering never bleeds one picture into another.
    private const int Cell = 64, Pitch = 80, Size = 2 * Pitch;

    public GalleryArt()
    {
        var px = new byte[Size * Size * 4];
        // Cells of 64 x 64: ball, frame (9-slice border of 10), checker, square.
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            float dx = x + 0.5f - 32, dy = y + 0.5f - 32;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            byte a = (byte)(Math.Clamp(31.5f - d, 0f, 1f) * 255);
            Put(px, x, y, 255, 255, 255, a);

            bool edge = x < 10 || y < 10 || x >= 54 || y >= 54;
            bool corner = (x < 10 || x >= 54) && (y < 10 || y >= 54);
            Put(px, Pitch + x, y, corner ? (byte)90 : edge ? (byte)120 : (byte)235, edge ? (byte)130 : (byte)238, edge ? (byte)170 : (byte)245, 255);

            bool dark = ((x / 16) + (y / 16)) % 2 == 0;
            Put(px, x, Pitch + y, dark ? (byte)70 : (byte)200, dark ? (byte)90 : (byte)210, dark ? (byte)140 : (byte)230, 255);

            bool rim = x < 3 || y < 3 || x >= 61 || y >= 61;
            Put(px, Pitch + x, Pitch + y, rim ? (byte)200 : (byte)255, rim ? (byte)200 : (byte)255, rim ? (byte)200 : (byte)255, 255);
        }
        Texture = new Texture(Size, Size, px, "gallery-art");
        Ball = new Sprite(Texture, new Rect(0, 0, Cell, Cell), new Vector2(0.5f, 0.5f), 64, default, "ball");
        Frame = new Sprite(Texture, new Rect(Pitch, 0, Cell, Cell), new Vector2(0.5f, 0.5f), 64, new Vector4(10, 10, 10, 10), "frame");
        Checker = new Sprite(Texture, new Rect(0, Pitch, Cell, Cell), new Vector2(0.5f, 0.5f), 100, default, "checker");
        Square = new Sprite(Texture, new Rect(Pitch, Pitch, Cell, Cell), new Vector2(0.5f, 0.5f), 64, default, "square");
    }

    public Texture Texture { get; }
    public Sprite Ball { get; }
    public Sprite Frame { get; }
    public Sprite Checker { get; }
    public Sprite Square { get; }

    private static void Put(byte[] px, int x, int y, byte r, byte g, byte b, byte a)
    {
        // Texture rows run from the top; the cells above are laid out from the top-left too.
        int i = (y * Size + x) * 4;
        px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
    }
}
