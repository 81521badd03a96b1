using Bounce.Engine.Core;
using Bounce.Engine.Storage;

namespace Bounce.Desktop;

/// <summary>Tells whether the frame that just ran saved the store, so the summary can time saving frames apart from the rest.</summary>
/// <remarks>Its end-of-frame step runs just before the store's frame-end save: a store still holding changes then is about to write them.</remarks>
internal sealed class SavingFrames : EngineSystem
{
    public bool LastFrameSaved { get; private set; }

    protected override void EndOfFrame() => LastFrameSaved = Engine.Prefs is MemoryPreferencesStore { Dirty: true };
}
