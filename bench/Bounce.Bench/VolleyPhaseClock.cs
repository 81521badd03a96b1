using System.Diagnostics;
using Bounce.Engine.Core;

namespace Bounce.Bench;

/// <summary>Brackets two steps of the frame for the volley bench: the physics step and the drawing step.</summary>
/// <remarks>
/// Each bracket is a pair of engine systems ordered just before and just after the system it times (the
/// physics world at order -100, the render system at 1000), so what lies between their calls is exactly
/// that system's work. The UI layout that runs earlier in the render phase stays outside the drawing, and
/// the game's contact callbacks, which the physics step delivers, fall inside the physics time.
/// </remarks>
internal sealed class VolleyPhaseClock
{
    private const int PhysicsOrder = -100, RenderOrder = 1000;

    private long _physicsStart, _physicsStartBytes, _drawStart, _drawStartBytes;

    /// <summary>Stopwatch ticks of physics steps since the last <see cref="Reset"/>.</summary>
    public long PhysicsTicks { get; private set; }

    /// <summary>Bytes the physics steps allocated since the last <see cref="Reset"/> (the game's contact callbacks included).</summary>
    public long PhysicsBytes { get; private set; }

    /// <summary>Stopwatch ticks spent drawing since the last <see cref="Reset"/>.</summary>
    public long DrawTicks { get; private set; }

    /// <summary>Bytes the drawing step allocated since the last <see cref="Reset"/>.</summary>
    public long DrawBytes { get; private set; }

    public static VolleyPhaseClock AttachTo(GameEngine engine)
    {
        var clock = new VolleyPhaseClock();
        engine.AddSystem(new Edge(clock, PhysicsOrder - 1));
        engine.AddSystem(new Edge(clock, PhysicsOrder + 1));
        engine.AddSystem(new Edge(clock, RenderOrder - 1));
        engine.AddSystem(new Edge(clock, RenderOrder + 1));
        return clock;
    }

    public void Reset() { PhysicsTicks = 0; PhysicsBytes = 0; DrawTicks = 0; DrawBytes = 0; }

    private sealed class Edge : EngineSystem
    {
        private readonly VolleyPhaseClock _clock;
        private readonly int _order;

        public Edge(VolleyPhaseClock clock, int order) { _clock = clock; _order = order; }

        public override int Order => _order;

        protected internal override void FixedStep(float dt)
        {
            if (_order == PhysicsOrder - 1)
            {
                _clock._physicsStartBytes = AllocatedBytes.Now;
                _clock._physicsStart = Stopwatch.GetTimestamp();
            }
            else if (_order == PhysicsOrder + 1)
            {
                _clock.PhysicsTicks += Stopwatch.GetTimestamp() - _clock._physicsStart;
                _clock.PhysicsBytes += AllocatedBytes.Now - _clock._physicsStartBytes;
            }
        }

        protected internal override void Render()
        {
            if (_order == RenderOrder - 1)
            {
                _clock._drawStartBytes = GC.GetAllocatedBytesForCurrentThread();
                _clock._drawStart = Stopwatch.GetTimestamp();
            }
            else if (_order == RenderOrder + 1)
            {
                _clock.DrawTicks += Stopwatch.GetTimestamp() - _clock._drawStart;
                _clock.DrawBytes += GC.GetAllocatedBytesForCurrentThread() - _clock._drawStartBytes;
            }
        }
    }
}
