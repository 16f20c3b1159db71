using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using Marrowfen.Rules;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Counts what the player's moves came to, from the game state alone: the vent state the server's answer
/// set, a door or sabotage that the server's push shows begun after the player's tap, a step the server
/// confirmed, a page that really opened, a picture file that appeared. A tap that came to nothing counts
/// nothing.
/// </summary>
public sealed class ActionWatch : IDisposable
{
    // A door or sabotage pushed this long after the tap is the tap's; the push takes a round trip.
    private const long AnswerMillis = 5000;
    private const double PicturesEvery = 1;

    private readonly EngineHost _host;
    private readonly TaskTable _tasks;
    private readonly Action<(int Task, int Step), bool> _onStepConfirmed;
    private readonly Action<SubTaskInfo, bool> _onStepWon;
    private readonly Action<int> _onButtonMeeting;
    private readonly Action<int, int> _onBodyReport;
    private readonly Dictionary<int, long> _doorsAsked = [];
    private readonly Dictionary<int, long> _sabotagesAsked = [];
    private readonly HashSet<string> _pictures = [];
    private readonly HashSet<int> _repairsSent = [];
    private bool _venting;
    private int _vent = -1;
    private bool _voted;
    private bool _albumShown;
    private bool _consoleOpen;
    private bool _thermalOpen;
    private bool _ejectionShown;
    private double _picturesLooked = double.NegativeInfinity;

    public ActionWatch(EngineHost host)
    {
        _host = host;
        _tasks = DataFiles.LoadTasks(DataFiles.DefaultFolder);
        _onStepConfirmed = (step, complete) => StepConfirmed(step.Task, step.Step, complete);
        _onStepWon = (step, complete) =>
        {
            var repair = _tasks.Task(step.taskId) is { Classification: TaskClass.Urgent };
            if (complete && repair && FacilitiesManager.Instance.IsSabotageOngoing())
                _repairsSent.Add(step.subTaskId);
        };
        _onButtonMeeting = caller =>
        {
            if (caller == Me)
                Counts.Emergency++;
        };
        _onBodyReport = (_, finder) =>
        {
            if (finder == Me)
                Counts.Report++;
        };
        EventManager.AddListener(GameEvent.OnTaskMiniGameComplete, _onStepWon);
        EventManager.AddListener(GameEvent.OnServerTaskComplete, _onStepConfirmed);
        EventManager.AddListener(GameEvent.ShowPressMeetBtnPanel, _onButtonMeeting);
        EventManager.AddListener(GameEvent.ShowDeadBodyReportPanel, _onBodyReport);
        // Pictures of an earlier match in this data folder are not this match's.
        LookAtPictures();
        Counts.Photo = 0;
    }

    public ActionCounts Counts { get; } = new();

    private static int Me => GameStateManager.Instance.GetPlayerNum();

    private static long ServerNow => NetworkManager.GetServerTimeStamp();

    /// <summary>The player tapped a door's button: the door counts once the server shows it shut.</summary>
    public void AskedDoor(int doorId) => _doorsAsked[doorId] = ServerNow;

    /// <summary>The player tapped a facility's button: it counts once the server shows it sabotaged.</summary>
    public void AskedSabotage(int facilityId) => _sabotagesAsked[facilityId] = ServerNow;

    /// <summary>Every frame, so that a vent hop between two looks is not missed.</summary>
    public void Frame()
    {
        LookAtVents();
        LookAtPages();
        LookAtDoors();
        LookAtSabotage();
        LookAtVote();
        if (_host.Time.UnscaledTime - _picturesLooked >= PicturesEvery)
            LookAtPictures();
    }

    public void Dispose()
    {
        EventManager.RemoveListener(GameEvent.OnTaskMiniGameComplete, _onStepWon);
        EventManager.RemoveListener(GameEvent.OnServerTaskComplete, _onStepConfirmed);
        EventManager.RemoveListener(GameEvent.ShowPressMeetBtnPanel, _onButtonMeeting);
        EventManager.RemoveListener(GameEvent.ShowDeadBodyReportPanel, _onBodyReport);
        LookAtPictures();
    }

    private void StepConfirmed(int taskId, int stepId, bool complete)
    {
        if (!complete || _tasks.Step(stepId) is not { } step)
            return;
        // The server also answers yes to a late step of a repair someone else has just finished: only a
        // step sent while the sabotage was still on is a repair.
        if (_repairsSent.Remove(stepId))
            Counts.Repair++;
        var game = _tasks.MiniGames.FirstOrDefault(g =>
            g.Id == step.MinigameId.ToString(System.Globalization.CultureInfo.InvariantCulture)
        );
        if (game is not null)
            Counts.Won((TaskMiniGameType)game.MiniGameType);
    }

    // Venting is the client's copy of the server's answer: in, moved on to another vent, out again.
    private void LookAtVents()
    {
        var venting = VentMgr.Instance.IsVenting();
        var vent = VentMgr.Instance.GetVentId();
        if (venting && !_venting)
            Counts.VentIn++;
        else if (venting && vent != _vent && _vent >= 0)
            Counts.VentHop++;
        else if (
            !venting
            && _venting
            && !MapMeeting.IsMeeting()
            && !GameStateManager.Instance.IsSelfPlayerDead()
        )
            Counts.VentOut++;
        (_venting, _vent) = (venting, venting ? vent : -1);
    }

    private void LookAtPages()
    {
        var album = Open<RecordPanel>() is { } record && ShowsPicture(record);
        if (album && !_albumShown)
            Counts.Album++;
        _albumShown = album;

        // The console counts once the player has closed it again on the deck: one that traps the player
        // until a meeting sweeps it away is no use.
        var console = Open<MonitoringPanel>() is not null;
        if (!console && _consoleOpen && !MapMeeting.IsMeeting() && Open<DiscussPanel>() is null)
            Counts.Console++;
        _consoleOpen = console;

        var thermal = Open<ThemalImagingPanel>() is not null;
        if (thermal && !_thermalOpen)
            Counts.Thermal++;
        _thermalOpen = thermal;

        var ejection = Open<VoteResultDisplayPanel>() is { data: PlayerInfoData };
        if (ejection && !_ejectionShown)
            Counts.Ejected++;
        _ejectionShown = ejection;
    }

    private static T? Open<T>()
        where T : UIPage => UIPage.GetPage<T>() is { } page && page.isActive() ? page : null;

    // A picture is shown when an entry of the album's list holds a texture read from a file.
    private static bool ShowsPicture(RecordPanel album) =>
        album.gameObject?.FindDescendant("Scroll View")?.GetInChildren<RawImage>()
            is { Texture: not null, Node.ActiveInHierarchy: true };

    private void LookAtDoors()
    {
        if (_doorsAsked.Count == 0 || DoorsManager.Instance is not { } doors)
            return;
        foreach (var (id, asked) in _doorsAsked.ToList())
        {
            var shut =
                doors.doorDataList.TryGetValue(id, out var door)
                && !door.open
                && door.operatorTime >= asked - AnswerMillis;
            if (shut)
                Counts.Door++;
            if (shut || ServerNow - asked > AnswerMillis)
                _doorsAsked.Remove(id);
        }
    }

    private void LookAtSabotage()
    {
        if (_sabotagesAsked.Count == 0)
            return;
        var on = FacilitiesManager.Instance.GetSabotagedFacility();
        foreach (var (id, asked) in _sabotagesAsked.ToList())
        {
            var begun =
                on is { ongoing: true } s
                && s.id == id
                && s.sabotageTimeStamp >= asked - AnswerMillis;
            if (begun)
                Counts.Sabotage++;
            else if (ServerNow - asked > AnswerMillis)
                Console.Error.WriteLine(
                    $"  facility {id} was not sabotaged (the last sabotage: {Describe(on)}, a door shut: {DoorsManager.Instance?.HasDoorClosed()})"
                );
            if (begun || ServerNow - asked > AnswerMillis)
                _sabotagesAsked.Remove(id);
        }
    }

    private static string Describe(SabotagedFacilityInfo? s) =>
        s is null
            ? "none"
            : $"facility {s.id}, {(s.ongoing ? "on" : "over")}, begun {s.sabotageTimeStamp}, repaired {s.repaireTimeStamp}, now {ServerNow}";

    // The vote is marked once the server accepted it, with whom it was for; -1 is a skip.
    private void LookAtVote()
    {
        var voted = DiscussMgr.Instance.GetMyIsVoted().Value;
        if (voted && !_voted)
        {
            var target = DiscussMgr.Instance.GetMyVotePlayerNum();
            if (target > 0)
                Counts.Vote++;
            else if (target == -1)
                Counts.Skip++;
        }
        _voted = voted;
    }

    private void LookAtPictures()
    {
        _picturesLooked = _host.Time.UnscaledTime;
        var folder = Path.Combine(RecordStore.CacheFolder, RecordStore.Folder);
        if (!Directory.Exists(folder))
            return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                if (!_pictures.Contains(file) && new FileInfo(file).Length > 0)
                {
                    _pictures.Add(file);
                    Counts.Photo++;
                }
        }
        catch (IOException) { }
    }
}
