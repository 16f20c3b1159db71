using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// The bridge from other threads to the main thread: work queued from anywhere runs in the next frame update,
/// at once or once the game clock reaches its due time. Each queue is its own lock; work never runs under one.
/// </summary>
public sealed partial class MainDispatcher
{
    public readonly struct NoDelayedQueueItem(Action<object?> action, object? param)
    {
        public readonly Action<object?> action = action;
        public readonly object? param = param;
    }

    public readonly record struct DelayedQueueItem(
        Action<object?> action,
        object? param,
        float time
    );

    private static readonly List<NoDelayedQueueItem> listNoDelayActions = [];
    private static readonly List<DelayedQueueItem> listDelayedActions = [];
    private readonly List<NoDelayedQueueItem> currentActions = [];
    private readonly List<DelayedQueueItem> currentDelayed = [];

    // Read without the lock to skip empty queues; volatile keeps a producer's append visible.
    private static volatile int _pendingNoDelay;
    private static volatile int _pendingDelayed;

    public static void QueueOnMainThread(Action<object?> taction, object? param) =>
        QueueOnMainThread(taction, param, 0f);

    /// <summary>
    /// Queues work for the main thread: at the next frame update, or once the game clock has moved on by
    /// <paramref name="time"/> seconds. Items queued before the dispatcher exists wait for it.
    /// </summary>
    public static void QueueOnMainThread(Action<object?> action, object? param, float time)
    {
        Initialize();
        if (time != 0f)
        {
            var due = GameTime() + time;
            lock (listDelayedActions)
            {
                listDelayedActions.Add(new DelayedQueueItem(action, param, due));
                _pendingDelayed = listDelayedActions.Count;
            }
            return;
        }
        lock (listNoDelayActions)
        {
            listNoDelayActions.Add(new NoDelayedQueueItem(action, param));
            _pendingNoDelay = listNoDelayActions.Count;
        }
    }

    /// <summary>One frame's work: every undelayed item in queue order, then the delayed items now due.</summary>
    private void RunQueued(float now)
    {
        if (_pendingNoDelay > 0)
        {
            lock (listNoDelayActions)
            {
                currentActions.Clear();
                currentActions.AddRange(listNoDelayActions);
                listNoDelayActions.Clear();
                _pendingNoDelay = 0;
            }
            for (var i = 0; i < currentActions.Count; i++)
                Run(currentActions[i].action, currentActions[i].param);
            currentActions.Clear();
        }

        if (_pendingDelayed > 0)
        {
            lock (listDelayedActions)
            {
                currentDelayed.Clear();
                var kept = 0;
                for (var i = 0; i < listDelayedActions.Count; i++)
                {
                    var item = listDelayedActions[i];
                    if (item.time <= now)
                        currentDelayed.Add(item);
                    else
                        listDelayedActions[kept++] = item;
                }
                listDelayedActions.RemoveRange(kept, listDelayedActions.Count - kept);
                _pendingDelayed = kept;
            }
            for (var i = 0; i < currentDelayed.Count; i++)
                Run(currentDelayed[i].action, currentDelayed[i].param);
            currentDelayed.Clear();
        }
    }

    // One failing item must not take the rest of the frame's work with it: host replies ride in the same queue.
    private static void Run(Action<object?> action, object? param)
    {
        try
        {
            action(param);
        }
        catch (Exception e)
        {
            Log.Error($"a main-thread task failed: {e}");
        }
    }
}
