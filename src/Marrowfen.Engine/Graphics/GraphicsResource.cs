namespace Marrowfen.Engine.Graphics;

/// <summary>
/// Something the graphics device keeps a copy of. The engine edits the CPU side and bumps
/// <see cref="Version"/>; the device compares it with what it uploaded last.
/// </summary>
public abstract class GraphicsResource : IDisposable
{
    public int Version { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The device's own upload of this resource; nothing else reads it.</summary>
    public IDisposable? DeviceState { get; set; }

    /// <summary>Tells the device that the CPU copy changed.</summary>
    public void MarkChanged() => Version++;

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
