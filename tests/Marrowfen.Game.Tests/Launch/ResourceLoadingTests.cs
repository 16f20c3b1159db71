/*
 * Checks how ResourceManager turns a picture into a Texture2D or a Sprite, using PNG files written
 * to a temporary folder that serves as the headless engine's assets. In these tests a picture
 * under Avatar/FeatureTex is stored as a texture and one under Store/Sprites as a sprite. Each
 * conversion test first loads the stored form, then asks for the other and counts the log entries
 * that name its path.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Imaging;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI.Widgets;
using Marrowfen.Game.Tests.Foundation;

namespace Marrowfen.Game.Tests.Launch;

/// <summary>Pictures come in the form they are stored in; asked for in the other, they are converted and the mistake logged.</summary>
public sealed class ResourceLoadingTests : IDisposable
{
    private readonly string _folder = Directory
        .CreateTempSubdirectory("marrowfen-resources-")
        .FullName;
    private readonly EngineHost _host = new(Devices.Headless);

    // Pictures are kept by name for the whole process, so each test names its own.
    public ResourceLoadingTests() => _host.Assets = new FolderAssetSource(_folder);

    private string Picture(string path, int width, int height)
    {
        var file = Path.Combine(_folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Four bytes per pixel, left at zero, because the tests look at sizes and identity and not
        // at colours.
        File.WriteAllBytes(file, ImageCodec.EncodePng(width, height, new byte[width * height * 4]));
        return path;
    }

    [Fact]
    public void A_texture_asked_for_as_a_sprite_becomes_one_over_all_of_it_pivoted_at_its_corner()
    {
        var path = Picture($"Avatar/FeatureTex/Test/{Guid.NewGuid():N}.png", 256, 128);
        using var log = new LogCapture();

        // Asking for the stored form must log nothing, which ties the single error found later to
        // LoadSprite.
        var texture = ResourceManager.loadResource<Texture2D>(path)!;
        Assert.Empty(log.Containing(path));

        var sprite = ResourceManager.LoadSprite(path)!;
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new RectF(0, 0, 256, 128), sprite.PixelRect);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        var error = Assert.Single(log.Containing(path));
        Assert.Contains("Sprite", error);
        Assert.Contains("Texture2D", error);
    }

    [Fact]
    public void A_sprite_asked_for_as_a_texture_gives_its_texture_and_logs_each_time()
    {
        var path = Picture($"Store/Sprites/Test/{Guid.NewGuid():N}.png", 64, 32);
        using var log = new LogCapture();

        var sprite = ResourceManager.loadResource<Sprite>(path)!;
        Assert.Same(sprite, ResourceManager.LoadSprite(path));
        Assert.Equal((64, 32), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Empty(log.Containing(path));

        // The mistake is logged per call, not once per picture: Texture2D and then Texture make
        // two entries, though both return the same object.
        Assert.Same(sprite.Texture, ResourceManager.loadResource<Texture2D>(path));
        Assert.Same(sprite.Texture, ResourceManager.loadResource<Texture>(path));
        Assert.Equal(2, log.Containing(path).Count());
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Store/Sprites/none.png")]
    [InlineData("../outside.png")]
    public void An_empty_missing_or_escaping_path_gives_nothing_silently(string? path)
    {
        using var log = new LogCapture();
        Assert.Null(ResourceManager.LoadSprite(path));
        Assert.Null(ResourceManager.loadResource<Texture2D>(path));
        // Filtered by the text loadResource and not by path, since every message contains the
        // empty string and a null path cannot be searched for.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("loadResource"));
    }

    public void Dispose()
    {
        // The engine goes first because its asset source reads from the folder deleted next.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
