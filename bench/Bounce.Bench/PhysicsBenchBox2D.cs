using System.Runtime.InteropServices;

namespace Bounce.Bench;

/// <summary>The bench scene in Box2D 2.4.1 (native C++), through the small C bridge that <c>bench/box2d/build.sh</c>
/// builds: static boxes and sensors, bullet circles that meet boxes but not each other, restitution 1 with no
/// threshold, no friction, no gravity, 8 velocity and 3 position iterations.</summary>
internal sealed partial class PhysicsBenchBox2D : IPhysicsBenchEngine
{
    private const string Library = "bounce_box2d";
    private const int VelocityIterations = 8, PositionIterations = 3;
    private readonly IntPtr _field;
    private readonly float[] _state = new float[4];

    public PhysicsBenchBox2D(PhysicsBenchScene scene)
    {
        _field = Create();
        foreach (var r in scene.Walls) AddBox(_field, r.X, r.Y, r.W, r.H, 0);
        foreach (var r in scene.Blocks) AddBox(_field, r.X, r.Y, r.W, r.H, 0);
        foreach (var r in scene.Triggers) AddBox(_field, r.X, r.Y, r.W, r.H, 1);
        foreach (var b in scene.Balls) AddBall(_field, b.X, b.Y, b.Vx, b.Vy, PhysicsBenchScene.BallRadius, PhysicsBenchScene.BallMass);
        Count = scene.Balls.Count;
    }

    public string Name => "box2d";
    public int Count { get; }

    public void Step(float dt) => StepField(_field, dt, VelocityIterations, PositionIterations);

    public (float X, float Y) Position(int i) { ReadBall(_field, i, _state); return (_state[0], _state[1]); }
    public (float X, float Y) Velocity(int i) { ReadBall(_field, i, _state); return (_state[2], _state[3]); }

    public void Dispose() => Destroy(_field);

    /// <summary>Where the built bridge sits, from the bench's folder up to the clone's <c>bench/box2d/out</c>.</summary>
    private static string? FindLibrary()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "bench", "box2d", "out", "libbounce_box2d.so");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static bool? _available;

    /// <summary>Whether the bridge is built and loads; says why not once when it is not.</summary>
    public static bool Available()
    {
        if (_available is { } known) return known;
        string? path = FindLibrary();
        if (path is null || !NativeLibrary.TryLoad(path, out var handle))
        {
            Console.WriteLine("physics bench: Box2D left out (build its bridge with: bash bench/box2d/build.sh)");
            return (_available = false).Value;
        }
        NativeLibrary.SetDllImportResolver(typeof(PhysicsBenchBox2D).Assembly,
            (name, _, _) => name == Library ? handle : IntPtr.Zero);
        return (_available = true).Value;
    }

    [LibraryImport(Library, EntryPoint = "bounce_b2_create")] private static partial IntPtr Create();
    [LibraryImport(Library, EntryPoint = "bounce_b2_destroy")] private static partial void Destroy(IntPtr field);
    [LibraryImport(Library, EntryPoint = "bounce_b2_add_box")] private static partial void AddBox(IntPtr field, float x, float y, float w, float h, int sensor);
    [LibraryImport(Library, EntryPoint = "bounce_b2_add_ball")] private static partial int AddBall(IntPtr field, float x, float y, float vx, float vy, float radius, float mass);
    [LibraryImport(Library, EntryPoint = "bounce_b2_step")] private static partial void StepField(IntPtr field, float dt, int velocityIterations, int positionIterations);
    [LibraryImport(Library, EntryPoint = "bounce_b2_ball")] private static partial void ReadBall(IntPtr field, int i, [Out] float[] state);
}
