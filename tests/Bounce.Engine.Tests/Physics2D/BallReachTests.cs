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
        // How the first ball gets its whole move of one unit in this one step, and which way it runs: right, then
        // each quarter turn further anticlockwise.
        { "speed", 0 }, { "speed", 1 }, { "speed", 2 }, { "speed", 3 },
        { "force", 0 }, { "force", 3 },
        { "gravity", 1 }, { "gravity", 2 },
        { "gravity turned back", 0 }, { "gravity turned back", 1 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_ball_meets_another_where_that_one_got_to_earlier_in_the_same_step(string how, int quarters)
    {
        // The runner is stepped first: it moves from one unit away onto the crosser's path. The crosser then sweeps
        // across its path and must stop on the runner there.
        Vector2 Turn(float along, float across) => quarters switch
        {
            0 => new Vector2(along, across),
            1 => new Vector2(-across, along),
            2 => new Vector2(-along, -across),
            _ => new Vector2(across, -along),
        };
        float speed = 1f / PhysicsScene.Dt;
        using var s = new PhysicsScene();
        var runner = s.Ball("runner", Turn(-1f, 0), Vector2.Zero, radius: 0.1f, layer: 4);
        var crosser = s.Ball("crosser", Turn(0, 1f), Turn(0, -speed), radius: 0.1f, layer: 4);
        switch (how)
        {
            case "speed": runner.Velocity = Turn(speed, 0); break;
            // A force of the frame acts over the next step: its speed at the end of the step carries it the unit.
            case "force": runner.AddForce(Turn(speed * runner.Mass / PhysicsScene.Dt, 0)); break;
            // Gravity pulls the runner twice as hard as the others, or half as hard the other way.
            case "gravity":
                s.World.Gravity = Turn(speed / PhysicsScene.Dt / 2, 0);
                runner.GravityScale = 2;
                break;
            case "gravity turned back":
                s.World.Gravity = Turn(-2 * speed / PhysicsScene.Dt, 0);
                runner.GravityScale = -0.5f;
                break;
        }
        if (how.StartsWith("gravity", StringComparison.Ordinal))
        {
            // Every ball falls alike: the crosser starts with the sideways speed its fall takes away in this step.
            crosser.GravityScale = runner.GravityScale;
            crosser.Velocity = Turn(-speed, -speed);
        }
        var heard = crosser.SceneObject.AddComponent<CallbackRecorder>();

        s.World.Step(PhysicsScene.Dt);

        Assert.Equal(new[] { "begin:runner" }, heard.Journal);
        Assert.Equal(0f, Vector2.Dot(runner.Position - Turn(0, 0), Turn(1, 0)), 3);
        // Stopped a sum of radii short of the runner, no longer heading on through it.
        Assert.Equal(0.2f, Vector2.Dot(crosser.Position - runner.Position, Turn(0, 1)), 3);
        Assert.True(Vector2.Dot(crosser.Velocity, Turn(0, 1)) > -1f, $"{crosser.Velocity}");
    }
}
