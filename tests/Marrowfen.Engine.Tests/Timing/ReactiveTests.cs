/*
 * Checks that R3 timers, intervals and frame streams run on the engine's clock and frames, that
 * subscriptions can be tied to a node's life, and that work from other threads returns to the game
 * thread. Each test subscribes first, then advances the headless host by chosen frame lengths and
 * counts the callbacks. No real time has to pass, so the expected counts follow from the frame
 * lengths alone. The host is created before any subscription and disposed after each test.
 */
using Marrowfen.Engine.Platform;
using R3;

namespace Marrowfen.Engine.Tests.Timing;

public sealed class ReactiveTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Timers_follow_the_engine_clock_not_the_wall()
    {
        // Minus one means not fired, since frame counts here start from zero. Nine frames of 0.05
        // s reach 0.45 s, and the tenth reaches the 0.5 s that is due.
        var firedAt = -1L;
        using var _ = Observable
            .Timer(TimeSpan.FromSeconds(0.5))
            .Subscribe(_ => firedAt = _host.Time.FrameCount);
        _host.RunFor(0.45f, 0.05f);
        Assert.Equal(-1, firedAt);
        _host.RunFrame(0.05f);
        Assert.Equal(10, firedAt);
    }

    [Fact]
    public void An_interval_behind_after_a_slow_frame_fires_every_period_it_owes()
    {
        var ticks = 0;
        using var _ = Observable.Interval(TimeSpan.FromSeconds(0.2)).Subscribe(_ => ticks++);
        _host.RunFrame(0.5f);
        // 0.5 s holds two periods of 0.2 s, with 0.1 s carried over. After 2.5 s more the total is
        // 3.0 s, which makes 15 periods, so no remainder is lost between frames.
        Assert.Equal(2, ticks);
        _host.RunFor(2.5f, 0.5f);
        Assert.Equal(15, ticks);
    }

    [Fact]
    public void An_interval_can_dispose_itself_from_its_own_callback()
    {
        var ticks = 0;
        // Declared apart from its assignment because the callback has to capture the variable
        // before Subscribe has returned a value for it.
        IDisposable? subscription = null;
        subscription = Observable
            .Interval(TimeSpan.FromSeconds(0.1))
            .Subscribe(_ =>
            {
                if (++ticks == 3)
                    subscription!.Dispose();
            });
        _host.RunFor(1f, 0.05f);
        // One second would hold ten periods, so a count of three shows that disposing from inside
        // the callback stops the later ones.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void Frame_streams_tick_per_frame_and_per_fixed_step()
    {
        int frames = 0,
            steps = 0;
        using var a = Observable.EveryUpdate().Subscribe(_ => frames++);
        using var b = Reactive.EveryFixedUpdate().Subscribe(_ => steps++);
        _host.RunFor(0.5f, 0.05f);
        Assert.Equal(10, frames);
        // Half a second makes 10 frames of 0.05 s but 25 fixed steps, which is 0.02 s a step. The
        // two streams therefore tick at different rates.
        Assert.Equal(25, steps);
    }

    [Fact]
    public void A_new_subscriber_gets_the_current_value()
    {
        var score = new ReactiveProperty<int>(3);
        score.Value = 5;
        var seen = new List<int>();
        using var _ = score.Subscribe(seen.Add);
        score.Value = 6;
        // The 3 is missing because it was replaced before anyone subscribed. The subscriber gets
        // the 5 at once and the 6 as a change.
        Assert.Equal([5, 6], seen);
    }

    [Fact]
    public void The_clock_gives_unix_milliseconds_that_move_with_frames()
    {
        var before = _host.Clock.UnixMilliseconds;
        _host.RunFor(1f, 0.25f);
        Assert.Equal(1000, _host.Clock.UnixMilliseconds - before);
    }

    [Fact]
    public void A_subscription_bound_to_a_node_ends_with_it()
    {
        var node = new Node();
        var ticks = 0;
        Observable.EveryUpdate().Subscribe(_ => ticks++).BindTo(node);
        _host.Step();
        node.DestroyNow();
        _host.Step();
        Assert.Equal(1, ticks);
    }

    [Fact]
    public void A_long_lived_owner_lets_go_of_timers_that_fired_and_keeps_the_running_ones()
    {
        var owner = new Node();
        var ticks = 0;
        Observable.EveryUpdate().Subscribe(_ => ticks++).BindTo(owner);
        var fired = 0;
        for (var round = 0; round < 50; round++)
        {
            for (var i = 0; i < 10; i++)
                Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ => fired++).BindTo(owner);
            _host.RunFor(0.2f, 0.05f);
        }
        Assert.Equal(500, fired);
        // 500 timers have been bound by now, so a count of at most 40 shows that fired ones are
        // released along the way. The lower bound of 1 is the per-frame stream, which still runs
        // until its owner is destroyed.
        Assert.InRange(owner.OwnedCount, 1, 40);
        owner.DestroyNow();
        var before = ticks;
        _host.Step();
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void Work_posted_from_another_thread_and_awaits_come_back_to_the_game_thread()
    {
        var gameThread = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        var worker = new Thread(() =>
            _host.MainThread.Post(() =>
                seen.Add(
                    $"posted on game thread: {Environment.CurrentManagedThreadId == gameThread}"
                )
            )
        );
        worker.Start();
        // Joining makes sure the post has been queued before the first step, so the order of the
        // two entries is fixed.
        worker.Join();
        new Node().Add<Awaiter>().Seen = seen;
        // Steps until both entries have arrived, but gives up after five frames so that a lost
        // continuation fails the test instead of hanging it.
        for (var i = 0; i < 5 && seen.Count < 2; i++)
            _host.Step();
        Assert.Equal(["posted on game thread: True", "resumed on game thread: True"], seen);
    }

    private sealed class Awaiter : Component
    {
        /// <summary>
        /// Read only after the await resumes, so the test can replace the list once Add has
        /// returned.
        /// </summary>
        public List<string> Seen = [];

        protected internal override async void OnStart()
        {
            var thread = Environment.CurrentManagedThreadId;
            // Yield sends the rest of the method through the current synchronization context.
            // Without one that leads back to the game thread, the continuation would run on a pool
            // thread and the ids could differ.
            await Task.Yield();
            Seen.Add($"resumed on game thread: {Environment.CurrentManagedThreadId == thread}");
        }
    }
}
