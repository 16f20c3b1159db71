/*
 * Gives page tests a headless engine, a loaded scene and three small page classes with matching
 * templates. The constructor empties the static page stack, redirects page sounds into a list,
 * registers scenes and templates and then loads "deck". Dispose undoes the static changes, so
 * tests using the fixture must not run in parallel.
 */
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Ui;

/// <summary>A headless engine with a scene loaded and a few page templates; the page stack is process-wide.</summary>
public sealed class PageFixture : IDisposable
{
    public EngineHost Host { get; } = new(Devices.Headless);
    public List<(string Path, float Volume)> Sounds { get; } = [];

    public PageFixture()
    {
        UIPage.ClearAllPage();
        // Sounds are recorded instead of played, in order, with their volume.
        UIPage.SoundPlayer = (path, volume) => Sounds.Add((path, volume));
        Host.Scenes.Register("deck", _ => { });
        Host.Scenes.Register("hold", _ => { });
        UiLayouts.Register(Host.Templates);
        // Each template is a bare node named after the last path segment, so "Test/UI/PopPage"
        // gives a node called PopPage.
        foreach (var path in new[] { PopPage.Path, NormalPage.Path, HideTweenOnly.Path })
            Host.Templates.Register(path, () => new Node(path[(path.LastIndexOf('/') + 1)..]));
        Host.Scenes.Load("deck");
        Host.Step();
    }

    public void Run(float seconds) => Host.RunFor(seconds);

    public void Dispose()
    {
        UIPage.ClearAllPage();
        // SoundPlayer is static and would otherwise keep adding to this fixture's list after the
        // test.
        UIPage.SoundPlayer = UIPage.PlayThroughSoundService;
        Host.Dispose();
    }
}

public sealed class PopPage : UIPage
{
    public const string Path = "Test/UI/PopPage";
    public int Refreshes;
    /// <summary>
    /// Holds the data of each Refresh in order, null included, so tests can tell a first show from
    /// a reshow.
    /// </summary>
    public List<object?> Seen = [];

    public PopPage()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) => uiPath = Path;

    public override void Refresh()
    {
        Refreshes++;
        Seen.Add(data);
    }
}

public sealed class NormalPage : UIPage
{
    public const string Path = "Test/UI/NormalPage";

    public NormalPage()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg) => uiPath = Path;

    public List<object?> Seen = [];

    public override void Refresh() => Seen.Add(data);
}

/// <summary>Like the game-over page: slides out, but appears at once.</summary>
public sealed class HideTweenOnly : UIPage
{
    public const string Path = "Test/UI/HideTweenOnly";

    public HideTweenOnly()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = Path;
        // Skips only the opening tween; hiding still runs over time, which lets a test show the
        // page again halfway through.
        needShowAnim = false;
    }
}
