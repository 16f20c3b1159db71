using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// What a living crewmate does besides its tasks, once a match each, as a curious player would early on: a
/// look at the thermal map, a turn at the security console, and a press of the meeting button; and a
/// picture of the deck now and then while film lasts. An errand that the game never lets happen is given up
/// after a while, so the tasks go on.
/// </summary>
public sealed class Errands(
    EngineHost host,
    Screen screen,
    Walker walker,
    PlayLog log,
    ActionWatch actions
)
{
    private const float Reach = 1.8f;
    private const double GiveUpSeconds = 45;
    private const double LookSeconds = 1.5;
    private const double PhotoEvery = 20;
    private const int PhotosWanted = 2;
    private const double PictureSeconds = 1;

    // The button waits out its cool-down after the deal; a person presses it once it has lit.
    private const double ButtonWaitSeconds = 25;

    private readonly Errand[] _errands =
    [
        new("thermal", () => actions.Counts.Thermal),
        new("console", () => actions.Counts.Console),
        new("emergency", () => actions.Counts.Emergency),
    ];

    private double _openedAt = double.NaN;
    private double _photoAt = double.NegativeInfinity;
    private double _buttonSince = double.NaN;

    private double Now => host.Time.UnscaledTime;

    /// <summary>A picture was asked for a moment ago: it is taken from the next frames drawn.</summary>
    public bool PictureAsked => Now - _photoAt < PictureSeconds;

    /// <summary>True while an errand has the player; false leaves it to its tasks.</summary>
    public bool Act(Vector2 at)
    {
        if (ClosePage())
            return true;
        if (GameStateManager.Instance.IsSelfPlayerDead())
            return false;
        TakePhoto();
        if (_errands.FirstOrDefault(e => !e.Over(Now)) is not { } errand)
            return false;
        errand.Begin(Now);
        if (Target(errand.Name) is not { } goal)
        {
            errand.GiveUp();
            return false;
        }
        // Near it the button lights; until it does, the walk goes on toward its middle.
        if (Vector2.Distance(at, goal) < Reach && Use(errand.Name))
        {
            walker.Stop();
            return true;
        }
        log.Say($"walking to the {errand.Name}");
        if (!walker.WalkTo(at, goal))
            errand.GiveUp();
        return true;
    }

    /// <summary>Closes the console, the thermal map or the meeting button's page after a look.</summary>
    private bool ClosePage()
    {
        var (page, close) = OpenPage();
        if (page is null)
        {
            _openedAt = double.NaN;
            return false;
        }
        walker.Stop();
        if (double.IsNaN(_openedAt))
            _openedAt = Now;
        // The meeting button's page is left only when the button stays dark.
        if (page is MeetingBtnPanel)
        {
            if (screen.Tap("meetingBtn"))
            {
                log.Say("pressing the meeting button");
                return true;
            }
            if (double.IsNaN(_buttonSince))
                _buttonSince = Now;
            if (Now - _buttonSince < ButtonWaitSeconds)
                return true;
        }
        if (Now - _openedAt < LookSeconds)
            return true;
        log.Say($"closing {page.GetType().Name}");
        _ = screen.Tap(close);
        return true;
    }

    private static (UIPage? Page, string Close) OpenPage()
    {
        if (UIPage.GetPage<MonitoringPanel>() is { } console && console.isActive())
            return (console, "btnClose");
        if (UIPage.GetPage<ThemalImagingPanel>() is { } thermal && thermal.isActive())
            return (thermal, "goBackBtn");
        if (UIPage.GetPage<MeetingBtnPanel>() is { } button && button.isActive())
            return (button, "goBackBtn");
        return (null, "");
    }

    private void TakePhoto()
    {
        if (actions.Counts.Photo >= PhotosWanted || Now - _photoAt < PhotoEvery)
            return;
        if (screen.Tap("btnRecord"))
        {
            _photoAt = Now;
            log.Say("taking a picture");
        }
    }

    private Vector2? Target(string errand)
    {
        IEnumerable<BaseItem> items = errand switch
        {
            "thermal" => host.Scenes.FindComponents<ThemalImagingBtnItem>(),
            "console" => host.Scenes.FindComponents<MonitoringItem>(),
            _ => host.Scenes.FindComponents<ReportBtnItem>(),
        };
        return items
            .Where(i => i.Node.ActiveInHierarchy)
            .Select(i => (Vector2?)new Vector2(i.Node.Position.X, i.Node.Position.Z))
            .FirstOrDefault();
    }

    private bool Use(string errand)
    {
        var used = errand == "thermal" ? screen.Tap("btnThemalImaging") : screen.Tap("btnOperate");
        if (used)
            log.Say($"using the {errand}");
        return used;
    }

    /// <summary>One errand: over once the game confirmed it, or once given up.</summary>
    private sealed class Errand(string name, Func<int> confirmed)
    {
        private double _since = double.NaN;
        private bool _gaveUp;

        public string Name => name;

        public bool Over(double now) =>
            confirmed() > 0 || _gaveUp || (!double.IsNaN(_since) && now - _since > GiveUpSeconds);

        public void Begin(double now)
        {
            if (double.IsNaN(_since))
                _since = now;
        }

        public void GiveUp() => _gaveUp = true;
    }
}
