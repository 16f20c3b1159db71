using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.FaceCap;

/// <summary>A running camera and the texture its newest frame is copied into, once per rendered frame.</summary>
public sealed class WebCamTexture : IDisposable
{
    private ICameraDevice? _device;
    private long _pulledFrame = -1;

    private WebCamTexture(ICameraDevice device, bool frontFacing)
    {
        _device = device;
        IsFrontFacing = frontFacing;
        var (w, h) = (Math.Max(1, device.Width), Math.Max(1, device.Height));
        Texture = new Texture2D(w, h) { Name = "camera" };
    }

    /// <summary>Where cameras come from; the engine's device layer unless a test or the command line replaces it.</summary>
    public static Func<ICameraDevice?>? Source { get; set; } = DeviceCamera;

    private static ICameraDevice? DeviceCamera() =>
        EngineHost.CurrentOrNull?.Devices.OpenCamera?.Invoke();

    /// <summary>Opens the camera; null when there is none.</summary>
    public static WebCamTexture? Open(bool frontFacing)
    {
        var open = Source ?? EngineHost.CurrentOrNull?.Devices.OpenCamera;
        ICameraDevice? device;
        try
        {
            device = open?.Invoke();
        }
        catch (Exception e)
            when (e is InvalidOperationException or IOException or DllNotFoundException)
        {
            Logger.LogError(
                nameof(WebCamTexture),
                "the camera could not be opened: {0}",
                e.Message
            );
            device = null;
        }
        return device is null ? null : new WebCamTexture(device, frontFacing);
    }

    public Texture2D Texture { get; }
    public bool IsFrontFacing { get; }

    /// <summary>Width of the newest frame; 0 until the first frame has come.</summary>
    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Clockwise turn of the delivered picture, degrees; desktop cameras deliver it upright.</summary>
    public int videoRotationAngle { get; init; }

    public bool isPlaying => _device is not null;

    /// <summary>How many frames have arrived; a reader compares it to see a new one.</summary>
    public long FrameNumber { get; private set; }

    /// <summary>Takes the newest frame from the device, at most once per rendered frame.</summary>
    public void Update()
    {
        if (_device is null)
            return;
        var frame = EngineHost.CurrentOrNull?.Time.FrameCount ?? _pulledFrame + 1;
        if (frame == _pulledFrame)
            return;
        _pulledFrame = frame;
        int w = _device.Width,
            h = _device.Height;
        if (w <= 0 || h <= 0)
            return;
        if (w != Texture.Width || h != Texture.Height)
            Texture.Reinitialize(w, h);
        if (!_device.TryReadFrame(Texture.Pixels))
            return;
        (width, height) = (w, h);
        Texture.MarkChanged();
        FrameNumber++;
    }

    /// <summary>Copies the current frame's pixels (top row first) into <paramref name="into"/>.</summary>
    public void GetPixels32(Span<byte> into) => Texture.Pixels[..(width * height * 4)].CopyTo(into);

    public void Stop()
    {
        _device?.Dispose();
        _device = null;
        width = height = 0;
    }

    public void Dispose()
    {
        Stop();
        Texture.Dispose();
    }
}
