/*
 * Checks single blocks, props and a ball against a running game: what a hit does to the number,
 * label, sound, effects and picture. Most tests skip the physics simulation and call the contact
 * or trigger listener on the object's picture directly, with a probe collider whose layer says
 * what touched it. The picture arrives through updates, so a test must run DoUpdate or a frame
 * before it reaches for the listener. References needed after a block's death are taken
 * beforehand, because the block lets go of its label when it dies. The last class lets a real ball
 * fly instead.
 */
using System.Numerics;
using System.Reflection;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;
using Zentrik;

namespace Bounce.Game.Tests.Game;

public class FieldObjectTests
{
    private const int Id = MyDefine.GameSceneKey;

    /// <summary>A contact with one point, as the physics engine reports it to the block's collider.</summary>
    private static Contact2D ContactOn(Collider2D self, Collider2D other, Vector2 point)
    {
        // Set is not public, so it is found by name and invoked by reflection. A rename or a
        // changed argument list would therefore compile and fail only when a test runs.
        var c = new Contact2D();
        typeof(Contact2D).GetMethod("Set", BindingFlags.Instance | BindingFlags.NonPublic)!
            .Invoke(c, new object[] { self, other, point, new Vector2(0f, -1f), Vector2.Zero });
        return c;
    }

    /// <summary>
    /// The probe stands alone with no ball behind it; its layer is what a test varies, as with
    /// LayerFailCheck for the prop that must give nothing.
    /// </summary>
    private static Collider2D BallCollider(int layer = MyDefine.LayerBall)
    {
        var o = new SceneObject("probe ball") { Layer = layer };
        return o.AddComponent<CircleCollider>();
    }

    /// <summary>
    /// Leaves one block with the given number on a restored field and records the sound ids played
    /// from then on. The harness is handed over undisposed, so the caller must dispose it. The
    /// configure action goes to the harness constructor, before the game is restored.
    /// </summary>
    private static (PlayHarness h, BaseBlock block, List<int> audio) FieldWithOneBlock(int number, Action<PlayHarness>? configure = null)
    {
        var h = new PlayHarness(configure: configure);
        h.Restore();
        var audio = new List<int>();
        GameContext.Of(h.Host.Engine).soundPlayer = audio.Add;
        var block = h.Field.blocks[0];
        // A number below zero removes a block without a dead effect, so the effect counts of the
        // tests start clean. The array is a snapshot, which keeps removals from disturbing the
        // loop.
        foreach (var other in h.Field.blocks.Skip(1).ToArray()) other.number = -1;
        block.number = number;
        h.Frames(1);
        return (h, block, audio);
    }

    /// <summary>
    /// Leaves out effects that are already destroyed but still listed, so the result is what shows
    /// at this moment.
    /// </summary>
    private static int EffectsOf(PlayHarness h, int key) => h.Scene!.effects.Count(e => !e.isDestroyed && e.rowData?.key == key);

    /// <summary>The shipped row of a block or prop: the sound and the effect its hits play.</summary>
    private static BlockRowData Row(PlayHarness h, int key) => h.BlockSheet.GetRowData(key)!;

    [Fact]
    public void A_block_of_1_hit_once_plays_its_sound_shows_its_dead_effect_and_no_spark()
    {
        var (h, block, audio) = FieldWithOneBlock(1);
        using var _ = h;
        // Label and collider are fetched before the hit, since uiInfo is null once the block is
        // dead.
        var label = block.uiInfo!.gameObject!;
        var collider = block.asyncGameObject!.GetComponent<Collider2D>()!;
        Assert.Equal(MyDefine.LayerBlock, collider.SceneObject.Layer);
        var divertor = collider.SceneObject.GetComponent<VCollision2DDivertor>()!;
        ((IContactListener2D)divertor).OnContactBegin(ContactOn(collider, BallCollider(), new Vector2(0f, 1f)));

        Assert.True(block.isDestroyed);
        Assert.Contains(Row(h, MyDefine.SquareBlockRow).hitaudio, audio);
        Assert.Equal(1, EffectsOf(h, Row(h, MyDefine.SquareBlockRow).hiteffect));
        // The hit that kills shows the dead effect alone; a spark belongs to a hit the block
        // survives.
        Assert.Equal(0, EffectsOf(h, MyDefine.SparkEffect));
        Assert.Null(block.uiInfo);
        h.Frames(1);
        // The label went back to the component pool for the next block.
        Assert.False(label.IsDestroyed);
        Assert.False(label.ActiveInHierarchy);
        // With the listener gone from the collider's object, a later contact there no longer
        // reaches the dead block.
        Assert.Null(collider.SceneObject.GetComponent<VCollision2DDivertor>());
        Assert.DoesNotContain(block, h.Field.blocks);
    }

    [Fact]
    public void A_hit_lights_the_block_up_while_it_swells_and_its_break_bursts_in_the_colour_it_showed()
    {
        // Dark colours (number 0 red, 10 green) leave room to light up; the shipped ones start pale.
        var (h, block, _) = FieldWithOneBlock(2, x =>
        {
            // The shipped rows must go first, or they would take part in choosing the colour
            // beside these two.
            x.Colors.rows.Clear();
            x.Colors.rows.Add(new ColorRowData { key = 1, range = 0, color = new Bounce.Engine.Maths.Color32(255, 0, 0, 255) });
            x.Colors.rows.Add(new ColorRowData { key = 2, range = 10, color = new Bounce.Engine.Maths.Color32(0, 255, 0, 255) });
        });
        using var __ = h;
        var sprite = block.spriteRenderer!;
        var collider = block.asyncGameObject!.GetComponent<Collider2D>()!;
        var divertor = (IContactListener2D)collider.SceneObject.GetComponent<VCollision2DDivertor>()!;
        var normalSize = sprite.Size;

        divertor.OnContactBegin(ContactOn(collider, BallCollider(), new Vector2(0f, 1f)));
        // Number 1: a tenth of the way from red to green.
        var one = MM.MDataAssetModule()!.GetColor(1);
        Assert.Equal(one, block.blockColour);
        Assert.Equal(BlockNumberInk.For(one), block.uiInfo!.num_text!.Color);
        // The swelling and the light are read one frame after the hit, while they still show.
        // Three frames later both must be gone, with size and colour exactly back.
        h.Frames(1);
        Assert.True(sprite.Size.X > normalSize.X);
        Assert.True(BlockNumberInk.RelativeLuminance(sprite.Color) > BlockNumberInk.RelativeLuminance(one) + 0.1f, "the hit did not light the block up");
        h.Frames(3);
        Assert.Equal(normalSize, sprite.Size);
        Assert.Equal(one, sprite.Color);

        divertor.OnContactBegin(ContactOn(collider, BallCollider(), new Vector2(0f, 1f)));
        Assert.True(block.isDestroyed);
        var shards = h.Scene!.effects.Single(e => !e.isDestroyed && e.rowData?.key == Row(h, MyDefine.SquareBlockRow).hiteffect);
        Assert.Equal(one, shards.tint);
        // Guards the check above: the breaking hit takes the number to 0, whose colour is pure red
        // here, and the burst must not use that one.
        Assert.NotEqual(MM.MDataAssetModule()!.GetColor(0), shards.tint);
    }

    [Fact]
    public void A_block_of_3_hit_three_times_in_a_row_sparks_once_counts_down_and_dies()
    {
        var (h, block, _) = FieldWithOneBlock(3);
        using var __ = h;
        var collider = block.asyncGameObject!.GetComponent<Collider2D>()!;
        var divertor = (IContactListener2D)collider.SceneObject.GetComponent<VCollision2DDivertor>()!;
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            divertor.OnContactBegin(ContactOn(collider, BallCollider(), new Vector2(0f, 1f)));
            // The dead block has no label to read, so three hits give two texts: 3 becomes 2, then
            // 1, then the block dies.
            if (!block.isDestroyed) shown.Add(block.uiInfo!.num_text!.Value);
            h.Frames(1);
        }
        Assert.Equal(new[] { "2", "1" }, shown);
        Assert.True(block.isDestroyed);
        // Destroyed effects are not filtered out here, so a second spark would be noticed even if
        // it had ended but was still listed. Two hits are survived, yet one spark is expected.
        Assert.Equal(1, h.Scene!.effects.Count(e => e.rowData?.key == MyDefine.SparkEffect));
        Assert.Equal(1, h.Scene.effects.Count(e => e.rowData?.key == 10005));
    }

    [Fact]
    public void A_number_below_zero_destroys_the_block_without_an_effect()
    {
        var (h, block, _) = FieldWithOneBlock(5);
        using var __ = h;
        GameContext.Of(h.Host.Engine).soundPlayer = null;
        int before = h.Scene!.effects.Count;
        // 5 - 7 gives -2, which is below zero. A block brought to exactly 0 breaks with its dead
        // effect, as the block of 1 does above. The sound player is null, so the hit must also
        // work without one.
        h.Field.HitAllBlocks(7, false);
        Assert.True(block.isDestroyed);
        Assert.Equal(before, h.Scene.effects.Count);
    }

    [Fact]
    public void A_new_blocks_number_shows_with_its_block_not_before()
    {
        using var h = new PlayHarness();
        h.Restore();
        var b = BounceFactory.CreateBaseBlockByType(MyDefine.SquareBlock, 9, 1, 2, h.Field, h.Scene)!;
        var label = b.uiInfo!.gameObject!;
        Assert.Null(b.asyncGameObject);
        Assert.False(label.ActiveSelf);
        // Made outside the field's lists, so the test runs its updates (which ask the pool for the picture).
        h.Until(() => { b.DoUpdate(); return b.asyncGameObject is not null; }, 10);
        Assert.True(label.ActiveSelf);
        Assert.Equal("9", b.uiInfo!.num_text!.Value);

        // A label put back hidden would come out hidden for the next block.
        var early = BounceFactory.CreateBaseBlockByType(MyDefine.SquareBlock, 4, 1, 3, h.Field, h.Scene)!;
        var earlyLabel = early.uiInfo!.gameObject!;
        // Destroyed before any update, so its picture has not arrived and the label is still
        // hidden at this point.
        early.DoDestroy();
        Assert.True(earlyLabel.ActiveSelf || earlyLabel.IsDestroyed);
    }

    [Fact]
    public void A_doubled_square_block_shows_twice_its_number_and_saves_as_a_plain_one()
    {
        using var h = new PlayHarness();
        h.Restore();
        var b = BounceFactory.CreateBaseBlockByType(MyDefine.DBSquareBlock, 7, 1, 4, h.Field, h.Scene)!;
        Assert.IsType<SquareBlock>(b);
        Assert.Equal(14, b.number);
        Assert.Equal("14", b.uiInfo!.num_text!.Value);
        b.SaveData(Id, 3);
        // The saved slot is the score passed in minus the block's row, 3 - 1 = 2, followed by
        // column 4. The type is stored as 1 with the number already doubled, so restoring does not
        // turn 14 into 28.
        Assert.Equal(new[] { 1, 14 }, DataRecord.AutoGetBlock(Id, 2, 4));

        // An unsupported block type is logged and gives null, and an unknown prop type gives null
        // too; neither throws. The manager factory tells two cases apart: a listed type may
        // succeed with a null manager, while an undefined value returns false.
        Assert.Null(BounceFactory.CreateBaseBlockByType(MyDefine.TriangleBlockBL, 7, 1, 4, h.Field, h.Scene));
        Assert.True(h.Logged("type = 3不存在！"));
        Assert.Null(BounceFactory.CreateBasePropByType(0, 1, 4, h.Scene));
        Assert.True(BounceFactory.TryCreateBlockMgrByType(BlockMgrType.stageBlockMgr, null, h.Scene, Id, out var none));
        Assert.Null(none);
        Assert.False(BounceFactory.TryCreateBlockMgrByType((BlockMgrType)7, null, h.Scene, Id, out _));
    }

    [Fact]
    public void A_prop_gives_one_ball_to_the_first_ball_only_and_nothing_at_the_fail_check_line()
    {
        using var h = new PlayHarness();
        h.Restore();
        h.Balls.ShootBall(90f);
        var prop = new AddBallProp(1, 2, h.Scene);
        prop.DoUpdate();
        h.Frames(1);
        var trigger = (ITriggerListener2D)prop.asyncGameObject!.GetComponent<VTrigger2DDivertor>()!;
        Assert.Equal(MyDefine.LayerBallProp, prop.asyncGameObject!.Layer);
        trigger.OnTriggerBegin(BallCollider());
        // The listener reference outlives the prop, so this second call reaches a prop that is
        // already destroyed and must not add another ball.
        trigger.OnTriggerBegin(BallCollider());
        Assert.Single(h.Balls.newBalls);
        Assert.True(prop.isDestroyed);
        Assert.Equal(1, EffectsOf(h, Row(h, MyDefine.AddBallPropRow).hiteffect));

        var second = new AddBallProp(1, 3, h.Scene);
        second.DoUpdate();
        h.Frames(1);
        ((ITriggerListener2D)second.asyncGameObject!.GetComponent<VTrigger2DDivertor>()!).OnTriggerBegin(BallCollider(MyDefine.LayerFailCheck));
        // Still the one ball from the first prop: touching the fail check line destroyed the
        // second prop without giving anything.
        Assert.Single(h.Balls.newBalls);
        Assert.True(second.isDestroyed);
    }
}

/// <summary>
/// Runs the real simulation, so the contact comes from a moving ball instead of a call made by the
/// test.
/// </summary>
public class BallPhysicsTests
{
    [Fact]
    public void A_ball_shot_straight_up_under_a_block_takes_one_off_and_comes_back()
    {
        using var h = new PlayHarness();
        h.Restore();
        var block = h.Field.blocks[0];
        foreach (var other in h.Field.blocks.Skip(1).ToArray()) other.number = -1;
        block.number = 5;
        float x = block.transform!.Position.X;
        // The ball starts at the block's own x and is shot at 90 degrees, so it meets the block
        // from straight below.
        h.Balls.RestartGame(1, x);
        h.Frames(2);
        var sounds = new List<int>();
        GameContext.Of(h.Host.Engine).soundPlayer = sounds.Add;
        h.Balls.ShootBall(90f);
        // The turn is over when both are ready: the balls are back and the field has finished its
        // move.
        h.Until(() => h.Balls.isReady && h.Field.isReady, 1200);
        // One block sound means one contact, which agrees with the number going from 5 to 4.
        Assert.Equal(1, sounds.Count(id => id == h.BlockSheet.GetRowData(MyDefine.SquareBlockRow)!.hitaudio));
        Assert.Equal(4, block.number);
        Assert.Equal("4", block.uiInfo!.num_text!.Value);
        Assert.Equal(x, h.Balls.ballCountUIPosition.X, 2);
    }
}
