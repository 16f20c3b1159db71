namespace Marrowfen.Game.Tests.Foundation;

[Collection(nameof(MainDispatcherTests))]
public class MainDispatcherTests
{
    private static float _now;

    public MainDispatcherTests() => MainDispatcher.Clock = static () => _now;

    [Fact]
    public void Work_from_other_threads_runs_in_the_next_frame_in_queue_order()
    {
        var ran = new List<int>();
        var worker = new Thread(() =>
        {
            MainDispatcher.QueueOnMainThread(_ => ran.Add(1), null);
            MainDispatcher.QueueOnMainThread(p => ran.Add((int)p!), 2);
        });
        worker.Start();
        worker.Join();
        Assert.Empty(ran);

        MainDispatcher.ins!.Update();
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void A_failing_item_is_logged_and_the_rest_of_the_frame_still_runs()
    {
        var ran = new List<string>();
        using var log = new LogCapture();
        MainDispatcher.QueueOnMainThread(
            _ => throw new InvalidOperationException("reply lost"),
            null
        );
        MainDispatcher.QueueOnMainThread(_ => ran.Add("host reply"), null);
        MainDispatcher.QueueOnMainThread(_ => ran.Add("due"), null, -1f);

        MainDispatcher.ins!.Update();

        Assert.Equal(["host reply", "due"], ran);
        Assert.Single(log.Containing("reply lost"));
    }

    [Fact]
    public void Delayed_work_waits_for_the_game_clock_and_work_queued_while_running_waits_a_frame()
    {
        var ran = new List<string>();
        _now = 10f;
        MainDispatcher.QueueOnMainThread(_ => ran.Add("two seconds"), null, 2f);
        MainDispatcher.QueueOnMainThread(
            _ =>
            {
                ran.Add("first");
                MainDispatcher.QueueOnMainThread(_ => ran.Add("queued by first"), null);
            },
            null
        );

        MainDispatcher.ins!.Update();
        Assert.Equal(["first"], ran);

        _now = 11.9f;
        MainDispatcher.ins.Update();
        Assert.Equal(["first", "queued by first"], ran);

        _now = 12f;
        MainDispatcher.ins.Update();
        Assert.Equal(["first", "queued by first", "two seconds"], ran);
    }
}
