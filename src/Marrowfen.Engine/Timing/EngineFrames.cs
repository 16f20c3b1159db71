using R3;

namespace Marrowfen.Engine;

/// <summary>
/// A frame source for reactive streams, advanced by the engine once a frame (or once a fixed step).
/// Work registered while it runs first runs on the next advance.
/// </summary>
public sealed class EngineFrames : FrameProvider
{
    private readonly Func<long> _frameCount;
    private readonly List<IFrameRunnerWorkItem> _items = [];
    private readonly Lock _gate = new();

    internal EngineFrames(Func<long> frameCount) => _frameCount = frameCount;

    public override long GetFrameCount() => _frameCount();

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (_gate)
            _items.Add(callback);
    }

    internal void Advance()
    {
        int count;
        lock (_gate)
            count = _items.Count;
        if (count == 0)
            return;
        var frame = _frameCount();
        for (var i = 0; i < count; i++)
        {
            IFrameRunnerWorkItem? item;
            lock (_gate)
                item = _items[i];
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
                keep = false;
            }
            if (!keep)
                lock (_gate)
                    _items[i] = Done.Instance;
        }
        lock (_gate)
            _items.RemoveAll(static x => x == Done.Instance);
    }

    private sealed class Done : IFrameRunnerWorkItem
    {
        public static readonly Done Instance = new();

        public bool MoveNext(long frameCount) => false;
    }
}
