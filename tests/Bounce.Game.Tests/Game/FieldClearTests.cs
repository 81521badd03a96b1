/*
 * Checks that blocks and props burst only when the game is lost, that a restart or a trip home
 * destroys them without effects, and that a transform leads back to its block or prop. Each test
 * starts from Saved, which stores a small field and restores it. Bursts are told apart from quiet
 * clearing by counting the scene's playing effects.
 */
using Bounce.Engine.Core;
using Zentrik;

namespace Bounce.Game.Tests.Game;

/// <summary>How the field empties: burst on a game over, quietly on a restart or a replaced field; and how it finds its objects.</summary>
public class FieldClearTests
{
    private const int Id = MyDefine.GameSceneKey;

    /// <summary>A game continued at score 8 with three saved blocks and a saved prop, before the line it draws.</summary>
    private static PlayHarness Saved()
    {
        // The caller owns the harness and has to dispose it.
        var h = new PlayHarness();
        DataRecord.AutoSaveCurrentScore(Id, 8);
        DataRecord.AutoSaveBlock(Id, 1, 0, MyDefine.SquareBlock, 3);
        DataRecord.AutoSaveBlock(Id, 1, 2, MyDefine.SquareBlock, 3);
        DataRecord.AutoSaveBlock(Id, 2, 4, MyDefine.SquareBlock, 3);
        DataRecord.AutoSaveBlock(Id, 1, 6, MyDefine.AddBallProp, 0);
        h.Restore();
        return h;
    }

    /// <summary>
    /// The game over effect is left out, so that the count matches the burst objects one to one.
    /// </summary>
    private static int PlayingEffects(PlayHarness h) => h.Scene!.effects.Count(e => e.isPlaying && e.rowData?.key != MyDefine.GameOverEffect);

    [Fact]
    public void A_game_over_bursts_every_block_and_prop_and_leaves_the_field_empty()
    {
        using var h = Saved();
        int objects = h.Field.blocks.Count + h.Field.props.Count;
        Assert.True(objects >= 5);
        Assert.Equal(0, PlayingEffects(h));
        h.Scene!.FailedCheck(null);
        Assert.Equal(objects, PlayingEffects(h));
        Assert.Empty(h.Field.blocks);
        Assert.Empty(h.Field.props);
    }

    [Fact]
    public void A_restart_and_a_trip_home_empty_the_field_without_a_burst()
    {
        using var h = Saved();
        // Copied, because the restart empties these lists and fills them with the new game's
        // objects.
        var blocks = h.Field.blocks.ToArray();
        var props = h.Field.props.ToArray();
        Assert.True(h.Scene!.RestartGame());
        Assert.Equal(0, PlayingEffects(h));
        Assert.All(blocks, b => Assert.True(b.isDestroyed));
        Assert.All(props, p => Assert.True(p.isDestroyed));

        // Taken again, since the restart has filled the field with new blocks, which the trip home
        // has to clear in turn.
        blocks = h.Field.blocks.ToArray();
        var parent = h.Field.blocksTf!.SceneObject;
        h.Scene.BackToStagePanel();
        Assert.Equal(0, PlayingEffects(h));
        Assert.All(blocks, b => Assert.True(b.isDestroyed));
        // The field is gone with its parent object at once, not at the end of the frame.
        Assert.False(EngineObject.IsAlive(parent));
    }

    [Fact]
    public void The_field_finds_a_block_or_a_prop_by_its_visual_or_its_wrapper_and_only_as_its_own_kind()
    {
        using var h = Saved();
        var block = h.Field.blocks.First(b => b.row == 7);
        var prop = Assert.Single(h.Field.props, p => p.row == 7);
        Assert.Same(block, h.Field.GetEntityByTransform<BaseBlock>(block.asyncGameObject!.Transform));
        Assert.Same(block, h.Field.GetEntityByTransform<BaseBlock>(block.transform));
        Assert.Same(prop, h.Field.GetEntityByTransform<BaseProp>(prop.asyncGameObject!.Transform));
        Assert.Same(prop, h.Field.GetEntityByTransform<BaseProp>(prop.transform));
        Assert.Null(h.Field.GetEntityByTransform<BaseProp>(block.transform));
        Assert.Null(h.Field.GetEntityByTransform<BaseBlock>(prop.transform));
        Assert.Null(h.Field.GetEntityByTransform<BaseBlock>(null));
        // A transform that exists but belongs to no block gives null, just as a null transform
        // does.
        Assert.Null(h.Field.GetEntityByTransform<BaseBlock>(h.Balls.transform));
        // At number 0 the block counts as broken and is no longer found, even by its own
        // transform.
        block.number = 0;
        Assert.Null(h.Field.GetEntityByTransform<BaseBlock>(block.transform));
    }
}
