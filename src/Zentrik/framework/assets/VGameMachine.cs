using Zentrik.State;

namespace Zentrik.Assets;

/// <summary>The game flow machine that the root component creates and drives first in every frame.</summary>
public class VGameMachine : VStateMachine
{
    /// <summary>Registers the asset stages, in this order: package assets cache, CDN assets cache, loading.</summary>
    public override void Initialize()
    {
        base.Initialize();
        RegistState(new VPackAssetsCacheState(this));
        RegistState(new VCDNAssetsCacheState(this));
        RegistState(new VLoadingState(this));
    }
}
