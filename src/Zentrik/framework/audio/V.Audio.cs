namespace Zentrik;

// Accessor of the audio module.
public static partial class V
{
    internal static VAudioModule? _audioModule;
    private static VEntry? _audioModuleOwner;

    public static VAudioModule? AudioModule()
    {
        // A cache taken under another root component (a restart, another test) is looked up again.
        if (_audioModule is not null && !ReferenceEquals(_audioModuleOwner, VEntry.instance) && VEntry.instance is not null) _audioModule = null;
        var module = Cached(ref _audioModule);
        _audioModuleOwner = VEntry.instance;
        return module;
    }
}
