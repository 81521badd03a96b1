using Zentrik.Audio;

namespace Zentrik.Core;

// Accessor of the audio module.
public static partial class V
{
    public static VAudioModule? AudioModule() => VContext.Current is { } c ? Cached(c, ref c.audioModule) : null;
}
