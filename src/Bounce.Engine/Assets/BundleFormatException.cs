namespace Bounce.Engine.Assets;

/// <summary>A bundle or asset that cannot be read: corrupt, hostile or naming something unknown.</summary>
public sealed class BundleFormatException : Exception
{
    public BundleFormatException(string message) : base(message) { }
    public BundleFormatException(string message, Exception inner) : base(message, inner) { }
}
