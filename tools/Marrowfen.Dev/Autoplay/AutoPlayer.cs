using Marrowfen.Engine;
using Marrowfen.Rules;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Plays the real client as a person would, through the pointer and keys alone: it reads the screen to see
/// where it is, then taps, drags and walks. It never calls the module's handlers or sends operations; what it
/// reads of the module's state (its role, its tasks, where it stands) is only what the screen also shows.
/// </summary>
public sealed class AutoPlayer
{
    private const int FramesBetweenLooks = 8;
    private const int SeatsToFill = 10;
    private const double MaxWaitForSeats = 30;

    private readonly EngineHost _host;
    private readonly Screen _screen;
    private readonly MatchObserver _observer = new();
    private readonly IDisposable _observing;
    private readonly MiniGamePlay _games;
    private readonly MapPlay _map;
    private readonly PlayLog _log = new();
    private readonly Eyes _eyes;
    private readonly Watchdog _watchdog;
    private readonly ActionWatch _actions;
    private int _rest;
    private readonly Func<string, bool>? _pictured;
    private bool _chosenGender;
    private bool _albumSeen;
    private int _stepsDone;
    private double _enteredRoom = double.MaxValue;

    /// <param name="pictured">Whether a stage has had its picture taken: the player stands and looks at
    /// each stage until it has, since stages such as the profile otherwise pass in a few frames.</param>
    /// <param name="wanted">The mini-game types the player goes for first when a repair holds them.</param>
    /// <param name="keepsLastStep">A crewmate leaves the last step of its list undone and walks the deck
    /// instead, so that the crew never finishes and the match goes on as long as nobody wins otherwise.</param>
    public AutoPlayer(
        EngineHost host,
        PlayRole? role,
        Func<string, bool>? pictured = null,
        int seed = 1,
        IReadOnlyList<string>? wanted = null,
        bool keepsLastStep = false
    )
    {
        _pictured = pictured;
        _host = host;
        _screen = new Screen(host);
        WantedRole = role;
        _observing = MatchWorld.Attach(_observer);
        _games = new MiniGamePlay(host, _screen, _log);
        var plan = DataFiles.LoadMap(DataFiles.DefaultFolder);
        var walker = new Walker(host, new DeckPaths(host, plan), new MapNavigator(plan), _log);
        _eyes = new Eyes(plan, n => RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(n)?.isDie);
        _actions = new ActionWatch(host);
        _map = new MapPlay(
            host,
            _screen,
            walker,
            _games,
            _log,
            _eyes,
            _actions,
            seed,
            wanted ?? [],
            keepsLastStep
        );
        _watchdog = new Watchdog(host);
    }

    public PlayRole? WantedRole { get; }

    /// <summary>The role the player was dealt, once the match has told it.</summary>
    public Role Role => _observer.Role;

    /// <summary>Where the player is: the scene, or the page that has the screen.</summary>
    public string Stage { get; private set; } = "start";

    /// <summary>The match has ended and the player is off the map (back in the waiting room or at home).</summary>
    public bool Finished =>
        _observer.Result is not null && Stage is "home" or "boarding" or "waiting_room";

    /// <summary>True while the game needs frames drawn for what the player does (a picture of the deck).</summary>
    public bool WantsFrames => Stage == "map" && _map.PictureAsked;

    /// <summary>What the screen showed when the player stopped getting anywhere; null while it plays on.</summary>
    public string? Stalled => _watchdog.Stalled;

    /// <summary>Called before every move with the stage; a run asked to fail makes the moves fail here.</summary>
    internal static Action<string>? Moving { get; set; }

    public void Frame()
    {
        if (!Finished)
            _actions.Frame();
        if (Stage == "map")
            _map.Frame(_host.Time.Delta);
        if (_screen.Step() || --_rest > 0)
            return;
        _rest = FramesBetweenLooks;
        var stage = Boarding(Look());
        if (stage == "role" && Stage != stage)
            Console.Error.WriteLine(
                $"  seat {GameStateManager.Instance.GetPlayerNum()}, dealt {_observer.Role}"
            );
        // Off the deck the legs rest: a key held into a meeting would walk on after it.
        if (Stage == "map" && stage != "map")
            _map.Rest();
        // What the player saw it keeps through the mini-games; the table is where it tells it.
        if (Stage is "map" or "task" && stage is not ("map" or "task"))
            _eyes.Close(_host.Time.UnscaledTime);
        Stage = stage;
        if (Stage == "map" && _observer.Role == Role.Crewmate)
            _stepsDone = Math.Max(_stepsDone, StepsListedDone());
        // Once the match is over the next match's player takes the screen.
        if (!Finished && (_pictured?.Invoke(Stage) ?? true))
            Act();
        _watchdog.Look(
            Stage,
            _log.Doing,
            Stage == "map" ? _map.Me : null,
            Stage == "map" && _map.Idle
        );
    }

    public MatchReport Report(int seed, int exceptions, int errors, IReadOnlyList<string> missing)
    {
        _observing.Dispose();
        _games.Stop();
        _actions.Dispose();
        _actions.Counts.Kill = _observer.Kills;
        var role = _observer.Role switch
        {
            Role.Imposter => "imposter",
            Role.Crewmate => "crew",
            _ => WantedRole?.ToString().ToLowerInvariant() ?? "none",
        };
        return new MatchReport(
            seed,
            role,
            _observer.Result ?? (Stalled is null ? "unfinished" : "stalled"),
            _stepsDone,
            _observer.Meetings,
            exceptions,
            errors,
            missing,
            Stage,
            Stalled,
            WantedRole?.ToString().ToLowerInvariant()
        )
        {
            Actions = _actions.Counts,
        };
    }

    /// <summary>
    /// The steps of our own tasks that the task list shows done: the list follows the server's record, so a
    /// win the server refused (a meeting had begun) does not count.
    /// </summary>
    private static int StepsListedDone() =>
        TasksMgr.Instance.GetTaskInfos()?.Where(t => !t.IsUrgent).Sum(t => t.Progress) ?? 0;

    private bool RoomFull() => RoomMgr.Instance.GetAllPlayerInfoData()?.Count >= SeatsToFill;

    /// <summary>
    /// The waiting room is "boarding" until the robots have filled the seats or the wait for them is over,
    /// so that its picture shows the whole company and the host starts only then.
    /// </summary>
    private string Boarding(string stage)
    {
        if (stage != "waiting_room")
            return stage;
        if (Stage is not ("boarding" or "waiting_room"))
            _enteredRoom = _host.Time.UnscaledTime;
        return RoomFull() || _host.Time.UnscaledTime - _enteredRoom > MaxWaitForSeats
            ? stage
            : "boarding";
    }

    /// <summary>Where a guide's tip waits for a tap, or null when none is up.</summary>
    internal static System.Numerics.Vector2? GuideTip()
    {
        if (
            Brimlet.UI.UIPage.GetPage<GuidePanel>() is { } page
            && page.isActive()
            && page.gameObject?.FindChild("mask") is { ActiveInHierarchy: true } mask
        )
            return Screen.Centre(mask);
        // A finger guide lays a copy of the button it points at over the page: a person taps that.
        return
            Brimlet.UI.UIPage.GetPage<Brimlet.CommonGuidePanel>() is { } finger
            && finger.isActive()
            && finger.Copy is { ActiveInHierarchy: true } copy
            ? Screen.Centre(copy)
            : null;
    }

    private static bool Showing<T>()
        where T : Brimlet.UI.UIPage =>
        Brimlet.UI.UIPage.GetPage<T>() is { } page && page.isActive();

    /// <summary>The living crewmate of the lowest seat, whom an imposter votes overboard.</summary>
    private static int? Scapegoat() =>
        RoomMgr
            .Instance.GetAllPlayerInfoData()
            ?.Where(p =>
                p is { isDie: false, role: not Role.Imposter }
                && p.playerNum != GameStateManager.Instance.GetPlayerNum()
            )
            .Select(p => (int?)p.playerNum)
            .Min();

    /// <summary>
    /// Votes as a crewmate with what it saw: for the one it suspects, by tapping their plate and then the
    /// vote button on it; with nobody in mind it skips. An imposter casts suspicion once a match and then skips or casts it in turn.
    /// </summary>
    private bool Vote()
    {
        if (_screen.Find("skipVoteBtn") is null)
            return false;
        var suspect = _observer.Role switch
        {
            Role.Crewmate => _eyes.Suspect,
            // An imposter sits every other meeting out and votes as the crew might, for someone; it votes
            // at least once a match, so that a short match still casts a vote that the server counts.
            Role.Imposter when _observer.Meetings % 2 == 0 || _actions.Counts.Vote == 0 =>
                Scapegoat(),
            _ => null,
        };
        var plate = suspect is { } n
            ? _host
                .Scenes.FindComponents<DiscussPlayerItem>()
                .FirstOrDefault(p => p.Data?.playerNum == n && p.Node.ActiveInHierarchy)
            : null;
        if (plate is null)
            return _screen.Tap("skipVoteBtn");
        var button = plate.Node.FindDescendant(
            plate.Node.FindDescendant("voteBtnContent") is { ActiveInHierarchy: true }
                ? "voteBtn"
                : "playerItemBtn"
        );
        if (button is null || Screen.Centre(button) is not { } at)
            return _screen.Tap("skipVoteBtn");
        _log.Say($"voting for seat {suspect}");
        _screen.TapAt(at);
        return true;
    }

    /// <summary>
    /// Once a match, with a picture taken, opens the meeting's album and closes it again after a look.
    /// </summary>
    private bool LookAtAlbum()
    {
        if (Brimlet.UI.UIPage.GetPage<RecordPanel>() is { } album && album.isActive())
        {
            _albumSeen = true;
            var close = album.gameObject?.FindDescendant("btnClose");
            if (close is null || Screen.Centre(close) is not { } at)
                return false;
            _log.Say("closing the album");
            _screen.TapAt(at);
            return true;
        }
        if (_albumSeen || _actions.Counts.Photo == 0 || !_screen.Tap("recordBtn"))
            return false;
        _log.Say("looking at the album");
        return true;
    }

    private string Look()
    {
        _observer.Refresh();
        var scene = SceneUtil.Existing?.curSceneName ?? _host.Scenes.Active.Name;
        // The profile's buttons stay on the screen a moment after it closes, as it fades.
        if (Showing<Brimlet.SetAvatarPanel>() && _screen.IsShowing("Btn_boy"))
            return "profile";
        // The meeting's table has the screen from the first speaker to the vote, then the vote's result,
        // and the ending from its reason to the way back; each is a stage of its own, as a player sees it.
        if (
            Showing<VoteResultDisplayPanel>()
            || (
                Showing<DiscussPanel>()
                && DiscussMgr.Instance.GetDiscussState().Value == DiscussState.VoteResultDisplay
            )
        )
            return "vote_result";
        if (Showing<DiscussPanel>())
            return "meeting";
        if (Showing<GameOverPanel>())
            return "game_over";
        if (Showing<GameOverReasonPanel>())
            return "game_over_reason";
        return scene switch
        {
            "HomePage" => "home",
            "waiting_room" => "waiting_room",
            "RoleDisplay" => "role",
            "M002" => MiniGamePlay.Open() is null ? "map" : "task",
            "" => "start",
            _ => scene,
        };
    }

    private void Act()
    {
        Moving?.Invoke(Stage);
        // A guide's tip that waits for a tap anywhere is read and tapped away, as a person would; one
        // under an open mini-game waits until the game is played.
        if (Stage != "task" && GuideTip() is { } tip)
        {
            _log.Say($"tapping a guide's tip at {tip}");
            _screen.TapAt(tip);
            return;
        }
        // A player who stood still a while is asked whether they are still there; a person answers, and
        // an unanswered prompt sends the game home at the end of the match.
        if (_screen.Tap("yesButton"))
            return;
        switch (Stage)
        {
            case "profile":
                // A gender first; then a dealt name, which enables the submit button.
                if (!_chosenGender)
                    _chosenGender = _screen.Tap("Btn_boy");
                else
                    _ = _screen.Tap("SubmitBt") || _screen.Tap("RandomBt");
                break;
            case "home":
                if (_observer.Result is null)
                    _screen.Tap("StartGameBt");
                break;
            case "Store":
                // The first visit home after a match shows a guide whose tap anywhere opens the store; a
                // person looks round and goes back (out of face shaping first, if a guide led there).
                _ = _screen.Tap("m_Btn_CustomBack") || _screen.Tap("m_Btn_Back");
                break;
            case "waiting_room":
                _screen.Tap("btnStartGame");
                break;
            case "map" or "task":
                _map.Act(_observer.Role);
                break;
            case "meeting":
                _ = _games.CloseLeftOpen() || LookAtAlbum() || _screen.Tap("endBtn") || Vote();
                break;
        }
    }
}
