namespace Zentrik.Audio;

/// <summary>The life of a playback unit, from loading its clip to going idle.</summary>
public enum EAudioState
{
    Loading = 0,
    Ready = 1,
    Playing = 2,
    Pausing = 3,
    Stoping = 4,
    InsideSleeping = 5,
    Sleeping = 6,
}

/// <summary>Preference keys of the framework; the member's text is the key.</summary>
public enum EPlayerPrefs
{
    Global_volume = 0,
    Music_volume = 1,
    Effect_volume = 2,
}
