/*
 * Guards the physics step against managed allocations, both in steady play and when many balls
 * leave and return together. Each test builds a scene, runs unmeasured steps first so that
 * start-up allocations are not counted, then requires the meter to report exactly zero bytes for
 * the measured work.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Tests.Physics2D;

[Collection(AllocationCollection.Name)]
public class AllocationTests
{
    /// <summary>
    /// The callbacks only increment integers, so the listeners add no allocations of their own to
    /// the measurement.
    /// </summary>
    private sealed class Counter : Component, IContactListener2D, ITriggerListener2D
    {
        public int Contacts, Triggers;
        public void OnContactBegin(Contact2D c) => Contacts++;
        public void OnTriggerBegin(Collider2D other) => Triggers++;
    }

    [Theory]
    [InlineData(200)]
    [InlineData(2000)] // crowded: the step is shared with helper threads, whose allocations count too
    public void Steady_state_steps_allocate_nothing(int balls)
    {
        using var s = new PhysicsScene();
        s.World.SetCollision(1, 1, false);
        s.Walls(7.2f, 9f);
        for (int i = 0; i < 21; i++)
        {
            // Integer division makes three rows of seven: block 20 lands at x = -3 + 6 = 3 and y =
            // 3.5 - 2 = 1.5.
            var b = s.Box($"block{i}", new Vector2(-3f + (i % 7), 3.5f - (i / 7)), new Vector2(0.8f, 0.8f));
            b.SceneObject.AddComponent<Counter>();
        }
        var zone = s.Box("zone", new Vector2(0, -1f), new Vector2(7f, 0.05f), trigger: true);
        var counter = zone.SceneObject.AddComponent<Counter>();
        for (int i = 0; i < balls; i++)
        {
            // Spreads the launch angles from 0.2 to just under 2.8 radians, so every ball starts
            // upwards, towards the zone and the blocks.
            float a = 0.2f + i * 2.6f / balls;
            s.Ball($"b{i}", new Vector2(0, -4f), new Vector2(20f * MathF.Cos(a), 20f * MathF.Sin(a)), layer: 1)
                .SceneObject.AddComponent<Counter>();
        }
        for (int i = 0; i < 600; i++) s.World.Step(PhysicsScene.Dt);

        // The meter counts what the helper threads allocate for the steps too.
        long allocated = AllocationMeter.Measure(() => { for (int i = 0; i < 300; i++) s.World.Step(PhysicsScene.Dt); });

        // A zero would mean little if nothing had happened; this shows that trigger callbacks did
        // run.
        Assert.True(counter.Triggers > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Hundreds_of_balls_leaving_the_world_in_one_step_and_coming_back_allocate_nothing()
    {
        using var s = new PhysicsScene();
        s.Walls(7.2f, 9f);
        var balls = new List<Body2D>();
        // Five rows of sixty: ball 299 starts at x = -3 + 5.9 = 2.9 and y = -4 + 1.2 = -2.8.
        for (int i = 0; i < 300; i++) balls.Add(s.Ball($"b{i}", new Vector2(-3f + i % 60 * 0.1f, -4f + i / 60 * 0.3f), new Vector2(0f, 5f)));
        for (int i = 0; i < 10; i++) s.World.Step(PhysicsScene.Dt);
        // Every ball leaves at once (more than ever before), then all come back for the next shot.
        void LandAndReturn()
        {
            foreach (var b in balls) b.SceneObject.SetActive(false);
            s.World.Step(PhysicsScene.Dt);
            foreach (var b in balls) b.SceneObject.SetActive(true);
            s.World.Step(PhysicsScene.Dt);
        }

        long allocated = AllocationMeter.Measure(LandAndReturn);

        Assert.Equal(0, allocated);
    }
}
