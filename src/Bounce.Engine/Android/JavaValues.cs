using System.Globalization;

namespace Bounce.Engine.Android;

/// <summary>Moves values across the bridge: handles become peers on the way in, peers become handles on the way out.</summary>
internal static class JavaValues
{
    public static object?[] Unwrap(object?[]? args)
    {
        if (args is null || args.Length == 0) return Array.Empty<object?>();
        var copy = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) copy[i] = args[i] is JavaObject o ? o.Peer : args[i];
        return copy;
    }

    /// <summary>The result as T; default (with a warning) when the Java side answered with another kind of value.</summary>
    public static T? Convert<T>(JavaBridge bridge, object? value, string where)
    {
        switch (value)
        {
            case null: return default;
            case T t: return t;
            case IJavaObjectPeer peer when typeof(T) == typeof(JavaObject):
                return (T)(object)new JavaObject(bridge, peer);
        }
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (value is IConvertible && target.IsPrimitive)
        {
            try { return (T)System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture); }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
        }
        bridge.Engine.Log.Warning($"Java bridge: {where} answered {value.GetType().Name}, not {typeof(T).Name}; using the default.");
        return default;
    }
}
