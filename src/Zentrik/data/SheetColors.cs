namespace Zentrik;

/// <summary>A colour of four float channels as a sheet cell holds it (stored as [r, g, b, a]).</summary>
public record struct SheetColor
{
    public float r, g, b, a;

    public SheetColor(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static SheetColor White => new(1f, 1f, 1f, 1f);
}

/// <summary>A colour of four 8-bit channels as a sheet cell holds it (stored as [r, g, b, a]).</summary>
public record struct SheetColor32
{
    public byte r, g, b, a;

    public SheetColor32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static SheetColor32 White => new(255, 255, 255, 255);
}
