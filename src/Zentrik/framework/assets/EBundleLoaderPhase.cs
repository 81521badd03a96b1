namespace Zentrik.Assets;

/// <summary>Phase of one bundle request.</summary>
public enum EBundleLoaderPhase
{
    READY = 0,
    LOADING = 1,
    LOAD_BUNDLE = 2,
    LOAD_ASSET = 3,
    LOAD_COMPLETED = 4,
}
