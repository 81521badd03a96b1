using Bounce.Game.Field;
using Bounce.Game.World;

namespace Bounce.Game.Entities;

/// <summary>Whether a kind fills a block cell (hit down to zero) or a prop cell (picked up through its trigger).</summary>
public enum KindRole
{
    Block,
    Prop,
}

/// <summary>Where a field object of some kind is made: its number (blocks), its line and column, its field and scene.</summary>
public readonly record struct KindPlace(int Number, int Row, int Column, BaseBlockMgr? BlockMgr, GamingScene? Scene);

/// <summary>
/// One kind of field object. <see cref="Id"/> is also what a saved field stores for its cells; <see cref="SheetRow"/>
/// is its row of the block sheet (template, hit effect and sound, and the <c>spawn</c> weight by which new lines
/// choose it); <see cref="Make"/> builds it.
/// </summary>
/// <param name="SpawnsInNewLines">False for a kind that only saved fields hold (a doubled square of an earlier build).</param>
public sealed record GameplayKind(int Id, KindRole Role, int SheetRow, Func<KindPlace, BounceEntity?> Make, bool SpawnsInNewLines = true);
