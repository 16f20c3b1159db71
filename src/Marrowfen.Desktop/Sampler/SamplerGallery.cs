using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;

namespace Marrowfen.Desktop.Sampler;

/// <summary>The sampler as a gallery picture: its own cameras draw into the gallery's picture.</summary>
internal static class SamplerGallery
{
    [Gallery(SamplerScene.SceneName)]
    private static void EngineSampler(GalleryStage stage)
    {
        var host = stage.Host;
        // The gallery's canvas camera would draw first; the sampler brings its own cameras instead.
        if (host.Scenes.FindNode("GalleryCamera")?.Get<Camera>() is { } galleryCamera)
        {
            SceneRenderer.For(host).ScreenTarget = galleryCamera.Target;
            galleryCamera.Enabled = false;
        }
        GlyphAtlas.Shared.DefaultLanguage = stage.Language == Language.ja ? "ja" : "zh-CN";
        SamplerScene.Build();
        stage.SettleSeconds = 1.2f;
    }
}
