using System.Numerics;
using Bounce.Game.Field;
using Bounce.Game.Play;
using Bounce.Game.Save;
using Bounce.Game.World;

namespace Bounce.Game.Entities;

/// <summary>The square block of the endless field.</summary>
public class SquareBlock : BaseBlock
{
    public SquareBlock(int number, int row, int column, BaseBlockMgr? blockMgr, GameScene? scene)
        : base(number, row, column, MyDefine.SquareBlock, blockMgr, scene, MyDefine.SquareBlockRow)
    {
        if (uiInfo?.gameObject is { } label) label.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Saved as type 1 whatever number it started with, so a doubled block comes back as a plain one.</summary>
    public override void SaveData(int key, int currentScore) =>
        DataRecord.AutoSaveBlock(key, currentScore - _row, _column, MyDefine.SquareBlock, number);
}
