namespace Bounce.Desktop.Tests.Window;

/// <summary>Test classes that start the game under <c>xvfb-run -a</c> take turns.</summary>
/// <remarks>
/// <c>xvfb-run -a</c> picks its display number by looking for a free lock file, so two started at the same moment can
/// pick the same one; one of them then loses its screen or its clean-up. Runs that start Xvfb with <c>-displayfd</c>
/// (the second-start script) get a number from the server itself and need no turn.
/// </remarks>
[CollectionDefinition(Name)]
public sealed class VirtualScreenCollection
{
    public const string Name = "virtual screen";
}
