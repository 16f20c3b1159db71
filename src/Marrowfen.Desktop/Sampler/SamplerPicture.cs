using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Text;

namespace Marrowfen.Desktop.Sampler;

/// <summary>The sampler drawn through the real renderer into a picture of a chosen size.</summary>
public static class SamplerPicture
{
    /// <summary>
    /// Runs the sampler for <paramref name="seconds"/> of stepped time on <paramref name="devices"/> (which
    /// must have a graphics device) and returns the last frame as PNG bytes.
    /// </summary>
    public static byte[] Render(
        Devices devices,
        int width,
        int height,
        string language = "en",
        float seconds = 1.2f
    )
    {
        var device =
            devices.Graphics
            ?? throw new InvalidOperationException("the sampler picture needs a graphics device");
        GlyphAtlas.Shared.DefaultLanguage = language == "ja" ? "ja" : "zh-CN";
        using var host = new EngineHost(
            devices with
            {
                AudioOutput = null,
            },
            new EngineOptions { Seed = 1 }
        );
        var screen = new RenderTexture(width, height);
        var renderer = SceneRenderer.For(host);
        renderer.ScreenTarget = screen;
        SamplerScene.Build();
        host.RunFor(seconds);
        var rgba = new byte[width * height * 4];
        device.ReadPixels(screen, new RectI(0, 0, width, height), rgba);
        SceneRenderer.Release(host);
        screen.Dispose();
        // The frame is opaque; keep it so whatever the render target's alpha became.
        for (var i = 3; i < rgba.Length; i += 4)
            rgba[i] = 255;
        return Texture2D.FromRgba(width, height, rgba).EncodePng();
    }
}
