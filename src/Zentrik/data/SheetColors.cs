namespace Zentrik;

/// <summary>A colour of four float channels as a sheet cell holds it.</summary>
public readonly record struct SheetColor(float r, float g, float b, float a)
{
    public static readonly SheetColor White = new(1f, 1f, 1f, 1f);
}

/// <summary>A colour of four 8-bit channels as a sheet cell holds it.</summary>
public readonly record struct SheetColor32(byte r, byte g, byte b, byte a)
{
    public static readonly SheetColor32 White = new(255, 255, 255, 255);
}
