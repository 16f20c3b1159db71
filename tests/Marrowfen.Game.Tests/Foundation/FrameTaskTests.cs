/*
 * Runs coroutine tasks on a headless host and checks the parallel workflow, the task pool and the
 * pause and stop rules. Time passes only when a test calls Step or RunFor, so counters kept inside
 * the coroutines show how far each one got.
 */
using System.Collections;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Foundation;

public class FrameTaskTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Five_items_two_at_a_time_never_run_more_than_two_and_all_complete()
    {
        var running = 0;
        var most = 0;
        var finished = new List<int>();
        IEnumerator Work(int item, CoroutineTaskState _)
        {
            running++;
            // Keeps the highest number seen at once, read when an item starts, the only moment it
            // can grow.
            most = Math.Max(most, running);
            for (var i = 0; i < item; i++)
                yield return null;
            running--;
            finished.Add(item);
        }

        // An item's value is the number of times it yields, so the items finish at different times
        // and free their slots one by one.
        var workflow = ParallelCoroutineTaskWorkflow<int>.StartNew(
            [3, 1, 2, 1, 2],
            2,
            Work,
            (_, e) => Assert.Fail(e)
        );
        // The bound of 30 steps turns a workflow that never ends into a failed assertion instead
        // of a hang.
        for (var i = 0; i < 30 && !workflow.IsCompleted; i++)
            _host.Step();

        Assert.True(workflow.IsCompleted);
        // Exactly 2 also shows that the items really overlap; running them one by one would give
        // 1.
        Assert.Equal(2, most);
        Assert.Equal([1, 1, 2, 2, 3], finished.Order());
    }

    [Fact]
    public void Failures_in_one_frame_are_reported_once_and_a_retry_lets_the_workflow_finish()
    {
        var attempts = new Dictionary<string, int>();
        IEnumerator Work(string item, CoroutineTaskState state)
        {
            attempts[item] = attempts.GetValueOrDefault(item) + 1;
            yield return null;
            // "a" and "b" fail on their first attempt only and in the same frame, since both yield
            // once.
            if (attempts[item] == 1 && item != "ok")
                state.ThrowError($"{item} failed");
        }
        var reports = new List<string>();

        var workflow = ParallelCoroutineTaskWorkflow<string>.StartNew(
            ["a", "b", "ok"],
            3,
            Work,
            (_, e) => reports.Add(e)
        );
        _host.RunFor(0.2f);
        // Two tasks failed, yet there is one report, carrying the later error.
        Assert.Equal(["b failed"], reports);
        Assert.False(workflow.IsCompleted);

        // Asks for the pending error again without retrying, so the same text is reported a second
        // time.
        workflow.HandleError();
        _host.Step();
        Assert.Equal(["b failed", "b failed"], reports);

        workflow.RetryErrorTasks();
        _host.RunFor(0.2f);
        Assert.True(workflow.IsCompleted);
        // The error of "a" was never reported, but the retry covers it as well.
        Assert.Equal(2, attempts["a"]);
    }

    [Fact]
    public void Releasing_a_running_self_releasing_task_stops_it_and_pools_it_once()
    {
        var manager = CoroutineManager.Instance;
        static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
        var task = manager.CreateTask(Forever, autoStart: true, autoRelease: true);
        var stopped = 0;
        task.onStopped = _ => stopped++;

        manager.ReleaseTask(task);

        Assert.Equal(1, stopped);
        Assert.False(task.IsRunning);
        // The first request gets the released task back. The second must get another one: had the
        // release pooled the task twice, it would be handed out again here.
        Assert.Same(task, manager.CreateTask(Forever, autoStart: false, autoRelease: false));
        Assert.NotSame(task, manager.CreateTask(Forever, autoStart: false, autoRelease: false));
    }

    [Fact]
    public void A_paused_task_does_not_advance_and_a_finished_one_still_reports_its_stop()
    {
        var steps = 0;
        IEnumerator Count()
        {
            while (++steps < 3)
                yield return null;
        }
        var task = CoroutineManager.Instance.CreateTask(Count, autoStart: true, autoRelease: false);
        task.Pause();
        _host.RunFor(0.5f);
        // The first step had already run, and half a second of paused frames adds none.
        Assert.Equal(1, steps);

        task.Resume();
        _host.RunFor(0.5f);
        Assert.True(task.IsCompleted);

        var stopped = false;
        task.onStopped = _ => stopped = true;
        // The task has completed by itself, yet Stop still calls a callback that was set
        // afterwards.
        task.Stop();
        Assert.True(stopped);
    }
}
