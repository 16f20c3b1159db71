using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Imaging;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Saves the finished frame once for each stage the automatic player reaches, a moment after it arrives, so
/// that the picture shows the stage and not the change into it.
/// </summary>
public sealed class StageShots(string folder, Devices devices)
{
    public const int SettleFrames = 90;

    private string _current = "";
    private int _frames;
    private int _count;

    public void Take(int match, string stage)
    {
        if (stage != _current)
            (_current, _frames) = (stage, 0);
        if (++_frames != SettleFrames || devices.Graphics is not { } graphics)
            return;
        Directory.CreateDirectory(folder);
        var (width, height) = (devices.Window!.PixelWidth, devices.Window.PixelHeight);
        var pixels = new byte[width * height * 4];
        graphics.ReadPixels(null, new RectI(0, 0, width, height), pixels);
        var file = Path.Combine(folder, $"match{match}-{++_count:00}-{stage}.png");
        File.WriteAllBytes(file, ImageCodec.EncodePng(width, height, pixels));
    }
}
