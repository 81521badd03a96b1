using Bounce.Engine.Core;
using System.Numerics;
using Bounce.Engine.Maths;
using Zentrik;

namespace Bounce.Game.Tests.Game;

/// <summary>Balls that came back and stopped effects are played again as they are; nothing of their last use shows.</summary>
[Collection(AllocationCollection.Name)]
public class BallReuseTests
{
    private const int Id = MyDefine.GameSceneKey;

    /// <summary>A continued game at score 20 with a row of strong blocks and the given stock.</summary>
    private static PlayHarness Continued(int balls)
    {
        var h = new PlayHarness();
        DataRecord.AutoSaveCurrentScore(Id, 20);
        for (int c = 0; c < 7; c += 2) DataRecord.AutoSaveBlock(Id, 3, c, MyDefine.SquareBlock, 34);
        h.Restore();
        // Stronger than any saved line can be: the volleys never break them.
        foreach (var b in h.Field.blocks) if (b.row == 17) b.number = 500;
        h.Balls.Deal2BackLastStep(balls, 0f);
        return h;
    }

    /// <summary>Shoots the stock at <paramref name="angle"/> and collects every ball it launches until the turn is over.</summary>
    private static List<Ball> Volley(PlayHarness h, float angle)
    {
        var shot = new List<Ball>();
        h.Balls.ShootBall(angle);
        h.Until(() =>
        {
            foreach (var b in h.Balls.shootingBalls) if (!shot.Contains(b)) shot.Add(b);
            return h.Scene!.isReady;
        }, 3000);
        return shot;
    }

    [Fact]
    public void Balls_that_came_back_wait_hidden_and_the_next_volley_shoots_them_again_like_new_ones()
    {
        using var h = Continued(3);
        int score = h.Field.presentScore;
        var first = Volley(h, 70f);
        Assert.Equal(3, first.Count);
        foreach (var b in first)
        {
            Assert.True(b.isSpare);
            Assert.False(b.isDestroyed);
            Assert.False(b.gameobject!.ActiveSelf);
            // A waiting ball is nobody's contact any more.
            Assert.Null(h.Balls.GetEntityByTransform<Ball>(b.asyncGameObject!.Transform));
        }
        // Marks of the last flight that a fresh ball would not carry.
        first[0].wallCounter = 7;
        first[1].blockCounter = 3;

        var launch = h.Balls.ballCountUIPosition;
        var angle = 120f;
        h.Balls.ShootBall(angle);
        h.Until(() => h.Balls.shootingBalls.Count == 1, 20);
        var again = h.Balls.shootingBalls[0];
        Assert.Contains(again, first);
        Assert.False(again.isSpare);
        Assert.True(again.gameobject!.ActiveSelf);
        Assert.Equal(0, again.wallCounter);
        Assert.Equal(0, again.blockCounter);
        Assert.Equal(Color.White, again.picColor);

        h.Frames(2);
        Assert.Equal(MyDefine.LayerBall, again.asyncGameObject!.Layer);
        Assert.Same(again, h.Balls.GetEntityByTransform<Ball>(again.asyncGameObject.Transform));
        var v = again.rigidbody2D!.Velocity;
        Assert.Equal(angle, MathF.Atan2(v.Y, v.X) * 180f / MathF.PI, 1);
        // It left from this turn's launch point, not from where it landed last turn.
        var p = again.position;
        Assert.True(Vector2.Distance(launch, p) < v.Length() * 3f / 60f + 0.01f, $"ball at {p}, launch point {launch}");

        h.Until(() => h.Scene!.isReady, 3000);
        Assert.Equal(3, h.Balls.ballsCount);
        Assert.Equal(score + 2, h.Field.presentScore);
        Assert.Equal(0, h.Errors());
    }

    [Fact]
    public void A_spare_ball_won_from_a_prop_falls_straight_down_and_joins_the_stock_after_the_volley()
    {
        using var h = Continued(3);
        var first = Volley(h, 60f);
        h.Balls.Deal2BackLastStep(1, h.Balls.ballCountUIPosition.X);
        h.Balls.prepareNextLine();
        h.Balls.ShootBall(80f);
        h.Until(() => h.Balls.shootingBalls.Count == 1 && !h.Balls.isShooting, 60);

        h.Balls.AddNewBall(new Vector2(1.5f, 2f), false);
        var won = Assert.Single(h.Balls.newBalls);
        Assert.Contains(won, first);
        Assert.True(won.isNewBall);
        h.Frames(2);
        var v = won.rigidbody2D!.Velocity;
        Assert.Equal(0f, v.X);
        Assert.True(v.Y < 0f);
        Assert.Equal(1.5f, won.position.X, 3);

        int ends = 0;
        h.Balls.onRecycleAllBall += () => ends++;
        h.Until(() => ends == 1, 2400);
        Assert.Equal(2, h.Balls.ballsCount);
        Assert.True(won.isSpare);
    }

    [Fact]
    public void Clearing_the_field_keeps_flying_balls_for_later_and_destroying_the_manager_destroys_them()
    {
        using var h = Continued(4);
        h.Balls.ShootBall(75f);
        h.Until(() => h.Balls.shootingBalls.Count == 4, 120);
        h.Frames(3);
        var flying = h.Balls.shootingBalls.ToList();
        h.Balls.Deal2ClearAllMsg();
        Assert.All(flying, b => Assert.True(b.isSpare && !b.gameobject!.ActiveSelf));

        h.Scene!.DoDestroy();
        Assert.All(flying, b => Assert.True(b.isDestroyed));
    }

    [Fact]
    public void A_stopped_effect_is_played_again_at_the_next_place()
    {
        using var h = Continued(1);
        var scene = h.Scene!;
        var spark = scene.PlayEffect(MyDefine.SparkEffect, new Vector2(1f, 2f));
        h.Frames(2);
        Assert.True(spark.asyncGameObject!.ActiveSelf);
        Assert.Contains(spark, scene.effects);

        // The row's lastTime is 0.5 s: then it stops, hides and waits.
        h.Frames(35);
        Assert.DoesNotContain(spark, scene.effects);
        Assert.False(spark.isDestroyed);
        Assert.False(spark.asyncGameObject!.ActiveSelf);

        var next = scene.PlayEffect(MyDefine.SparkEffect, new Vector2(-2f, 3f));
        Assert.Same(spark, next);
        Assert.Equal(new Vector3(-2f, 3f, 0f), next.transform!.Position);
        h.Frames(2);
        Assert.True(next.asyncGameObject!.ActiveSelf);
        // Another row, or a second effect while the first still plays, is a separate effect.
        Assert.NotSame(next, scene.PlayEffect(MyDefine.SparkEffect, Vector2.Zero));
        Assert.NotSame(next, scene.PlayEffect(10005, Vector2.Zero));

        scene.DoDestroy();
        Assert.True(next.isDestroyed);
    }

    [Fact]
    public void Balls_in_flight_stay_in_the_order_they_were_shot_while_the_others_land_and_the_first_back_sets_the_launch_point()
    {
        using var h = Continued(1);
        var from = h.Balls.ballCountUIPosition;
        h.Balls.ShootBall(60f);
        for (int i = 0; i < 60; i++) h.Balls.CopyOneBall(from, 20f + i * 2.3f);
        var order = h.Balls.shootingBalls.ToList();
        Assert.Equal(60, order.Count);
        int peak = 0;
        Vector2? firstBack = null;
        bool ended = false;
        h.Balls.onRecycleAllBall += () => ended = true;
        for (int frame = 0; frame < 3000 && !ended; frame++)
        {
            h.Frames(1);
            if (firstBack is null && h.Balls.aimPosition != Vector2.Zero) firstBack = h.Balls.aimPosition;
            // What is still in flight keeps the shot order: landing takes balls out without reordering the rest,
            // and a ball shot later (the stock's own, a tenth of a second after the release) joins at the end.
            var now = h.Balls.shootingBalls.ToList();
            foreach (var b in now) if (!order.Contains(b)) order.Add(b);
            Assert.Equal(order.Where(now.Contains), now);
            Assert.Equal(now.Count, h.Balls.shootingBallCount);
            peak = Math.Max(peak, order.Count);
        }
        Assert.Equal(61, peak);
        Assert.True(ended, "the volley never came back");
        Assert.NotNull(firstBack);
        Assert.Equal(firstBack!.Value.X, h.Balls.ballCountUIPosition.X, 3);
    }

    [Fact]
    public void A_volley_in_flight_allocates_nothing_once_the_play_scene_has_warmed_up()
    {
        using var h = Continued(40);
        // The first volley grows the lists, pools and tables to what a volley of this size needs.
        Volley(h, 65f);

        h.Balls.ShootBall(65f);
        long allocated = 0;
        int measured = 0;
        using var hold = AllocationMeter.Hold();
        for (int frame = 0; frame < 3000 && !h.Scene!.isReady; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Frames(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame that ends the turn saves the game and makes the next line; it is not in flight.
            if (h.Scene.isReady || h.Balls.shootingBalls.Count == 0) continue;
            allocated += bytes;
            measured++;
        }
        Assert.True(h.Scene!.isReady);
        Assert.True(measured > 60, $"only {measured} frames in flight");
        Assert.Equal(0, allocated);
    }
}
