using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Bounce.PublisherSdk;

/// <summary>Settings of the desktop stand-in for the publisher's SDK.</summary>
public sealed class StandInOptions
{
    /// <summary>How long the rewarded video runs before it pays out.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>How long a toast stays on screen.</summary>
    public float ToastSeconds { get; set; } = 2f;

    /// <summary>Height of the banner strip in device pixels; unset, the standard banner's 50 density-independent pixels.</summary>
    public float? BannerHeight { get; set; }

    /// <summary>The standard banner's height in density-independent pixels.</summary>
    public const float StandardBannerHeight = 50f;

    /// <summary>Scene object that receives the SDK's messages.</summary>
    public string ReceiverObjectName { get; set; } = "QuexelAndroidSDK";

    /// <summary>Online parameter file, read from the package folder and then from the data folder (which wins per key).</summary>
    public string ParamsFileName { get; set; } = "online_params.txt";

    /// <summary>Analytics calls are appended here, in the data folder, one JSON object per line.</summary>
    public string AnalyticsFileName { get; set; } = "analytics.jsonl";

    /// <summary>The age group chosen in the age dialog, in the data folder.</summary>
    public string AgeChoiceFileName { get; set; } = "age_choice.txt";

    /// <summary>The language the overlays speak, asked whenever they draw (the game's own choice); without it, the device's.</summary>
    public Func<SystemLanguage>? Language { get; set; }

    /// <summary>Font for the overlays' texts; without one the overlays draw their shapes only.</summary>
    public Font? Font { get; set; }

    /// <summary>Camera depth of the banner and the native frame: over the play field's camera (depth 0) and under the
    /// interface's (depth 1), so the game's dimmed screens dim the banner as they dim the game.</summary>
    public float UnderInterfaceDepth { get; set; } = 0.5f;

    /// <summary>Whether the overlays are drawn through the render system (off for hosts that draw them themselves).</summary>
    public bool DrawThroughRenderSystem { get; set; } = true;
}
