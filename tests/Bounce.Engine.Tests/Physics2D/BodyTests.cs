using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

public class BodyTests
{
    /// <summary>Adds one force in its first update, the way a launcher does.</summary>
    private sealed class Launcher : Component
    {
        public Vector2 Force;
        private bool _done;

        protected internal override void OnUpdate()
        {
            if (_done) return;
            _done = true;
            GetComponent<Body2D>()!.AddForce(Force);
        }
    }

    [Theory]
    [InlineData(0.2f, 30f)]
    [InlineData(0.15f, 90f)]
    [InlineData(1f, 170f)]
    public void AForceOfOneFrameActsOnTheNextStepAsForceOverMassTimesStep(float force, float degrees)
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector2.Zero, Vector2.Zero);
        float a = degrees * MathF.PI / 180f;
        var f = new Vector2(MathF.Cos(a), MathF.Sin(a)) * force;
        ball.SceneObject.AddComponent<Launcher>().Force = f;

        s.Frames(1);
        Assert.Equal(Vector2.Zero, ball.Velocity);
        s.Frames(1);
        var expected = f / 0.01f * PhysicsScene.Dt;
        Assert.Equal(expected.X, ball.Velocity.X, 5);
        Assert.Equal(expected.Y, ball.Velocity.Y, 5);
        Assert.Equal(expected.X * PhysicsScene.Dt, ball.Position.X, 5);
        s.Frames(1);
        Assert.Equal(expected.X, ball.Velocity.X, 5); // the force does not linger
    }

    [Fact]
    public void AnImpulseChangesTheVelocityAtOnce()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector2.Zero, Vector2.Zero);
        ball.AddForce(new Vector2(0.02f, 0), ForceMode2D.Impulse);
        Assert.Equal(2f, ball.Velocity.X, 5);
    }

    [Fact]
    public void GravityScaleAndDragShapeTheVelocity()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = new Vector2(0, -10f);
        var o = new SceneObject("free");
        var body = o.AddComponent<Body2D>();
        body.GravityScale = 2f;
        s.Frames(1);
        Assert.Equal(-20f * PhysicsScene.Dt, body.Velocity.Y, 5);

        body.GravityScale = 0;
        body.LinearDrag = 3f;
        body.Velocity = new Vector2(6f, 0);
        s.Frames(1);
        Assert.Equal(6f / (1f + PhysicsScene.Dt * 3f), body.Velocity.X, 4);
    }

    [Fact]
    public void SettingThePositionTeleportsWithoutASweep()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(1f, 0), new Vector2(0.2f, 10f));
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0));
        s.Frames(2);
        ball.Position = new Vector2(2f, 0);
        s.Frames(1);
        Assert.Equal(2f + 6f * PhysicsScene.Dt, ball.Position.X, 4);
        Assert.Equal(6f, ball.Velocity.X);
    }

    [Fact]
    public void MovingTheObjectFromOutsideIsATeleportToo()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(6f, 0));
        s.Frames(1);
        ball.Transform.Position = new Vector3(-3f, 1f, 0);
        s.Frames(1);
        Assert.Equal(-3f + 6f * PhysicsScene.Dt, ball.Position.X, 4);
        Assert.Equal(1f, ball.Position.Y, 5);
    }

    [Fact]
    public void ADynamicBoxIsRefusedWithAClearError()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(1f, 0), new Vector2(0.2f, 10f));
        var o = new SceneObject("crate");
        var body = o.AddComponent<Body2D>();
        body.GravityScale = 0;
        o.AddComponent<BoxCollider>();
        body.Velocity = new Vector2(1f, 0);
        s.Frames(1);
        Assert.True(s.Host.Log.Contains("dynamic bodies support circle colliders only", LogLevel.Error));
        Assert.Equal(1, s.Host.Log.Count("dynamic bodies support circle colliders only"));
        s.Frames(1);
        Assert.Equal(1, s.Host.Log.Count("dynamic bodies support circle colliders only"));
    }

    [Fact]
    public void ABallBouncesOffAMovingKinematicBoxByRelativeVelocity()
    {
        using var s = new PhysicsScene();
        var paddle = s.Box("paddle", new Vector2(2f, 0), new Vector2(0.2f, 4f));
        var kin = paddle.SceneObject.AddComponent<Body2D>();
        kin.BodyType = BodyType2D.Kinematic;
        kin.Velocity = new Vector2(-5f, 0);
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(10f, 0));
        Assert.True(s.Host.RunUntil(() => ball.Velocity.X < 0, 60));
        Assert.Equal(-20f, ball.Velocity.X, 4);
        Assert.True(paddle.Transform.Position.X < 2f);
    }

    [Fact]
    public void StaticBlocksFollowTheirMovingParent()
    {
        using var s = new PhysicsScene();
        var field = new SceneObject("field");
        s.Box("block", new Vector2(0, 2f), new Vector2(1f, 0.4f), parent: field.Transform);
        s.Frames(1);
        field.Transform.LocalPosition = new Vector3(0, -1f, 0);
        var ball = s.Ball("ball", new Vector2(0, -0.5f), new Vector2(0, 6f));
        Assert.True(s.Host.RunUntil(() => ball.Velocity.Y < 0, 60));
        // The block's bottom face is at 1 - 0.2 = 0.8 now.
        Assert.True(ball.Position.Y <= 0.8f - 0.08f + 1e-4f);
        Assert.True(ball.Position.Y > 0.8f - 0.08f - 6f * PhysicsScene.Dt);
    }

    [Fact]
    public void TwoBallsOnCollidingLayersExchangeTheirVelocities()
    {
        using var s = new PhysicsScene();
        var a = s.Ball("a", new Vector2(-0.5f, 0), new Vector2(3f, 0), layer: 4);
        var b = s.Ball("b", new Vector2(0.5f, 0), new Vector2(-3f, 0), layer: 4);
        s.Frames(30);
        Assert.Equal(-3f, a.Velocity.X, 4);
        Assert.Equal(3f, b.Velocity.X, 4);
        Assert.True(b.Position.X - a.Position.X >= 0.16f - 1e-4f);
    }
}
