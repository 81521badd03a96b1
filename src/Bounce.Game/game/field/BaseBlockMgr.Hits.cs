/*
 * Row, column and flat-damage hits hand a predicate to Hit, which writes each matching live
 * block's number once; the percentage hit walks the list itself.
 */
using Bounce.Game.Entities;

namespace Bounce.Game.Field;

// The hit operations: set matching blocks' numbers down by a damage, or to 0 when crashed.
public abstract partial class BaseBlockMgr
{
    private void Hit(Func<BaseBlock, bool> match, int damage, bool isCrashed)
    {
        // Walks a copy, so blocks may leave or join the list while numbers are being set.
        foreach (var b in _allBlocksEntityList.ToArray())
        {
            if (b is null || b.isDestroyed || !match(b)) continue;
            // Damage is ignored when crashed. Nothing is clamped here: 3 hit by 5 hands -2 to the
            // setter.
            b.number = isCrashed ? 0 : b.number - damage;
        }
    }

    public void HitBlocksByRow(int row, int damage, bool isCrashed) => Hit(b => b.row == row, damage, isCrashed);

    public void HitBlocksByRow(int row, int minColumn, int maxColumn, int damage, bool isCrashed)
    {
        // Bounds may come in either order and both count: 5 and 2 hit columns 2 to 5.
        int lo = Math.Min(minColumn, maxColumn), hi = Math.Max(minColumn, maxColumn);
        Hit(b => b.row == row && b.column >= lo && b.column <= hi, damage, isCrashed);
    }

    public void HitBlocksByColumn(int column, int damage, bool isCrashed) => Hit(b => b.column == column, damage, isCrashed);

    public void HitBlocksByColumn(int column, int minRow, int maxRow, int damage, bool isCrashed)
    {
        int lo = Math.Min(minRow, maxRow), hi = Math.Max(minRow, maxRow);
        Hit(b => b.column == column && b.row >= lo && b.row <= hi, damage, isCrashed);
    }

    public void HitBlocksGreaterRow(int row, int damage, bool isCrashed) => Hit(b => b.row >= row, damage, isCrashed);

    public void HitBlocksSmallerRow(int row, int damage, bool isCrashed) => Hit(b => b.row <= row, damage, isCrashed);

    public void HitAllBlocks(int damage, bool isCrashed) => Hit(_ => true, damage, isCrashed);

    public void HitAllBlocks(float percent)
    {
        float f = percent > 100f ? 0.00999999f : 1f - percent / 100f;
        // Rounds down: 25 percent off 10 leaves 7, and off 1 leaves 0.
        foreach (var b in _allBlocksEntityList.ToArray())
            if (b is { isDestroyed: false }) b.number = (int)MathF.Floor(f * b.number);
    }

    public bool DestroyBlocksRowLessThanmaxRow(int maxRow)
    {
        // Includes maxRow itself; the result is true even when no block matched.
        HitBlocksSmallerRow(maxRow, 0, true);
        return true;
    }
}
