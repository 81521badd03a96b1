namespace Bounce.Bench;

/// <summary>One physics engine holding the bench's field: stepped, and its balls read back after each step.</summary>
internal interface IPhysicsBenchEngine : IDisposable
{
    string Name { get; }
    int Count { get; }
    void Step(float dt);
    (float X, float Y) Position(int i);
    (float X, float Y) Velocity(int i);
}
