namespace Zentrik;

/// <summary>A 128-bit content hash as four 32-bit words; the download cache uses it as a file's version.</summary>
public readonly record struct VHash128(uint u0, uint u1, uint u2, uint u3)
{
    public static readonly VHash128 Zero = default;

    public bool isValid => (u0 | u1 | u2 | u3) != 0;

    /// <summary>A version hash whose first word is a running version code (version info and manifest bundles).</summary>
    public static VHash128 FromVersionCode(uint code) => new(code, 0, 0, 0);

    /// <summary>32 hexadecimal digits.</summary>
    public override string ToString() => $"{u0:x8}{u1:x8}{u2:x8}{u3:x8}";
}
