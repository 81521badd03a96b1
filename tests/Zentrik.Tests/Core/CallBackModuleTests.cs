/*
 * Tests how delayed callbacks and timers behave on the engine's scaled clock. A VCallBackModule is
 * driven by hand: AddCallBack hands out an id, and DoUpdate fires what is due and drops what an
 * earlier update fired. Note builds callbacks that write into _fired, so order and arguments can
 * be asserted. A test with a real delay advances the clock with Host.RunFrames and then calls
 * DoUpdate itself, because the module is not added to any root. VTimer needs no such drive and is
 * simply queried after the frames.
 */
namespace Zentrik.Tests.Core;

public sealed class CallBackModuleTests : FrameworkTest
{
    private readonly List<string> _fired = new();
    private RegisterEvent Note(string name) => args => _fired.Add(name + (args.Length > 0 ? ":" + string.Join(",", args) : ""));

    [Fact]
    public void Ids_count_up_from_one_and_a_cancelled_id_is_not_reused()
    {
        var m = new VCallBackModule();
        Assert.Equal(1u, m.AddCallBack(0, Note("a")));
        Assert.Equal(2u, m.AddCallBack(0, Note("b")));
        m.RemoveCallBack(2);
        Assert.Equal(3u, m.AddCallBack(0, Note("c")));
    }

    [Fact]
    public void Zero_delay_fires_at_the_next_update_with_its_arguments_once()
    {
        var m = new VCallBackModule();
        m.AddCallBack(0, Note("a"), 7, "x");
        Assert.Empty(_fired);
        m.DoUpdate();
        Assert.Equal(new[] { "a:7,x" }, _fired);
        m.DoUpdate(); m.DoUpdate();
        Assert.Single(_fired);
        Assert.Equal(0, m.scheduledCount);
    }

    [Fact]
    public void A_fired_callback_stays_in_the_map_until_the_next_update_and_cancelling_it_then_changes_nothing()
    {
        var m = new VCallBackModule();
        uint id = m.AddCallBack(0, Note("a"));
        m.DoUpdate();
        // Firing does not take the entry out at once; it still counts here and goes at the next
        // DoUpdate.
        Assert.Equal(1, m.scheduledCount);
        m.RemoveCallBack(id);
        m.DoUpdate();
        Assert.Equal(new[] { "a" }, _fired);
    }

    [Fact]
    public void A_callback_scheduled_by_a_running_callback_fires_in_the_next_update_not_the_same_one()
    {
        var m = new VCallBackModule();
        m.AddCallBack(0, _ => { _fired.Add("outer"); m.AddCallBack(0, Note("inner")); });
        m.DoUpdate();
        Assert.Equal(new[] { "outer" }, _fired);
        m.DoUpdate();
        Assert.Equal(new[] { "outer", "inner" }, _fired);
    }

    [Fact]
    public void A_callback_cancelled_by_an_earlier_one_of_the_same_update_does_not_run()
    {
        var m = new VCallBackModule();
        // The lambda captures the variable, not its value, so by the time it runs it cancels id 2
        // rather than 0.
        uint second = 0;
        m.AddCallBack(0, _ => { _fired.Add("first"); m.RemoveCallBack(second); });
        second = m.AddCallBack(0, Note("second"));
        m.DoUpdate();
        Assert.Equal(new[] { "first" }, _fired);
    }

    [Fact]
    public void Delays_run_on_the_scaled_game_clock_and_stand_still_at_time_scale_zero()
    {
        var m = new VCallBackModule();
        var host = Host;
        host.RunFrames(1);
        m.AddCallBack(0.5f, Note("half"));
        Engine.Time.TimeScale = 0;
        m.AddCallBack(0, Note("zero"));
        // At scale zero 120 frames add no game time: "half" stays pending, while "zero" has
        // nothing to wait for and fires.
        for (int i = 0; i < 120; i++) { host.RunFrames(1); m.DoUpdate(); }
        Assert.Equal(new[] { "zero" }, _fired);
        Engine.Time.TimeScale = 1;
        // 29 frames stop just short of 0.5 s and the 2 below pass it, which leaves a frame of
        // tolerance for rounding on either side.
        for (int i = 0; i < 29; i++) { host.RunFrames(1); m.DoUpdate(); }
        Assert.Equal(new[] { "zero" }, _fired);
        for (int i = 0; i < 2; i++) { host.RunFrames(1); m.DoUpdate(); }
        Assert.Equal(new[] { "zero", "half" }, _fired);
    }

    [Fact]
    public void Due_callbacks_run_in_map_order_where_a_new_entry_takes_the_most_recently_freed_slot()
    {
        var m = new VCallBackModule();
        m.AddCallBack(1, Note("1"));
        uint two = m.AddCallBack(1, Note("2"));
        m.AddCallBack(1, Note("3"));
        // Cancelling the middle entry frees its slot for "4", so the order is 1, 4, 3 although "4"
        // was added last and due first.
        m.RemoveCallBack(two);
        m.AddCallBack(0, Note("4"));
        Host.RunFrames(61);
        m.DoUpdate();
        Assert.Equal(new[] { "1", "4", "3" }, _fired);
    }

    [Fact]
    public void Destroy_discards_pending_callbacks()
    {
        var m = new VCallBackModule();
        m.AddCallBack(0, Note("a"));
        m.DoDestroy();
        Assert.Equal(0, m.scheduledCount);
        Assert.Empty(_fired);
    }
}

public sealed class TimerTests : FrameworkTest
{
    [Fact]
    public void A_timer_made_with_minus_one_never_expires_until_set()
    {
        var t = new VTimer(-1);
        Host.RunFrames(600);
        Assert.False(t.IsExpired(true));
        Assert.Equal(0f, t.remaindTime);
        t.SetTimer(0.5f);
        Assert.False(t.IsExpired(false));
        Host.RunFrames(31);
        Assert.True(t.IsExpired(false));
        // Asking with false leaves the timer as it is, so an expired timer keeps answering true.
        Assert.True(t.IsExpired(false));
    }

    [Fact]
    public void Restarting_an_old_expiry_measures_the_next_period_from_now()
    {
        var t = new VTimer(1f);
        Host.RunFrames(600);
        // Asking with true restarts the expired timer from the current time. About 10 s have
        // passed on a 1 s period; counting from the old expiry instead would leave it expired on
        // the next line.
        Assert.True(t.IsExpired(true));
        Assert.False(t.IsExpired(false));
        Assert.InRange(t.remaindTime, 0.99f, 1.0f);
        Assert.InRange(t.lastTime, 0f, 0.01f);
        t.AddTimer(2f);
        // AddTimer lengthens only the running period, 1 s left plus 2 s, and leaves intervalTime
        // at 1.
        Assert.InRange(t.remaindTime, 2.99f, 3.0f);
        Assert.Equal(1f, t.intervalTime);
    }
}
