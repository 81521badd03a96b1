using Bounce.Engine.Core;

namespace Bounce.Engine.Audio;

/// <summary>The ears of the scene: its master volume scales every audio source.</summary>
/// <remarks>Only one listener hears; with none enabled, sources play silently (and one warning says so).</remarks>
public sealed class AudioListener : Component
{
    private float _volume = 1f;

    /// <summary>Master volume 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void OnEnable() => Engine.GetSystem<AudioSystem>().AddListener(this);
    protected internal override void OnDisable() => Engine.GetSystem<AudioSystem>().RemoveListener(this);
}
