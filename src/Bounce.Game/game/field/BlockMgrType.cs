namespace Bounce.Game.Field;

/// <summary>The kinds of block field.</summary>
public enum BlockMgrType
{
    /// <summary>A stage field; the factory creates no manager for it.</summary>
    stageBlockMgr = 0,
    /// <summary>The endless field.</summary>
    classicBlockMgr = 1,
}
