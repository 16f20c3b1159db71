namespace Marrowfen.Engine.Graphics;

/// <summary>
/// Something the graphics device keeps a copy of. The engine edits the CPU side and bumps
/// <see cref="Version"/>; the device compares it with what it uploaded last.
/// </summary>
public abstract class GraphicsResource : IDisposable
{
    // Weakly held, so that a count after a collection tells what something still keeps; resources are
    // made seldom enough for one handle each.
    private static readonly List<WeakReference<GraphicsResource>> s_made = [];
    private static readonly Lock s_gate = new();
    private static int s_pruneAt = 1024;

    protected GraphicsResource()
    {
        lock (s_gate)
        {
            s_made.Add(new WeakReference<GraphicsResource>(this));
            if (s_made.Count < s_pruneAt)
                return;
            s_made.RemoveAll(r => !r.TryGetTarget(out _));
            s_pruneAt = Math.Max(1024, 2 * s_made.Count);
        }
    }

    /// <summary>
    /// Every resource still reachable and not disposed, in the whole process: after a full collection, what
    /// grows from one match to the next is held by something.
    /// </summary>
    public static List<GraphicsResource> Live()
    {
        lock (s_gate)
        {
            s_made.RemoveAll(r => !r.TryGetTarget(out _));
            var live = new List<GraphicsResource>(s_made.Count);
            foreach (var weak in s_made)
                if (weak.TryGetTarget(out var resource) && !resource.IsDisposed)
                    live.Add(resource);
            return live;
        }
    }

    public int Version { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The device's own upload of this resource; nothing else reads it.</summary>
    public IDisposable? DeviceState { get; set; }

    /// <summary>Tells the device that the CPU copy changed.</summary>
    public void MarkChanged() => Version++;

    // A resource dropped without being disposed still gives back the device's copy, which would otherwise
    // stay on the device for the rest of the process: the device only queues its names for the drawing
    // thread, which is safe from the finaliser's.
    ~GraphicsResource() => DeviceState?.Dispose();

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        DeviceState?.Dispose();
        DeviceState = null;
        GC.SuppressFinalize(this);
    }
}
