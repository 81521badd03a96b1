namespace Bounce.Engine.Android;

/// <summary>A component that accepts text messages sent by the Java side to its scene object.</summary>
/// <remarks>
/// The receiver decides which method names it knows; the bridge never looks methods up by reflection,
/// so a message can only reach what a receiver chose to expose.
/// </remarks>
public interface IJavaMessageReceiver
{
    /// <summary>Handles <paramref name="method"/> with its one text argument; false when the method is not known here.</summary>
    bool ReceiveJavaMessage(string method, string argument);
}
