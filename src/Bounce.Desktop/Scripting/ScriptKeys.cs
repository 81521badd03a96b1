using Bounce.Engine.Input;

namespace Bounce.Desktop.Scripting;

/// <summary>Key names of scripts: the engine's keys by name, plus the desktop's names for the back key.</summary>
internal static class ScriptKeys
{
    public static bool TryParse(string name, out Key key)
    {
        if (name.Equals("Escape", StringComparison.OrdinalIgnoreCase) || name.Equals("Backspace", StringComparison.OrdinalIgnoreCase))
        {
            key = Key.Back;
            return true;
        }
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && !int.TryParse(name, out _);
    }

    public static string NameOf(Key key) => key.ToString();

    /// <summary>Every key a script can name, for messages and the recorder.</summary>
    public static Key[] All { get; } = Enum.GetValues<Key>();

    public static string Names => "Escape, " + string.Join(", ", All.Select(NameOf));
}
