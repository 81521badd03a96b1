/*
 * Registers a prop kind of the tests' own and follows it from the choice for a new line, through
 * the saved field, back into a restored game. The kind registry is static and shared, while the
 * block sheet belongs to each harness or test. A registered kind therefore appears in new lines
 * only where the sheet gives its row a spawn weight. The remaining tests call that weighted choice
 * directly and check how the registry treats an id that is taken.
 */
using Bounce.Engine.Physics2D;

namespace Bounce.Game.Tests.Game;

/// <summary>A block or prop kind is its class, one entry of the kind registry and one row of the block sheet.</summary>
public class GameplayKindTests
{
    /// <summary>
    /// The id must not belong to another kind, or Register throws and the static constructor fails
    /// with it.
    /// </summary>
    private const int StarId = 90, StarRow = 10090;

    /// <summary>A prop of the tests' own: it only goes away when a ball passes.</summary>
    private sealed class StarProp : BaseProp
    {
        public StarProp(int row, int column, GameScene? scene) : base(StarRow, row, column, StarId, scene) { }

        /// <summary>
        /// No layer is checked, so whatever collider enters destroys the prop.
        /// </summary>
        public override void OnTriggerEnter2D(Collider2D other) => DoDestroy();
    }

    private static readonly GameplayKind Star = new(StarId, KindRole.Prop, StarRow, static p => new StarProp(p.Row, p.Column, p.Scene));

    /// <summary>
    /// Runs once, before the first test and after the Star field is set. The kind then stays
    /// registered for later tests in the same process.
    /// </summary>
    static GameplayKindTests() => GameplayKinds.Register(Star);

    // The fixture's content: the star's row, and the add-ball prop's row no longer chosen by new lines.
    private static void StarsInsteadOfExtraBalls(PlayHarness h)
    {
        h.BlockSheet.rows.Find(r => r.key == MyDefine.AddBallPropRow)!.spawn = 0;
        h.BlockSheet.rows.Add(new BlockRowData { key = StarRow, resPath = "bundle_resources/assets/vmodels/props/star_prop.prefab", spawn = 1 });
    }

    [Fact]
    public void A_kind_added_in_a_fixture_fills_the_prop_cells_of_new_lines_and_comes_back_from_the_saved_field()
    {
        var store = new MemoryPreferencesStore();
        int column;
        // The first game is closed before the second opens on the same store, so what the second
        // finds can come only from the saved preferences.
        using (var h = new PlayHarness(configure: StarsInsteadOfExtraBalls, prefs: store))
        {
            h.Restore();
            // Line 2 gets a prop cell; line 3 on top of it is unplayed, so the save holds line 2.
            for (int line = 2; line <= 3; line++)
            {
                h.Field.CreateNextLineBlocks();
                h.Until(() => h.Field.isReady);
            }
            Assert.Equal(2, h.Field.props.Count);
            Assert.All(h.Field.props, p => Assert.IsType<StarProp>(p));
            var star = h.Field.props.Single(p => p.row == 2);
            Assert.Same(h.BlockSheet.GetRowData(StarRow), star.rowData);
            column = star.column;
            h.Field.Deal2SaveGameProcess();
            Assert.Equal(new[] { StarId, 0 }, DataRecord.AutoGetBlock(MyDefine.GameSceneKey, 0, column));
        }
        // The same sheet changes are needed again, as the star's row is not part of the shipped
        // content.
        using (var again = new PlayHarness(configure: StarsInsteadOfExtraBalls, prefs: store))
        {
            again.Restore();
            var star = Assert.IsType<StarProp>(again.Field.props.Single(p => p.row == 2));
            Assert.Equal(column, star.column);
        }
    }

    [Fact]
    public void The_shipped_content_keeps_the_extra_ball_prop_in_every_prop_cell()
    {
        // The star may be registered by now, but the shipped sheet has no row for it, so it is no
        // candidate.
        using var h = new PlayHarness();
        h.Restore();
        for (int line = 0; line < 3; line++)
        {
            h.Field.CreateNextLineBlocks();
            h.Until(() => h.Field.isReady);
        }
        Assert.Equal(3, h.Field.props.Count);
        Assert.All(h.Field.props, p => Assert.IsType<AddBallProp>(p));
    }

    /// <summary>
    /// Weights are laid end to end in the order add-ball prop, star. With 1 and 3 the sum is 4: a
    /// draw of 0.5 falls below 1 and takes the add-ball prop, while 1.5 and 3.99 lie past it and
    /// take the star.
    /// </summary>
    public static TheoryData<float, float, float, int> Draws => new()
    {
        // weights of the add-ball prop and the star, the draw over their sum, the kind taken
        { 1f, 3f, 0.5f, MyDefine.AddBallProp },
        { 1f, 3f, 1.5f, StarId },
        { 1f, 3f, 3.99f, StarId },
        { 2f, 2f, 1.99f, MyDefine.AddBallProp },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void New_lines_choose_among_the_kinds_of_a_role_by_their_spawn_weights(float addBall, float star, float drawn, int expected)
    {
        var sheet = PlayHarness.Shipped<BlockSheetData>();
        sheet.rows.Find(r => r.key == MyDefine.AddBallPropRow)!.spawn = addBall;
        sheet.rows.Add(new BlockRowData { key = StarRow, spawn = star });
        float asked = 0f;
        var kind = GameplayKinds.ForNewLine(KindRole.Prop, sheet, total => { asked = total; return drawn; });
        // The draw function must be given the sum of the weights, since its result is read on that
        // scale and not as a fraction of 1.
        Assert.Equal(addBall + star, asked);
        Assert.Equal(expected, kind!.Id);
    }

    [Fact]
    public void A_single_candidate_is_taken_without_a_draw_and_a_sheet_without_prop_weights_makes_no_prop()
    {
        var sheet = PlayHarness.Shipped<BlockSheetData>();
        // Throws when called, so the test fails if a draw is made at all.
        Func<float, float> noDraw = _ => throw new InvalidOperationException("a single candidate needs no draw");
        Assert.Equal(MyDefine.AddBallProp, GameplayKinds.ForNewLine(KindRole.Prop, sheet, noDraw)!.Id);
        Assert.Equal(MyDefine.SquareBlock, GameplayKinds.ForNewLine(KindRole.Block, sheet, noDraw)!.Id);
        sheet.rows.Find(r => r.key == MyDefine.AddBallPropRow)!.spawn = 0;
        Assert.Null(GameplayKinds.ForNewLine(KindRole.Prop, sheet, noDraw));
        // The roles differ at zero weight: a prop may be missing, but a block falls back to the
        // square one, so a line can still get its block.
        sheet.rows.Find(r => r.key == MyDefine.SquareBlockRow)!.spawn = 0;
        Assert.Equal(MyDefine.SquareBlock, GameplayKinds.ForNewLine(KindRole.Block, sheet, noDraw)!.Id);
    }

    [Fact]
    public void Another_kind_under_a_taken_id_is_refused_and_the_same_kind_again_is_harmless()
    {
        GameplayKinds.Register(Star);
        var clash = new GameplayKind(MyDefine.AddBallProp, KindRole.Prop, StarRow, static p => new StarProp(p.Row, p.Column, p.Scene));
        var e = Assert.Throws<InvalidOperationException>(() => GameplayKinds.Register(clash));
        Assert.Contains("Kind id 21 is taken", e.Message, StringComparison.Ordinal);
        // The refused registration left the first kind in place under the id.
        Assert.IsType<AddBallProp>(BounceFactory.CreateBasePropByType(MyDefine.AddBallProp, 1, 0, null));
    }
}
