/*
 * Looks panels up through the current context's cached UI module, yielding null without one.
 */
using Zentrik.UI;

namespace Zentrik.Core;

// Accessors of the UI module and its panels.
public static partial class V
{
    public static VUIModule? UIModule() => VContext.Current is { } c ? Cached(c, ref c.uiModule) : null;

    /// <summary>
    /// Also null when the module is not a T.
    /// </summary>
    public static T? UIModule<T>() where T : class => UIModule() as T;

    public static VPanel? Panel(Type type) => UIModule()?.GetPanel(type);
    public static T? Panel<T>() where T : VPanel => UIModule()?.GetPanel<T>();
}
