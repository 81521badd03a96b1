using Bounce.Engine.Core;
using Bounce.Game.Field;
using Bounce.Game.World;
using Zentrik.Core;

namespace Bounce.Game.Entities;

/// <summary>Turns type ids into field objects (through <see cref="GameplayKinds"/>) and field managers.</summary>
public sealed class BounceFactory
{
    /// <summary>A block of a registered block kind (<see cref="GameplayKinds"/>); any other type is logged and makes nothing.</summary>
    public static BaseBlock? CreateBaseBlockByType(int type, int number, int row, int column, BaseBlockMgr? blockMgr, GamingScene? scene)
    {
        if (GameplayKinds.Find(type) is { Role: KindRole.Block } kind)
            return kind.Make(new KindPlace(number, row, column, blockMgr, scene)) as BaseBlock;
        V.EngineOrNull()?.Log.Warning("type = " + type + "不存在！");
        return null;
    }

    /// <summary>Type 0 is the empty cell of a saved field, so unknown types make nothing without a word.</summary>
    public static BaseProp? CreateBasePropByType(int type, int row, int column, GamingScene? scene) =>
        GameplayKinds.Find(type) is { Role: KindRole.Prop } kind ? kind.Make(new KindPlace(0, row, column, null, scene)) as BaseProp : null;

    /// <summary>
    /// True means the type is known, not that a manager was made: stageBlockMgr returns true with
    /// blockMgr null, so test both.
    /// </summary>
    public static bool TryCreateBlockMgrByType(BlockMgrType type, Transform? parent, GamingScene? scene, int key, out BaseBlockMgr? blockMgr)
    {
        blockMgr = null;
        switch (type)
        {
            case BlockMgrType.stageBlockMgr: return true;
            case BlockMgrType.classicBlockMgr:
                blockMgr = new ClassicBlockMgr(parent, scene, key);
                return true;
            default: return false;
        }
    }
}
