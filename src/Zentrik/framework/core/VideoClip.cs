namespace Zentrik.Core;

/// <summary>A short clip for the <see cref="VideoClipPlayer"/>: its size in pixels, length and frame rate.</summary>
/// <remarks>The engine has no video codec; a clip is a drawn animation whose frames the renderer paints from <see cref="VideoClipPlayer.frame"/>.</remarks>
public sealed class VideoClip
{
    public VideoClip(string name, int width, int height, float lengthSeconds, float framesPerSecond)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A clip needs a positive size.");
        if (lengthSeconds <= 0 || framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSeconds), "A clip needs a positive length and frame rate.");
        this.name = name; this.width = width; this.height = height; length = lengthSeconds; frameRate = framesPerSecond;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public float length { get; }
    public float frameRate { get; }
    public int frameCount => Math.Max(1, (int)MathF.Round(length * frameRate));

    /// <summary>The built-in splash: the studio mark drawn over one and a half seconds.</summary>
    public static VideoClip BuiltInSplash() => new("splash", 720, 1280, 1.5f, 30f);
}
