/*
 * Checks that work handed to MainDispatcher is held until a later frame of a headless engine, then
 * run in queue order, with delays counted in game time. The tests queue callbacks that leave a
 * trace in a local list or flag, advance the host by frames, and compare the trace. Because the
 * queue outlives a single test, the class belongs to a collection that does not run in parallel
 * with others. xUnit builds the class anew for each test, so each one has its own host and
 * disposes it at the end.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Foundation;

/// <summary>The dispatch queue is process-wide, so these run alone.</summary>
[CollectionDefinition(nameof(MainDispatcherTests), DisableParallelization = true)]
public sealed class DispatcherCollection;

[Collection(nameof(MainDispatcherTests))]
public class MainDispatcherTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Work_from_other_threads_runs_in_the_next_frame_in_queue_order()
    {
        MainDispatcher.Initialize();
        var ran = new List<int>();
        var worker = new Thread(() =>
        {
            MainDispatcher.QueueOnMainThread(_ => ran.Add(1), null);
            MainDispatcher.QueueOnMainThread(p => ran.Add((int)p!), 2);
        });
        worker.Start();
        // Joining first means both items are already queued when the list is checked, so an empty
        // list proves that queueing itself runs nothing.
        worker.Join();
        Assert.Empty(ran);

        _host.Step();
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void A_failing_item_is_logged_and_the_rest_of_the_frame_still_runs()
    {
        var ran = new List<string>();
        using var log = new LogCapture();
        var marker = Guid.NewGuid().ToString("N");
        MainDispatcher.QueueOnMainThread(_ => throw new InvalidOperationException(marker), null);
        MainDispatcher.QueueOnMainThread(_ => ran.Add("host reply"), null);
        // A negative delay is already due, so this item runs in the same frame as the undelayed
        // one queued before it.
        MainDispatcher.QueueOnMainThread(_ => ran.Add("due"), null, -1f);

        _host.Step();

        Assert.Equal(["host reply", "due"], ran);
        Assert.Single(log.Containing(marker));
    }

    [Fact]
    public void Delayed_work_waits_for_the_game_clock_and_work_queued_while_running_waits_a_frame()
    {
        var ran = new List<string>();
        MainDispatcher.QueueOnMainThread(_ => ran.Add("two seconds"), null, 2f);
        MainDispatcher.QueueOnMainThread(
            _ =>
            {
                ran.Add("first");
                MainDispatcher.QueueOnMainThread(_ => ran.Add("queued by first"), null);
            },
            null
        );

        // The callback queues more work while this frame is running; that work must not join the
        // frame in progress.
        _host.RunFrame(0.1f);
        Assert.Equal(["first"], ran);

        _host.RunFrame(0.1f);
        Assert.Equal(["first", "queued by first"], ran);

        // Two frames of 0.1 plus 1.7 make 1.9 seconds, just short of the delay; the next 0.1
        // reaches 2.
        _host.RunFor(1.7f);
        Assert.Equal(["first", "queued by first"], ran);
        _host.RunFrame(0.1f);
        Assert.Equal(["first", "queued by first", "two seconds"], ran);
    }

    [Fact]
    public void The_dispatcher_survives_scene_loads()
    {
        _host.Scenes.Register("a", _ => { });
        _host.Scenes.Register("b", _ => { });
        _host.Scenes.Load("a");
        _host.Step();
        var dispatcher = MainDispatcher.ins;
        _host.Scenes.Load("b");
        _host.Step();

        Assert.Same(dispatcher, MainDispatcher.ins);
        var ran = false;
        MainDispatcher.QueueOnMainThread(_ => ran = true, null);
        _host.Step();
        Assert.True(ran);
    }
}
