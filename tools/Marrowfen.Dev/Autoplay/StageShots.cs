using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Imaging;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Dev.Autoplay;

/// <summary>Saves the finished frame once each time the automatic player reaches a new stage.</summary>
public sealed class StageShots(string folder, Devices devices)
{
    private string _last = "";
    private int _count;

    public void Take(int match, string stage)
    {
        if (stage == _last || devices.Graphics is not { } graphics)
            return;
        _last = stage;
        Directory.CreateDirectory(folder);
        var (width, height) = (devices.Window!.PixelWidth, devices.Window.PixelHeight);
        var pixels = new byte[width * height * 4];
        graphics.ReadPixels(null, new RectI(0, 0, width, height), pixels);
        var file = Path.Combine(folder, $"match{match}-{++_count:00}-{stage}.png");
        File.WriteAllBytes(file, ImageCodec.EncodePng(width, height, pixels));
    }
}
