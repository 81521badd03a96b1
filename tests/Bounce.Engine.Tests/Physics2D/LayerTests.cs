/*
 * Checks which layers may touch in the 2D physics world, first on a bare matrix and then with
 * balls flying at walls. The scene tests start from GameMatrix, where only the pairs 12-8 and
 * 13-10 collide, so a ball on layer 12 bounces off a layer 8 wall while one on 13 goes through.
 * They then change a layer, an active flag or a collider's Enabled between frames, and read the
 * outcome from the ball's velocity, its position or the recorded callbacks.
 */
using System.Numerics;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

public class LayerTests
{
    [Fact]
    public void The_matrix_is_symmetric_and_ignore_all_clears_it()
    {
        var m = new LayerMatrix2D();
        // A new matrix already lets 3 and 17 collide, so IgnoreAll has something to clear.
        Assert.True(m.GetCollision(3, 17));
        m.IgnoreAll();
        Assert.False(m.GetCollision(0, 0));
        m.SetCollision(12, 8, true);
        Assert.True(m.GetCollision(8, 12));
        Assert.True(m.GetCollision(12, 8));
        // Allowing 12 with 8 must not allow 12 with itself.
        Assert.False(m.GetCollision(12, 12));
        m.SetCollision(8, 12, false);
        Assert.False(m.GetCollision(12, 8));
        // Layers run from 0 to 31, and either argument is checked: 32 is refused as the first, -1
        // as the second.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetCollision(32, 0, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetCollision(0, -1));
    }

    private static PhysicsScene GameMatrix()
    {
        // The caller owns the returned scene and has to dispose it.
        var s = new PhysicsScene();
        s.World.IgnoreAll();
        s.World.SetCollision(12, 8, true);
        s.World.SetCollision(13, 10, true);
        return s;
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(13, false)]
    public void Only_colliding_layers_meet(int ballLayer, bool bounces)
    {
        using var s = GameMatrix();
        s.Box("wall", new Vector2(1f, 0), new Vector2(0.2f, 4f), layer: 8);
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0), layer: ballLayer);
        // The wall's near face is at 0.9, so a ball of radius 0.08 meets it at 0.82. At 6 units a
        // second and 1/60 s a frame that takes about 9 frames, well within 30.
        s.Frames(30);
        Assert.Equal(bounces, ball.Velocity.X < 0);
    }

    [Fact]
    public void Moving_a_wall_to_another_layer_lets_balls_through()
    {
        using var s = GameMatrix();
        var wall = s.Box("wall", new Vector2(1f, 0), new Vector2(0.2f, 4f), layer: 8);
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0), layer: 12);
        s.Frames(2);
        // GameMatrix never allowed 12 with 11, so from here the wall no longer stops the ball,
        // which is still only about 0.2 along.
        wall.SceneObject.Layer = 11;
        s.Frames(30);
        Assert.True(ball.Position.X > 2f);
    }

    [Fact]
    public void A_layer_change_mid_flight_takes_effect_at_the_next_step()
    {
        using var s = GameMatrix();
        s.Box("near", new Vector2(1f, 0), new Vector2(0.2f, 4f), layer: 8);
        s.Box("far", new Vector2(3f, 0), new Vector2(0.2f, 4f), layer: 8);
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0), layer: 13);
        Assert.True(s.Host.RunUntil(() => ball.Position.X > 1.5f, 60)); // through the near wall
        ball.SceneObject.Layer = 12;
        Assert.True(s.Host.RunUntil(() => ball.Velocity.X < 0, 60)); // off the far one
        // The far wall's near face is at 2.9; a ball beyond it would have turned somewhere else.
        Assert.True(ball.Position.X < 2.9f);
        // On layer 13 the ball must pass the near wall again on its way back. A bounce off that
        // wall's right face at 1.1 would keep it above 0.5.
        ball.SceneObject.Layer = 13;
        s.Frames(30);
        Assert.True(ball.Position.X < 0.5f);
    }

    [Fact]
    public void A_ball_back_from_a_pool_keeps_its_layer_though_no_layer_changed_meanwhile()
    {
        // The ball's layer was read long before it was taken out; a ball that comes back takes a fresh slot whose
        // layer must be read again.
        using var s = GameMatrix();
        s.Box("near", new Vector2(1f, 0), new Vector2(0.2f, 4f), layer: 8);
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0), layer: 12);
        s.Frames(2);
        ball.SceneObject.SetActive(false);
        s.Frames(3);
        ball.Transform.Position = Vector3.Zero;
        ball.SceneObject.SetActive(true);
        // The speed is set after reactivation, so the test does not depend on what being inactive
        // does to it.
        ball.Velocity = new Vector2(6f, 0);
        Assert.True(s.Host.RunUntil(() => ball.Velocity.X < 0, 60)); // off the wall, as layer 12 goes
        Assert.True(ball.Position.X < 0.9f);
    }

    [Fact]
    public void Changing_layer_while_touching_ends_the_contact_and_disabling_a_collider_lets_things_through()
    {
        using var s = GameMatrix();
        s.World.Gravity = new Vector2(0, -9.81f);
        var floor = s.Box("floor", new Vector2(0, -0.1f), new Vector2(10f, 0.2f), layer: 8);
        // Replaces the elastic material from Box, as is done for the ball below, so that the ball
        // settles and no bounce adds a second begin entry.
        floor.Material = new PhysicsMaterial2D(0, 0);
        var ball = s.Ball("ball", new Vector2(0, 0.1f), Vector2.Zero, layer: 12);
        ball.GravityScale = 1;
        ball.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(0, 0);
        var rec = ball.SceneObject.AddComponent<CallbackRecorder>();
        s.Frames(30);
        Assert.Equal(1, rec.Count("begin:floor"));
        ball.SceneObject.Layer = 13;
        s.Frames(1);
        Assert.Equal(1, rec.Count("end:floor"));
        s.Frames(10);
        // The floor's top is at 0 and a resting ball's centre at 0.08, so a centre below 0 means
        // the ball sank through.
        Assert.True(ball.Position.Y < 0);

        var second = s.Ball("second", new Vector2(3f, 0.1f), Vector2.Zero, layer: 12);
        second.GravityScale = 1;
        second.GetComponent<CircleCollider>()!.Material = new PhysicsMaterial2D(0, 0);
        s.Frames(30);
        // Resting height is the floor's top plus the radius, compared to three decimals. It proves
        // the ball was held up before the floor is disabled.
        Assert.Equal(0.08f, second.Position.Y, 3);
        floor.Enabled = false;
        s.Frames(10);
        Assert.True(second.Position.Y < 0);
    }
}
