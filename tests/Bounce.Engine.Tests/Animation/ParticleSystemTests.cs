/*
 * Tests when particles are born, age and die, and how they are drawn. Most tests build a system
 * with Burst and let the headless host run a number of frames, each a sixtieth of a second, before
 * counting particles. The two drawing tests install a capturing backend and a camera, then turn
 * the captured screen corners back into world positions. The class belongs to the allocation
 * collection, which does not run in parallel with other tests, because its last test measures
 * allocations.
 */
using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Bounce.Engine.Tests.UI;

namespace Bounce.Engine.Tests.Animation;

[Collection(AllocationCollection.Name)]
public class ParticleSystemTests
{
    private static ParticleSystem Burst(int count, float lifetime, bool looping = false)
    {
        var o = new SceneObject("fx");
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = looping;
        // With no steady rate, the burst at time 0 is the only source of particles, so counts are
        // exact. A looping system repeats it each cycle.
        ps.RateOverTime = 0;
        ps.StartLifetime = lifetime;
        ps.AddBurst(0, count);
        return ps;
    }

    [Fact]
    public void A_burst_appears_at_once_and_its_particles_die_at_the_end_of_their_lifetime()
    {
        using var host = new HeadlessHost();
        var ps = Burst(20, 0.5f);
        host.RunFrames(1);
        Assert.True(ps.IsPlaying);
        Assert.Equal(20, ps.ParticleCount);
        // 29 frames so far, just under the 30 that a 0.5 s lifetime lasts; the three that follow
        // leave a margin past the end.
        host.RunFrames(28);
        Assert.Equal(20, ps.ParticleCount);
        host.RunFrames(3);
        Assert.Equal(0, ps.ParticleCount);
        host.RunFrames(60);
        Assert.False(ps.Alive);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_once_system_shown_again_plays_again_from_the_start()
    {
        using var host = new HeadlessHost();
        var ps = Burst(8, 0.2f);
        ps.Duration = 0.1f;
        // The last particle is gone after at most 0.1 + 0.2 s, about 18 frames, so the system has
        // surely ended by frame 30.
        host.RunFrames(30);
        Assert.False(ps.Alive);

        // Put back into a pool (hidden) and taken out again (shown): a fresh burst.
        ps.SceneObject.SetActive(false);
        host.RunFrames(1);
        ps.SceneObject.SetActive(true);
        host.RunFrames(1);
        Assert.True(ps.IsPlaying);
        Assert.Equal(8, ps.ParticleCount);

        // Hidden half way through: shown again, the old particles are gone and the burst repeats.
        ps.SceneObject.SetActive(false);
        // Hidden and shown with no frame in between, so the restart cannot depend on a frame
        // having seen the object hidden. Exactly 8 particles, not 16, shows that the old ones were
        // dropped.
        ps.SceneObject.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(8, ps.ParticleCount);

        var manual = Burst(5, 0.2f);
        // Set before the first frame, so the system neither starts by itself nor begins when it is
        // shown again.
        manual.PlayOnStart = false;
        host.RunFrames(1);
        manual.SceneObject.SetActive(false);
        manual.SceneObject.SetActive(true);
        host.RunFrames(1);
        Assert.False(manual.IsPlaying);
    }

    [Fact]
    public void A_looping_system_bursts_every_cycle_and_the_rate_is_capped_by_max_particles()
    {
        using var host = new HeadlessHost();
        var ps = Burst(5, 0.25f, looping: true);
        ps.Duration = 0.5f;
        host.RunFrames(1);
        Assert.Equal(5, ps.ParticleCount);
        // 31 frames are about 0.52 s: the first burst died at 0.25 s and the next cycle began at
        // 0.5 s. Overlapping bursts would give 10, a missing one 0.
        host.RunFrames(30);
        Assert.Equal(5, ps.ParticleCount); // the first five died, the second burst came

        var steady = new SceneObject("steady").AddComponent<ParticleSystem>();
        // One particle per frame, none of which dies during the test as each lives 10 s. After 20
        // frames there are about 20; after 40 the limit of 25 holds.
        steady.RateOverTime = 60;
        steady.StartLifetime = 10;
        steady.MaxParticles = 25;
        host.RunFrames(20);
        Assert.InRange(steady.ParticleCount, 19, 21);
        host.RunFrames(20);
        Assert.Equal(25, steady.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_live_out_and_stop_with_clear_removes_them()
    {
        using var host = new HeadlessHost();
        var ps = Burst(10, 1f, looping: true);
        ps.RateOverTime = 30;
        // 20 frames in all stay well within the 1 s lifetime, so no particle dies of age. Ten
        // further frames at 30 a second would add about five, so an unchanged count shows that
        // emission stopped.
        host.RunFrames(10);
        int before = ps.ParticleCount;
        ps.Stop();
        host.RunFrames(10);
        Assert.Equal(before, ps.ParticleCount);
        Assert.True(ps.Alive);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.Alive);
        ps.Play();
        host.RunFrames(1);
        // Playing after a clear starts the cycle anew, so the burst of 10 comes again.
        Assert.True(ps.ParticleCount >= 10);
    }

    [Fact]
    public void Unscaled_particles_age_while_the_time_scale_is_zero()
    {
        using var host = new HeadlessHost();
        host.Engine.Time.TimeScale = 0;
        var scaled = Burst(3, 0.2f);
        var unscaled = Burst(3, 0.2f);
        unscaled.UseUnscaledTime = true;
        // 20 frames are 0.33 s, longer than the 0.2 s lifetime, so the unscaled particles have
        // come and gone.
        host.RunFrames(20);
        Assert.Equal(0, unscaled.ParticleCount);
        Assert.Equal(0, scaled.ParticleCount); // never emitted: its clock does not move
        Assert.True(scaled.IsPlaying);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    public void World_particles_stay_behind_when_the_emitter_moves_and_local_ones_follow(ParticleSimulationSpace space, float expectedX)
    {
        using var host = new HeadlessHost();
        var backend = new CaptureBackend();
        RenderSystem.Of(host.Engine).SetBackend(backend);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 10;
        var ps = Burst(1, 5f);
        ps.StartSpeed = 0;
        ps.SimulationSpace = space;
        // The particle must be born while the emitter is still at the origin; only then does
        // moving it tell the two spaces apart.
        host.RunFrames(2);
        ps.Transform.LocalPosition = new Vector3(5, 0, 0);
        host.RunFrames(1);
        var quad = Assert.Single(backend.Batches).Screen;
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre of the quad.
        var centre = (quad[0] + quad[2]) / 2;
        var world = cam.ScreenToWorldPoint(new Vector3(centre, 0));
        Assert.Equal(expectedX, world.X, 3);
        Assert.Equal(1, RenderSystem.Of(host.Engine).LastFrame.CountOf(RenderItemKind.Particle));
    }

    [Fact]
    public void Gravity_pulls_down_and_colour_and_size_follow_the_lifetime_curves()
    {
        using var host = new HeadlessHost();
        var backend = new CaptureBackend();
        RenderSystem.Of(host.Engine).SetBackend(backend);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 10;
        var ps = Burst(1, 2f);
        // No speed of its own, so gravity alone moves the particle.
        ps.StartSpeed = 0;
        ps.StartSize = 1;
        ps.GravityModifier = 1;
        ps.ColorOverLifetime = new Gradient(Color.White, new Color(1, 1, 1, 0));
        ps.SizeOverLifetime = new FloatRange(1, 0);
        // The particle appears in the first frame and is then about 1 s old, half of its 2 s life.
        // Its size has gone from 1 to 0.5 and its alpha from 255 to about 128.
        host.RunFrames(61);
        var quad = backend.Batches[0].Screen;
        var centre = cam.ScreenToWorldPoint(new Vector3((quad[0] + quad[2]) / 2, 0));
        Assert.InRange(centre.Y, -5.2f, -4.7f); // about g t² / 2 after one second
        float width = cam.ScreenToWorldPoint(new Vector3(quad[1], 0)).X - cam.ScreenToWorldPoint(new Vector3(quad[0], 0)).X;
        Assert.Equal(0.5f, width, 1);
        Assert.InRange(backend.Batches[0].Colors[0].A, 120, 135);
    }

    [Fact]
    public void A_running_system_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.RateOverTime = 200;
        ps.MaxParticles = 300;
        ps.StartLifetime = 1;
        var animated = (IAnimated)ps;
        // 1.5 s of warm-up, longer than the 1 s lifetime, so births and deaths balance at about
        // 200 particles, below the limit of 300, before measuring starts.
        host.RunFrames(90);
        // Advance is called directly, so that only the particle system's own work is measured and
        // not the rest of a host frame. The delegate is created before Measure is entered and does
        // not count.
        Assert.Equal(0, AllocationMeter.Measure(() => { for (int i = 0; i < 120; i++) animated.Advance(1 / 60f, 1 / 60f); }));
        // Confirms that the measured frames had live particles to move, since an idle system would
        // allocate nothing either.
        Assert.InRange(ps.ParticleCount, 150, 300);
    }
}
