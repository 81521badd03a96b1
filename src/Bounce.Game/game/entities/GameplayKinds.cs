using System.Collections.Concurrent;
using Bounce.Game.Data;
using Bounce.Game.Play;

namespace Bounce.Game.Entities;

/// <summary>
/// Every kind of block and prop, by id: the one list the factory, the saved field and the new lines read. A new kind
/// is its class, one entry here and one row of the block sheet (whose <c>spawn</c> weight lets new lines choose it).
/// </summary>
/// <remarks>Process-wide like the other type registries: it describes code, and is filled before the first field is made.</remarks>
public static class GameplayKinds
{
    private static readonly ConcurrentDictionary<int, GameplayKind> ById = new();
    private static readonly object Gate = new();
    private static GameplayKind[] InOrder = Array.Empty<GameplayKind>();

    static GameplayKinds()
    {
        Register(new GameplayKind(MyDefine.SquareBlock, KindRole.Block, MyDefine.SquareBlockRow,
            static p => new SquareBlock(p.Number, p.Row, p.Column, p.BlockMgr, p.Scene)));
        Register(new GameplayKind(MyDefine.DBSquareBlock, KindRole.Block, MyDefine.SquareBlockRow,
            static p => new SquareBlock(p.Number << 1, p.Row, p.Column, p.BlockMgr, p.Scene), SpawnsInNewLines: false));
        Register(new GameplayKind(MyDefine.AddBallProp, KindRole.Prop, MyDefine.AddBallPropRow,
            static p => new AddBallProp(p.Row, p.Column, p.Scene)));
    }

    /// <summary>Adds a kind; the same kind again is harmless, another kind under a taken id is refused.</summary>
    public static void Register(GameplayKind kind)
    {
        var got = ById.GetOrAdd(kind.Id, kind);
        if (!ReferenceEquals(got, kind) && got != kind)
            throw new InvalidOperationException($"Kind id {kind.Id} is taken by another {got.Role} kind (sheet row {got.SheetRow}); give the new kind its own id.");
        lock (Gate)
            if (Array.IndexOf(InOrder, got) < 0) InOrder = InOrder.Append(got).ToArray();
    }

    /// <summary>The kind of that id, or null.</summary>
    public static GameplayKind? Find(int id) => ById.TryGetValue(id, out var k) ? k : null;

    /// <summary>The registered kinds, in the order they were registered.</summary>
    public static IReadOnlyList<GameplayKind> All => Volatile.Read(ref InOrder);

    /// <summary>
    /// The kind of <paramref name="role"/> a new line puts in a cell that the line's rule gives to that role: among
    /// the kinds whose sheet row has a <c>spawn</c> weight above zero, in registration order, one drawn by weight;
    /// a single candidate is taken without a draw. When the sheet gives no block kind a weight, the first block kind
    /// is taken all the same (a line always has a block to offer); a sheet that gives no prop kind a weight makes no
    /// props. Without a sheet (a field made without content) the first kind of the role is taken.
    /// </summary>
    /// <param name="draw">Draws a number in [0, its argument) from the line's random source.</param>
    public static GameplayKind? ForNewLine(KindRole role, BlockSheetData? sheet, Func<float, float> draw)
    {
        if (sheet is null) return FirstOf(role);
        GameplayKind? only = null;
        float total = 0f;
        int count = 0;
        foreach (var k in Volatile.Read(ref InOrder))
        {
            float w = WeightOf(k, role, sheet);
            if (w <= 0f) continue;
            only ??= k;
            total += w;
            count++;
        }
        if (count == 0) return role == KindRole.Block ? FirstOf(role) : null;
        if (count == 1) return only;
        float x = draw(total);
        foreach (var k in Volatile.Read(ref InOrder))
        {
            float w = WeightOf(k, role, sheet);
            if (w <= 0f) continue;
            if (x < w) return k;
            x -= w;
        }
        return only;
    }

    private static GameplayKind? FirstOf(KindRole role)
    {
        foreach (var k in Volatile.Read(ref InOrder))
            if (k.Role == role && k.SpawnsInNewLines) return k;
        return null;
    }

    private static float WeightOf(GameplayKind kind, KindRole role, BlockSheetData sheet) =>
        kind.Role == role && kind.SpawnsInNewLines && sheet.GetRowData(kind.SheetRow) is { } row ? row.spawn : 0f;
}
