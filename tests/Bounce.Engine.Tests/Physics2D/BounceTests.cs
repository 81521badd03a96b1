/*
 * Checks that swept circles bounce exactly: off faces, corners and seams, at speeds that cross
 * several wall widths in a step, and in slots where more bounces fall in a step than are resolved
 * one by one. Each test sets up its own PhysicsScene, runs it until the velocity shows a bounce or
 * for a fixed number of frames, and compares with a reflection worked out by hand. Balls have a
 * radius of 0.08 and a frame is one step of 1/60 s. Bounds written with 0.079 or 0.078 leave a
 * hair of rounding below that radius. PathologicalSteps tells whether the world had to fall back
 * from exact bounces.
 */
using System.Numerics;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;


public class BounceTests
{
    /// <summary>
    /// Squares and adds in double, so that rounding here does not hide or fake a small drift of the
    /// speed.
    /// </summary>
    private static double Speed(Vector2 v) => Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y);

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(30)]
    [InlineData(45)]
    [InlineData(60)]
    [InlineData(80)]
    [InlineData(89)]
    public void Reflects_off_a_wall_face_mirroring_the_normal_speed(double degrees)
    {
        using var s = new PhysicsScene();
        // The wall is 40 high for the steep angles: at 89 degrees the normal speed is only 0.17,
        // and the ball climbs almost 3 units while it closes the gap of 0.05.
        s.Box("wall", new Vector2(1f, 0), new Vector2(0.2f, 40f));
        var a = degrees * Math.PI / 180;
        var v = new Vector2((float)(10 * Math.Cos(a)), (float)(10 * Math.Sin(a)));
        var ball = s.Ball("ball", new Vector2(0.9f - 0.08f - 0.05f, 0), v);
        Assert.True(s.Host.RunUntil(() => ball.Velocity.X < 0, 200));
        Assert.Equal(-v.X, ball.Velocity.X, 5);
        Assert.Equal(v.Y, ball.Velocity.Y, 5);
        Assert.Equal(Speed(v), Speed(ball.Velocity), 5);
        Assert.True(ball.Position.X <= 0.9f - 0.08f + 1e-5f);
    }

    /// <summary>
    /// The corner itself is hit only while the offset is below 0.08 * sin 45 = 0.0566; beyond that
    /// a face is touched first and the expected normal no longer holds. So 0.056 is close to the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.03)]
    [InlineData(-0.05)]
    [InlineData(0.056)]
    public void Reflects_off_a_box_corner_about_the_corner_normal(double offset)
    {
        using var s = new PhysicsScene();
        s.Box("block", Vector2.Zero, new Vector2(1f, 1f));
        double r = 0.08f;
        // u is the way the ball flies, down the diagonal into the corner, and w is at right angles
        // to it. The offset along w is how far the path misses the corner.
        var u = new Vector2(-1, -1) / MathF.Sqrt(2);
        var w = new Vector2(1, -1) / MathF.Sqrt(2);
        var corner = new Vector2(0.5f, 0.5f);
        var start = corner + w * (float)offset - u * 0.5f;
        var v = u * 12f;
        var ball = s.Ball("ball", start, v);

        // Where the path first comes within r of the corner.
        double along = Math.Sqrt(r * r - offset * offset);
        // Points from the corner to the ball's centre at the touch. For an offset of 0.03, along
        // is 0.0742 and the normal is 0.375 w - 0.927 u, so a speed of 12 along u becomes -8.625
        // along u and 8.343 along w, still 12 in all.
        var n = (w * (float)offset - u * (float)along) / (float)r;
        var expected = v - 2 * Vector2.Dot(v, n) * n;

        Assert.True(s.Host.RunUntil(() => Vector2.Dot(ball.Velocity, u) < 11.9f, 60));
        Assert.Equal(expected.X, ball.Velocity.X, 3);
        Assert.Equal(expected.Y, ball.Velocity.Y, 3);
        Assert.Equal(12.0, Speed(ball.Velocity), 5);
    }

    /// <summary>
    /// Turned by 45 degrees, the box shows slanting faces to a falling ball. At x = 0.3 the normal
    /// is (1, 1) / sqrt 2, which turns (0, -10) into (10, 0); at -0.3 it is the mirror image.
    /// </summary>
    [Theory]
    [InlineData(45f, 0.3f, 10f, 0f)]
    [InlineData(-45f, -0.3f, -10f, 0f)]
    public void Reflects_off_a_rotated_box_face(float degrees, float x, float vx, float vy)
    {
        using var s = new PhysicsScene();
        var diamond = s.Box("diamond", Vector2.Zero, new Vector2(1f, 1f));
        diamond.Transform.LocalAngles = new Vector3(0, 0, degrees);
        var ball = s.Ball("ball", new Vector2(x, 1.5f), new Vector2(0, -10f));
        // The bounce leaves no vertical speed at all, so waiting for Y to become positive would
        // time out.
        Assert.True(s.Host.RunUntil(() => ball.Velocity.Y > -9f, 60));
        Assert.Equal(vx, ball.Velocity.X, 4);
        Assert.Equal(vy, ball.Velocity.Y, 4);
    }

    [Fact]
    public void Keeps_its_speed_through_ten_thousand_bounces()
    {
        using var s = new PhysicsScene();
        s.Walls(1f, 1.3f);
        // Off the centre, so the path also meets faces and corners inside the field and not just
        // the four walls.
        s.Box("pillar", new Vector2(0.1f, -0.05f), new Vector2(0.2f, 0.2f));
        var ball = s.Ball("ball", new Vector2(-0.3f, 0.4f), new Vector2(30f * MathF.Cos(0.651f), 30f * MathF.Sin(0.651f)));
        var rec = ball.SceneObject.AddComponent<CallbackRecorder>();
        double speed = Speed(ball.Velocity);

        Assert.True(s.Host.RunUntil(() => rec.Journal.Count(e => e.StartsWith("begin:")) >= 10_000, 60_000));
        Assert.Equal(speed, Speed(ball.Velocity), 5);
        Assert.True(Math.Abs(Speed(ball.Velocity) - speed) / speed < 1e-6);
        var p = ball.Position;
        Assert.InRange(p.X, -0.5f + 0.079f, 0.5f - 0.079f);
        Assert.InRange(p.Y, -0.65f + 0.079f, 0.65f - 0.079f);
        // Zero shows that the thousands of bounces were resolved exactly, so the kept speed says
        // something about the reflection itself.
        Assert.Equal(0, s.World.PathologicalSteps);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(85)]
    public void A_fast_ball_never_passes_a_thin_wall(double degrees)
    {
        using var s = new PhysicsScene();
        // At 200 a ball moves 3.33 in a step, past the whole 0.2 of the wall if only end points
        // were tested. The wall is 400 high because at 85 degrees the ball climbs about 133 in the
        // 40 frames.
        s.Box("wall", new Vector2(1.1f, 0), new Vector2(0.2f, 400f));
        var a = degrees * Math.PI / 180;
        var ball = s.Ball("ball", Vector2.Zero, new Vector2((float)(200 * Math.Cos(a)), (float)(200 * Math.Sin(a))));
        for (int i = 0; i < 40; i++)
        {
            s.Frames(1);
            Assert.True(ball.Position.X <= 1.0f - 0.08f + 1e-4f, $"frame {i}: x = {ball.Position.X}");
        }
        Assert.True(ball.Velocity.X < 0);
    }

    [Fact]
    public void Fast_balls_stay_inside_the_walled_field()
    {
        using var s = new PhysicsScene();
        // Balls must pass through each other here: a hit between two of them would share out their
        // speeds, and the check for 200 at the end would fail.
        s.World.SetCollision(1, 1, false);
        s.Walls(7.2f, 9f);
        // A fixed seed gives the same starts in each run, so a failure can be repeated.
        var rng = new Random(7);
        var balls = new List<Body2D>();
        for (int i = 0; i < 40; i++)
        {
            double a = rng.NextDouble() * Math.PI * 2;
            balls.Add(s.Ball($"b{i}", new Vector2((float)(rng.NextDouble() * 6 - 3), (float)(rng.NextDouble() * 8 - 4)),
                new Vector2((float)(200 * Math.Cos(a)), (float)(200 * Math.Sin(a))), layer: 1));
        }
        for (int f = 0; f < 300; f++)
        {
            s.Frames(1);
            foreach (var b in balls)
            {
                var p = b.Position;
                Assert.True(Math.Abs(p.X) <= 3.6f - 0.079f && Math.Abs(p.Y) <= 4.5f - 0.079f, $"{b.Name} left the field at {p}");
            }
        }
        foreach (var b in balls) Assert.Equal(200.0, Speed(b.Velocity), 3);
    }

    [Fact]
    public void A_ball_wedged_in_a_narrow_slot_is_counted_as_pathological_and_stays_inside()
    {
        using var s = new PhysicsScene();
        // A slot 0.0001 wider than the ball: thousands of bounces would fit in one step.
        s.Box("left", new Vector2(-0.08f - 0.00005f - 0.1f, 0), new Vector2(0.2f, 4f));
        s.Box("right", new Vector2(0.08f + 0.00005f + 0.1f, 0), new Vector2(0.2f, 4f));
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(200f, 0));
        s.Frames(20);
        // Each of the 20 steps must be counted, while the log holds only ten messages about them:
        // the counter goes on after the log has gone quiet.
        Assert.Equal(20, s.World.PathologicalSteps);
        Assert.InRange(ball.Position.X, -0.0001f, 0.0001f);
        Assert.Equal(200f, Math.Abs(ball.Velocity.X), 3);
        Assert.Equal(10, s.Host.Log.Count("contacts in one step"));
        // The limit on bounces must be at least one; zero is refused when it is set and not later
        // during a step.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.World.MaxIterations = 0);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(-3.0)]
    public void A_ball_rattling_in_a_gap_barely_wider_than_itself_still_travels_along_it_at_its_own_pace(double along)
    {
        using var s = new PhysicsScene();
        // 0.002 of play at 20 across: over a hundred bounces a step, far more than are resolved exactly.
        float half = 0.08f + 0.001f;
        s.Box("left", new Vector2(-half - 0.1f, 0), new Vector2(0.2f, 40f));
        s.Box("right", new Vector2(half + 0.1f, 0), new Vector2(0.2f, 40f));
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(20f, (float)along));
        s.Frames(60);
        Assert.True(s.World.PathologicalSteps > 0);
        // The bounces run along x only, so y must grow by its full speed: 60 steps of 1/60 s make
        // exactly one second, and the ball moves by the value of along. Dropping the rest of a
        // move after the last exact bounce would leave it far behind.
        Assert.Equal(along * 60 * PhysicsScene.Dt, ball.Position.Y, 3);
        Assert.InRange(ball.Position.X, -0.0011f, 0.0011f);
        Assert.Equal(Math.Sqrt(400 + along * along), Speed(ball.Velocity), 4);
    }

    [Fact]
    public void A_ball_sliding_down_a_narrow_slot_meets_the_floor_at_its_end_and_comes_back_up()
    {
        using var s = new PhysicsScene();
        float half = 0.08f + 0.0005f;
        s.Box("left", new Vector2(-half - 0.1f, 0), new Vector2(0.2f, 4f));
        s.Box("right", new Vector2(half + 0.1f, 0), new Vector2(0.2f, 4f));
        s.Box("floor", new Vector2(0, -1.1f), new Vector2(2f, 0.2f));
        var ball = s.Ball("ball", Vector2.Zero, new Vector2(30f, -6f));
        float lowest = 0;
        for (int f = 0; f < 40; f++)
        {
            s.Frames(1);
            lowest = Math.Min(lowest, ball.Position.Y);
            Assert.True(ball.Position.Y >= -1f + 0.08f - 1e-4f, $"through the floor at {ball.Position}");
            Assert.InRange(ball.Position.X, -0.0006f, 0.0006f);
        }
        // Nine steps of 0.1 bring the ball to -0.9 and the floor is touched at -0.92. A bounce
        // inside the tenth step would end that frame at -0.84 and the lowest place seen would be
        // -0.9, so two decimals ask for a step that ends on the floor.
        Assert.Equal(-1f + 0.08f, lowest, 2);
        Assert.Equal(6f, ball.Velocity.Y, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Balls_that_slide_past_their_exact_bounces_never_leave_the_field_nor_enter_a_block(int exactBounces)
    {
        using var s = new PhysicsScene();
        s.World.SetCollision(1, 1, false);
        // With one or two exact bounces allowed and a move of 1 unit a step, balls near corners
        // and blocks soon run over the limit, which brings the fallback into play.
        s.World.MaxIterations = exactBounces;
        s.Walls(7.2f, 9f);
        // Blocks against the walls and against each other: corners and slots where the rest of a move must stop.
        var blocks = new List<(Vector2 C, Vector2 Half)>();
        // Keeps the centre and half size beside the box in the world, so the check below measures
        // against plain numbers and not against the engine's own geometry.
        void Block(Vector2 c, Vector2 size) { s.Box($"block{blocks.Count}", c, size); blocks.Add((c, size / 2)); }
        Block(new Vector2(-3.2f, 2f), new Vector2(0.8f, 0.8f));
        Block(new Vector2(3.2f, 2f), new Vector2(0.8f, 0.8f));
        // This block ends at x = -0.05 and the next begins at 0.05. The gap of 0.1 is narrower
        // than a ball, which makes a notch it can be pushed into but not pass.
        Block(new Vector2(-0.45f, 0f), new Vector2(0.8f, 0.8f));
        Block(new Vector2(0.45f, 0.3f), new Vector2(0.8f, 0.8f));
        Block(new Vector2(0f, 4.1f), new Vector2(1.2f, 0.8f));
        var rng = new Random(11);
        var balls = new List<Body2D>();
        for (int i = 0; i < 120; i++)
        {
            double a = rng.NextDouble() * Math.PI * 2;
            // Starts between y = -4 and -1, below the lowest block edge at -0.4, so no ball begins
            // inside a block.
            balls.Add(s.Ball($"b{i}", new Vector2((float)(rng.NextDouble() * 6 - 3), (float)(rng.NextDouble() * 3 - 4)),
                new Vector2((float)(60 * Math.Cos(a)), (float)(60 * Math.Sin(a))), layer: 1));
        }
        for (int f = 0; f < 240; f++)
        {
            s.Frames(1);
            foreach (var b in balls)
            {
                var p = b.Position;
                Assert.True(Math.Abs(p.X) <= 3.6f - 0.079f && Math.Abs(p.Y) <= 4.5f - 0.079f, $"{b.Name} left the field at {p}");
                foreach (var (c, half) in blocks)
                {
                    // How far the ball's centre is from the block: less than its radius (less a hair) is inside it.
                    double dx = Math.Max(Math.Abs(p.X - c.X) - half.X, 0), dy = Math.Max(Math.Abs(p.Y - c.Y) - half.Y, 0);
                    // Zero on both axes means the centre itself is in the block. Next to a face
                    // one of them is zero, and past a corner both count, which gives the round
                    // distance to it.
                    Assert.True(dx * dx + dy * dy >= 0.078 * 0.078, $"{b.Name} is inside a block at {p}");
                }
            }
        }
        Assert.True(s.World.PathologicalSteps > 0);
        foreach (var b in balls) Assert.Equal(60.0, Speed(b.Velocity), 3);
    }

    /// <summary>
    /// Comes in at about half a degree to the floor. The gap of 0.01 closes in 0.05 s, three steps;
    /// the small normal speed must be turned round and not dropped as resting contact.
    /// </summary>
    [Fact]
    public void A_shallow_normal_speed_still_reflects()
    {
        using var s = new PhysicsScene();
        s.Box("floor", new Vector2(0, -0.1f), new Vector2(400f, 0.2f));
        var ball = s.Ball("ball", new Vector2(0, 0.08f + 0.01f), new Vector2(20f, -0.2f));
        Assert.True(s.Host.RunUntil(() => ball.Velocity.Y > 0, 30));
        Assert.Equal(0.2f, ball.Velocity.Y, 5);
        Assert.Equal(20f, ball.Velocity.X, 5);
    }

    [Fact]
    public void Sliding_along_two_touching_boxes_gives_no_ghost_bounce()
    {
        using var s = new PhysicsScene();
        s.Box("A", new Vector2(-0.5f, 0), new Vector2(1f, 1f));
        s.Box("B", new Vector2(0.5f, 0), new Vector2(1f, 1f));
        // Starts exactly touching the top of A and covers 1.67 in ten steps, so it crosses the
        // seam at x = 0 and ends on B. The hidden side or corner of B must not count as something
        // in the way.
        var ball = s.Ball("ball", new Vector2(-0.9f, 0.5f + 0.08f), new Vector2(10f, 0f));
        var rec = ball.SceneObject.AddComponent<CallbackRecorder>();
        s.Frames(10);
        // Exact equality: even a tiny push from the seam would show.
        Assert.Equal(new Vector2(10f, 0f), ball.Velocity);
        Assert.DoesNotContain("begin:B", rec.Journal);
    }

    /// <summary>
    /// The touch falls just before, on and just after the seam, where the corners of both boxes are
    /// within reach. A corner normal would tilt the bounce and change the speed of 10 along x.
    /// </summary>
    [Theory]
    [InlineData(-0.01)]
    [InlineData(0.0)]
    [InlineData(0.01)]
    public void Bouncing_at_the_seam_of_two_boxes_reflects_off_their_common_face(double seamOffset)
    {
        using var s = new PhysicsScene();
        s.Box("A", new Vector2(-0.5f, 0), new Vector2(1f, 1f));
        s.Box("B", new Vector2(0.5f, 0), new Vector2(1f, 1f));
        // Descends 0.05 in 0.1 s, meeting the top face at x = seamOffset.
        var ball = s.Ball("ball", new Vector2((float)(seamOffset - 1.0), 0.5f + 0.08f + 0.05f), new Vector2(10f, -0.5f));
        Assert.True(s.Host.RunUntil(() => ball.Velocity.Y > 0, 30));
        Assert.Equal(10f, ball.Velocity.X, 5);
        Assert.Equal(0.5f, ball.Velocity.Y, 5);
    }

    [Fact]
    public void Same_inputs_give_bit_identical_results()
    {
        Assert.Equal(Run(), Run());

        // Builds a fresh scene each time and, being static, takes nothing from the test, so the
        // two runs share no state of its own.
        static string Run()
        {
            using var s = new PhysicsScene();
            s.World.SetCollision(1, 1, false);
            s.Walls(7.2f, 9f);
            // Whole-number division makes three rows of seven: block 8 stands at (-2, 2.5).
            for (int i = 0; i < 21; i++) s.Box($"block{i}", new Vector2(-3f + (i % 7), 3.5f - (i / 7)), new Vector2(0.8f, 0.8f));
            var balls = new List<Body2D>();
            for (int i = 0; i < 30; i++)
            {
                float a = 0.3f + i * 0.08f;
                balls.Add(s.Ball($"b{i}", new Vector2(0, -4f), new Vector2(20f * MathF.Cos(a), 20f * MathF.Sin(a)), layer: 1));
            }
            s.Frames(600);
            // Compares the raw bits of the floats, so a difference in the last place shows up that
            // rounded text or a tolerance would swallow.
            return string.Join(";", balls.Select(b => $"{BitConverter.SingleToInt32Bits(b.Position.X)},{BitConverter.SingleToInt32Bits(b.Position.Y)}"));
        }
    }
}
