/*
 * Funnels both shorter constructors into the full one, so a null path or args is replaced in one
 * place, while loader and scene may stay null.
 */
using Zentrik.Scenes;
using Zentrik.State;

namespace Zentrik.Assets;

/// <summary>Arguments of the loading state: the loader to run, and the scene to enter afterwards.</summary>
public class LoadingStateArgs : VGameStateArgs
{
    public VMultBatchLoader? loader;
    public VScene? scene;
    public string sceneBundlePath;

    public LoadingStateArgs(VMultBatchLoader? loader, VScene? scene, string sceneBundlePath, Action<bool>? callback,
        float progressStart, float progressEnd, params object[]? args)
        : base(callback, progressStart, progressEnd)
    {
        this.loader = loader;
        this.scene = scene;
        this.sceneBundlePath = sceneBundlePath ?? string.Empty;
        // Leaving out the extra arguments already yields an empty array; only an explicitly passed
        // null needs this fallback.
        this.args = args ?? Array.Empty<object>();
    }

    /// <summary>
    /// With no callback given, progress covers the whole range from 0 to 1.
    /// </summary>
    public LoadingStateArgs(VMultBatchLoader? loader, VScene? scene, string sceneBundlePath)
        : this(loader, scene, sceneBundlePath, null, 0f, 1f) { }

    public LoadingStateArgs(VMultBatchLoader? loader, Action<bool>? callback, float progressStart, float progressEnd)
        : this(loader, null, string.Empty, callback, progressStart, progressEnd) { }
}
