namespace Bounce.Bench;

/// <summary>The field both physics engines simulate: walls, a grid of blocks, a row of triggers and the balls' start.</summary>
internal sealed class PhysicsBenchScene
{
    public const float Width = 7.2f, Height = 9f;
    public const float BallRadius = 0.08f, BallSpeed = 20f, BallMass = 0.01f;
    public const int WallLayer = 8, BlockLayer = 11, BallLayer = 12, TriggerLayer = 14;

    public readonly record struct Rect(float X, float Y, float W, float H);
    public readonly record struct Ball(float X, float Y, float Vx, float Vy);

    public readonly List<Rect> Walls = new();
    public readonly List<Rect> Blocks = new();
    public readonly List<Rect> Triggers = new();
    public readonly List<Ball> Balls = new();

    public PhysicsBenchScene(int balls, int seed = 12345)
    {
        // The game's walls: sides and top reach 0.05 into the field, the bottom wall's top is its edge.
        Walls.Add(new Rect(-(Width / 2 + 0.05f), 0, 0.2f, Height + 1));
        Walls.Add(new Rect(Width / 2 + 0.05f, 0, 0.2f, Height + 1));
        Walls.Add(new Rect(0, Height / 2 + 0.05f, Width + 1, 0.2f));
        Walls.Add(new Rect(0, -(Height / 2 + 0.1f), Width + 1, 0.2f));

        // 7 rows of 9 blocks in the upper field, with gaps a ball fits through.
        const float cell = Width / 9;
        for (int row = 0; row < 7; row++)
            for (int col = 0; col < 9; col++)
                Blocks.Add(new Rect(-Width / 2 + cell * (col + 0.5f), Height / 2 - 0.45f - row * cell, 0.6f, 0.6f));

        // 10 small trigger squares (the props) in a row under the blocks.
        for (int i = 0; i < 10; i++)
            Triggers.Add(new Rect(-3.15f + i * 0.7f, -1.6f, 0.3f, 0.3f));

        var rng = new Random(seed);
        for (int i = 0; i < balls; i++)
        {
            double a = rng.NextDouble() * Math.PI * 2;
            float x = (float)(rng.NextDouble() * 6.8 - 3.4), y = (float)(rng.NextDouble() * 2.0 - 4.3);
            Balls.Add(new Ball(x, y, (float)(BallSpeed * Math.Cos(a)), (float)(BallSpeed * Math.Sin(a))));
        }
    }

    /// <summary>True when a ball centre is beyond a wall's inner face: it is through the wall or on its way.</summary>
    public static bool Escaped(float x, float y) =>
        !(x > -Width / 2 + 0.05f && x < Width / 2 - 0.05f && y > -Height / 2 && y < Height / 2 - 0.05f);
}
