/*
 * Builds a template button and its clone in a headless engine, then looks them up through
 * Screen.Find, which matches the exact node name and returns only buttons that can be pressed.
 */
using Marrowfen.Dev.Autoplay;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Game.Tests.Autoplay;

/// <summary>Which buttons the automatic player can find on the screen by name.</summary>
public sealed class ScreenTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless, new EngineOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_button_laid_from_a_template_is_found_by_the_template_name_and_only_by_it()
    {
        var template = new Node("BtnSabotage");
        template.Add<Button>();
        var copy = Node.Clone(template);
        // The clone was taken while the template was active, so hiding the template leaves the
        // copy as the one match.
        template.SetActive(false);
        var screen = new Screen(_host);

        Assert.Same(copy, screen.Find("BtnSabotage")?.Node);
        Assert.Null(screen.Find("BtnSabota"));
        Assert.Null(screen.Find("Sabotage"));

        copy.Get<Button>()!.Interactable = false;
        Assert.Null(screen.Find("BtnSabotage"));
    }
}
