/*
 * Builds the two loading page layouts on a headless engine and checks that each carries an upright
 * liner picture. Layout code finds its images through the host's asset source, so the host must
 * exist first.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Ui;

public sealed class LoadingPagesTests : IDisposable
{
    /// <summary>
    /// Assets come from the content folder beside the test binaries, not from the source tree.
    /// </summary>
    private readonly EngineHost _host = new(Devices.Headless)
    {
        Assets = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "content")),
    };

    public void Dispose() => _host.Dispose();

    /// <summary>Both loading pages hang the night liner on the wall, drawn from the shipped launch movie.</summary>
    [Fact]
    public void The_loading_pages_show_the_night_liner()
    {
        foreach (var page in new[] { LoadingPanel.Layout(), LoadingPanel.GameLoadLayout() })
        {
            var liner = page.FindDescendant("LinerImg")!.Get<Engine.UI.Widgets.Image>()!;
            Assert.NotNull(liner.Sprite);
            // Upright means taller than wide, measured on the whole texture.
            Assert.True(
                liner.Sprite!.Texture.Height > liner.Sprite.Texture.Width,
                "the liner is upright"
            );
        }
    }
}
