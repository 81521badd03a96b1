using System.Globalization;
using StbImageSharp;

namespace Bounce.Desktop.Tests.Scripts;

/// <summary>The checks of a script's shots (`NAME.checks` beside `NAME.script`): one a line, `#` starts a comment.</summary>
/// <remarks>
/// `same A B X Y W H` — the rectangle (pixels from the top-left) looks the same in shots A and B (RGB RMSE under 2 %);
/// `colour A X Y R G B` — the pixel of shot A has that colour, each channel within 16.
/// `.ci/scripts` reads the same lines with ImageMagick.
/// </remarks>
internal static class ShotChecks
{
    public const double MaxRmse = 0.02;
    public const int ColourTolerance = 16;

    /// <summary>Every check of the file against the shots in <paramref name="folder"/>; the failures, empty when all hold.</summary>
    public static List<string> Run(string checksFile, string folder)
    {
        var failures = new List<string>();
        var images = new Dictionary<string, ImageResult>();
        ImageResult Shot(string name)
        {
            if (!images.TryGetValue(name, out var image))
                images[name] = image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(folder, name)), ColorComponents.RedGreenBlueAlpha);
            return image;
        }
        int lineNumber = 0;
        foreach (var raw in File.ReadAllLines(checksFile))
        {
            lineNumber++;
            var w = raw.Split('#')[0].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string where = $"{Path.GetFileName(checksFile)} line {lineNumber} ({string.Join(' ', w)})";
            if (w[0] == "same" && w.Length == 7)
            {
                var (x, y, width, height) = (Int(w[3]), Int(w[4]), Int(w[5]), Int(w[6]));
                double rmse = Rmse(Shot(w[1]), Shot(w[2]), x, y, width, height);
                if (rmse > MaxRmse) failures.Add($"{where}: the shots differ there by {rmse:0.####} (RMSE)");
            }
            else if (w[0] == "colour" && w.Length == 7)
            {
                var image = Shot(w[1]);
                int i = (Int(w[3]) * image.Width + Int(w[2])) * 4;
                int[] want = [Int(w[4]), Int(w[5]), Int(w[6])];
                int[] got = [image.Data[i], image.Data[i + 1], image.Data[i + 2]];
                for (int c = 0; c < 3; c++)
                    if (Math.Abs(want[c] - got[c]) > ColourTolerance)
                    {
                        failures.Add($"{where}: the pixel is ({got[0]}, {got[1]}, {got[2]})");
                        break;
                    }
            }
            else throw new FormatException($"{where}: not a check (same A B X Y W H, or colour A X Y R G B)");
        }
        return failures;
    }

    /// <summary>Root mean square of the RGB differences over a rectangle, as a fraction of full scale.</summary>
    public static double Rmse(ImageResult a, ImageResult b, int x, int y, int width, int height)
    {
        double sum = 0;
        for (int row = y; row < y + height; row++)
            for (int col = x; col < x + width; col++)
            {
                int ia = (row * a.Width + col) * 4, ib = (row * b.Width + col) * 4;
                for (int c = 0; c < 3; c++)
                {
                    double d = (a.Data[ia + c] - b.Data[ib + c]) / 255.0;
                    sum += d * d;
                }
            }
        return Math.Sqrt(sum / (width * height * 3.0));
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
