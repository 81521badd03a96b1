using System.Numerics;
using Bounce.Engine.Input;

namespace Bounce.Desktop.Scripting;

/// <summary>What a script line asks for.</summary>
internal enum ScriptVerb
{
    /// <summary>`wait N`: N frames pass.</summary>
    Wait,
    /// <summary>`wait-open PANEL`: until the panel is open and done opening.</summary>
    WaitOpen,
    /// <summary>Until the panel has been open for a few frames while no panel moves (`--screenshot --when-open`).</summary>
    WaitStill,
    /// <summary>`tap PANEL PATH`: press and release at the centre of an object of an open panel.</summary>
    Tap,
    Down,
    Move,
    Up,
    /// <summary>`key NAME`: press and release a key.</summary>
    Key,
    /// <summary>`shot PATH`: let one frame pass and save its picture as a PNG.</summary>
    Shot,
}

/// <summary>One step of a script, with the line it came from for messages.</summary>
internal sealed record ScriptStep(int Line, string Text, ScriptVerb Verb)
{
    public int Frames { get; init; }
    public Vector2 Point { get; init; }
    public string Panel { get; init; } = "";
    public string Path { get; init; } = "";
    public Key Key { get; init; }
}
