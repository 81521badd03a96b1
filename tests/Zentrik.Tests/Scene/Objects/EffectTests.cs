/*
 * Checks the timing of VEffect against the engine clock: the visual is loaded but inactive during
 * the delay, active for the duration, and then the effect destroys itself if it was built with
 * true. With adds a single sheet row, key 10003, and provides its template in advance, so the
 * visual arrives within a few frames.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Scene.Objects;

public class EffectTests
{
    private const string Spark = "bundle_resources/assets/veffects/spark.prefab";

    private static WrapperHarness With(float delay, float last)
    {
        var h = new WrapperHarness();
        h.EffectSheet.rows.Add(new EffectRowData { key = 10003, resPath = Spark, delayTime = delay, lastTime = last });
        h.Effects.Provide(Spark, WrapperHarness.Template("spark"));
        return h;
    }

    [Fact]
    public void Delay_then_duration_then_auto_destruction()
    {
        using var h = With(0.5f, 1f);
        var e = new VEffect(10003, true);
        h.Drive(e);
        h.Frames(3);
        var visual = e.asyncGameObject!;
        Assert.False(visual.ActiveSelf);
        Assert.Equal(0.0000001f, visual.Transform.LocalPosition.Z);

        // Looks once per frame, for at most 180 frames, and keeps the first time the visual is
        // active and the time the effect is gone.
        float? shownAt = null, goneAt = null;
        for (int i = 0; i < 180 && goneAt is null; i++)
        {
            h.Frames(1);
            if (shownAt is null && visual.ActiveSelf) shownAt = h.Host.Engine.Time.Time;
            if (e.isDestroyed) goneAt = h.Host.Engine.Time.Time;
        }
        Assert.NotNull(shownAt);
        Assert.NotNull(goneAt);
        // The row asks for a delay of 0.5 and a duration of 1; the margins absorb frame steps.
        Assert.InRange(shownAt!.Value, 0.5f, 0.6f);
        Assert.InRange(goneAt!.Value - shownAt.Value, 0.95f, 1.1f);
        Assert.Equal(1, h.Effects.IdleCount(Spark));
    }

    [Fact]
    public void An_endless_effect_plays_until_stopped_and_can_play_again()
    {
        // A lastTime of -1 sets no end, so the effect still plays after 300 frames.
        using var h = With(0f, -1f);
        var e = new VEffect(10003, false);
        h.Drive(e);
        h.Frames(300);
        Assert.True(e.asyncGameObject!.ActiveSelf);
        Assert.False(e.isDestroyed);

        e.Stop();
        Assert.False(e.asyncGameObject!.ActiveSelf);
        // These frames prove that updates do not switch a stopped visual on again.
        h.Frames(5);
        Assert.False(e.asyncGameObject!.ActiveSelf);
        e.Play();
        h.Frames(2);
        Assert.True(e.asyncGameObject!.ActiveSelf);
    }

    [Fact]
    public void Playing_a_destroyed_effect_warns_and_a_missing_row_stays_empty()
    {
        using var h = With(0f, 1f);
        var missing = new VEffect(99999, true);
        h.Drive(missing);
        h.Frames(3);
        Assert.Null(missing.asyncGameObject);
        Assert.Empty(h.Effects.Requests);

        missing.DoDestroy();
        // Play and Stop each log the warning once, which makes the two counted below.
        missing.Play();
        missing.Stop();
        Assert.Equal(2, h.Host.Log.Captured.Count(x => x.Level == LogLevel.Warning && x.Message == VEffect.DestroyedWarning));
    }
}
