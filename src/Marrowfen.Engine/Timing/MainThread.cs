using System.Collections.Concurrent;

namespace Marrowfen.Engine;

/// <summary>
/// The game thread's inbox. Any thread may <see cref="Post"/>; the host runs what was posted at the start of
/// each frame, in order, on the game thread. During frames it is also the synchronisation context, so an
/// <c>await</c> in game code comes back to the game thread.
/// </summary>
public sealed class MainThread
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public MainThread() => Context = new PostingContext(this);

    public SynchronizationContext Context { get; }

    public void Post(Action action) => _queue.Enqueue((static s => ((Action)s!)(), action));

    public void Post(SendOrPostCallback callback, object? state) =>
        _queue.Enqueue((callback, state));

    /// <summary>Runs what is queued now; work posted meanwhile waits for the next frame.</summary>
    internal void RunPosted()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private sealed class PostingContext(MainThread owner) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => owner.Post(d, state);

        public override SynchronizationContext CreateCopy() => this;
    }
}
