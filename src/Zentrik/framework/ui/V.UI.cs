namespace Zentrik;

// Accessors of the UI module and its panels.
public static partial class V
{
    internal static VUIModule? _uiModule;
    private static VEntry? _uiModuleOwner;

    public static VUIModule? UIModule()
    {
        // A cache taken under another root component (a restart, another test) is looked up again.
        if (_uiModule is not null && !ReferenceEquals(_uiModuleOwner, VEntry.instance) && VEntry.instance is not null) _uiModule = null;
        var module = Cached(ref _uiModule);
        _uiModuleOwner = VEntry.instance;
        return module;
    }

    public static T? UIModule<T>() where T : class => UIModule() as T;

    public static VPanel? Panel(Type type) => UIModule()?.GetPanel(type);
    public static T? Panel<T>() where T : VPanel => UIModule()?.GetPanel<T>();

    internal static void ResetUICaches()
    {
        _uiModule = null;
        _uiModuleOwner = null;
    }
}
