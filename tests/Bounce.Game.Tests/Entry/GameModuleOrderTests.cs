using Bounce.Game.Tests.Flow;
using Zentrik;

namespace Bounce.Game.Tests.Entry;

/// <summary>The orders in which the game's own root component drives, initialises and shuts down the modules it registers.</summary>
public sealed class GameModuleOrderTests
{
    private static readonly Type[] DriveOrder =
    {
        typeof(VLoadModule), typeof(VCallBackModule), typeof(VPoolModule), typeof(VAudioModule),
        typeof(MSceneLoaderModule), typeof(MSceneModule), typeof(MDataAssetModule), typeof(MUIModule),
    };

    private static readonly Type[] InitialisationOrder =
    {
        typeof(VLoadModule), typeof(VCallBackModule), typeof(VPoolModule), typeof(VAudioModule),
        typeof(MUIModule), typeof(MSceneLoaderModule), typeof(MSceneModule), typeof(MDataAssetModule),
    };

    // The game's own module first, then the framework's: callbacks, scene, scene loader, UI, audio, pools, loads.
    private static readonly Type[] ShutdownOrder =
    {
        typeof(MDataAssetModule), typeof(VCallBackModule), typeof(MSceneModule), typeof(MSceneLoaderModule),
        typeof(MUIModule), typeof(VAudioModule), typeof(VPoolModule), typeof(VLoadModule),
    };

    /// <summary>Registered in a module, it notes when that module's destruction reaches it.</summary>
    private sealed class ShutdownProbe(VModule owner, List<Type> destroyed) : VLogic
    {
        public override void DoDestroy()
        {
            destroyed.Add(owner.GetType());
            base.DoDestroy();
        }
    }

    [Fact]
    public void The_entry_drives_initialises_and_shuts_down_its_modules_in_the_documented_orders()
    {
        using var game = new RealGame();
        var entry = VEntry.instance!;
        Assert.IsType<MEntry>(entry);
        Assert.Equal(DriveOrder, entry.typesList);
        Assert.Equal(InitialisationOrder, entry.ModulesInInitOrder().Select(m => m.GetType()));

        // With the play scene entered and the home screen open, as a player leaves the game.
        var destroyed = new List<Type>();
        foreach (var module in entry.ModulesInInitOrder()) Assert.True(module.AddLogic(new ShutdownProbe(module, destroyed), false));
        int errors = game.Errors;
        entry.VDestroy();
        Assert.Equal(ShutdownOrder, destroyed);
        Assert.Equal(errors, game.Errors);
        Assert.Null(entry.gameMachine);
    }
}
