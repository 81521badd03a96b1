namespace Zentrik.Assets;

/// <summary>States of one loading batch.</summary>
public enum EAssetLoaderState
{
    Adding = 0,
    Loading = 1,
    Initing = 2,
    Completed = 3,
}

/// <summary>States of a multi-batch loader.</summary>
public enum EWMultBatchLoaderState
{
    Waiting = 0,
    Loading = 1,
    Complete = 2,
}
