namespace Bounce.Engine.Animation;

/// <summary>Where an animator's layer 0 is: the state, its length and how far it has played.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        Name = name; NormalizedTime = normalizedTime; Length = length; Loop = loop;
    }

    /// <summary>The state's name ("" when there is no state).</summary>
    public string Name { get; }

    /// <summary>Plays so far: 1 after one full play; it keeps growing for looping states and stays past 1 for a finished once-state.</summary>
    public float NormalizedTime { get; }

    public float Length { get; }
    public bool Loop { get; }

    public bool IsName(string name) => Name == name;
}
