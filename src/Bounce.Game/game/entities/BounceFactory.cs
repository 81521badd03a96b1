using Bounce.Engine.Core;
using Bounce.Game.Field;
using Bounce.Game.Play;
using Bounce.Game.World;

namespace Bounce.Game.Entities;

/// <summary>Turns type ids into field objects and field managers.</summary>
public sealed class BounceFactory
{
    public static BaseBlock? CreateBaseBlockByType(int type, int number, int row, int column, BaseBlockMgr? blockMgr, GamingScene? scene)
    {
        switch (type)
        {
            case MyDefine.SquareBlock: return new SquareBlock(number, row, column, blockMgr, scene);
            case MyDefine.DBSquareBlock: return new SquareBlock(number << 1, row, column, blockMgr, scene);
            default:
                GameEngine.CurrentOrNull?.Log.Warning("type = " + type + "不存在！");
                return null;
        }
    }

    /// <summary>Type 0 is the empty cell of a saved field, so unknown types make nothing without a word.</summary>
    public static BaseProp? CreateBasePropByType(int type, int row, int column, GamingScene? scene) =>
        type == MyDefine.AddBallProp ? new AddBallProp(row, column, scene) : null;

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
