using System.Numerics;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

/// <summary>
/// A ball sees another where that one has got to in the same step, however far it got there: by its speed, by a
/// force of the frame, or by gravity pulling either way.
/// </summary>
public class BallReachTests
{
    public static TheoryData<string, int> Runs => new()
    {
        // How the first ball gets its whole move of one unit in this one step, and which way it runs (degrees
        // anticlockwise from the right). Along an axis the second ball crosses its path at a right angle; on a
        // slant, more along one axis than the other, it comes in mirrored about the x axis.
        { "speed", 0 }, { "speed", 90 }, { "speed", 180 }, { "speed", 270 }, { "speed", 20 }, { "speed", 70 },
        { "force", 0 }, { "force", 270 }, { "force", 20 }, { "force", 70 },
        { "gravity", 90 }, { "gravity", 180 }, { "gravity", 20 },
        { "gravity turned back", 0 }, { "gravity turned back", 90 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_ball_meets_another_where_that_one_got_to_earlier_in_the_same_step(string how, int degrees)
    {
        // The runner is stepped first: it moves a unit onto the middle, where the crosser's path ends. The crosser
        // then sweeps its own unit towards the middle and must stop on the runner there.
        bool slant = degrees % 90 != 0;
        var u = degrees switch
        {
            0 => new Vector2(1, 0),
            90 => new Vector2(0, 1),
            180 => new Vector2(-1, 0),
            270 => new Vector2(0, -1),
            _ => new Vector2(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180)),
        };
        var w = slant ? new Vector2(u.X, -u.Y) : new Vector2(u.Y, -u.X);
        float speed = 1f / PhysicsScene.Dt;
        using var s = new PhysicsScene();
        var runner = s.Ball("runner", -u, Vector2.Zero, radius: 0.1f, layer: 4);
        var crosser = s.Ball("crosser", -w, w * speed, radius: 0.1f, layer: 4);
        switch (how)
        {
            case "speed": runner.Velocity = u * speed; break;
            // A force of the frame acts over the next step: its speed at the end of the step carries it the unit.
            case "force": runner.AddForce(u * (speed * runner.Mass / PhysicsScene.Dt)); break;
            // Gravity at twice the world's pull, or at half of it the other way.
            case "gravity":
                s.World.Gravity = u * (speed / PhysicsScene.Dt / 2);
                runner.GravityScale = 2;
                break;
            case "gravity turned back":
                s.World.Gravity = u * (-2 * speed / PhysicsScene.Dt);
                runner.GravityScale = -0.5f;
                break;
        }
        if (how.StartsWith("gravity", StringComparison.Ordinal))
        {
            // Every ball falls alike: the crosser starts with the speed its fall adds in this step taken off.
            crosser.GravityScale = runner.GravityScale;
            crosser.Velocity = (w - u) * speed;
        }
        var heard = crosser.SceneObject.AddComponent<CallbackRecorder>();

        s.World.Step(PhysicsScene.Dt);

        Assert.Equal(new[] { "begin:runner" }, heard.Journal);
        Assert.True(runner.Position.Length() < 1e-3f, $"runner at {runner.Position}");
        // They touched where the runner had got to: the contact lies on its surface.
        Assert.Equal(0.1f, Vector2.Distance(heard.LastPoint, runner.Position), 3);
        if (!slant)
        {
            // Head on across its path: stopped a sum of radii short of the runner, no longer heading through it.
            Assert.Equal(0.2f, Vector2.Dot(crosser.Position - runner.Position, -w), 3);
            Assert.True(Vector2.Dot(crosser.Velocity, w) < 1f, $"{crosser.Velocity}");
        }
    }
}
