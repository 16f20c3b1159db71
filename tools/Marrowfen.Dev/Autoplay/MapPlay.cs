using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Rules;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// The player on the map: a crewmate walks to its next unfinished station and uses it, reporting bodies on
/// the way and keeping in mind who it saw with whom; an imposter stalks the nearest crewmate and strikes when
/// the kill button lights and nobody else could see, sabotages from the map now and then, and slips through
/// the nearest vent between hunts. A repair holding a mini-game type it was told it wants comes before the
/// other repairs until the player has won it, and an imposter raises the sabotages that bring such repairs
/// from beside the station of the wanted step and makes it itself, before the robots can walk there.
/// </summary>
public sealed class MapPlay(
    EngineHost host,
    Screen screen,
    Walker walker,
    MiniGamePlay games,
    PlayLog log,
    Eyes eyes,
    ActionWatch actions,
    int seed = 1,
    IReadOnlyCollection<string>? wanted = null,
    bool keepsLastStep = false
)
{
    private const float UseReach = 1.8f;
    private const double SabotageEvery = 35;
    private const double VentEvery = 50;
    private const double VentStay = 2;
    private const double VentWalkSeconds = 25;
    private const double UnlitSeconds = 6;
    private const double ShunSeconds = 30;
    private const float RepairFirst = 1000;
    private const double BodyWalkSeconds = 15;
    private const double MapSettleSeconds = 0.8;

    // A station's game opens a few frames after its use button is pressed: the player waits for it there.
    private const double OpenWaitSeconds = 1.5;

    // How long the imposter tries to raise a wanted repair's sabotage from beside its station, walk
    // included, and how often it looks at the sabotage map again while it waits there.
    private const double PostSeconds = 45;
    private const double PostLookEvery = 3;

    private readonly Dictionary<TaskItem, double> _shunned = [];
    private readonly Dictionary<CorpseController, double> _bodiesSeen = [];
    private readonly Errands _errands = new(host, screen, walker, log, actions);
    private readonly TaskTable _tasks = DataFiles.LoadTasks(DataFiles.DefaultFolder);

    // How often each door (by room) and each facility (negated) was tried.
    private readonly Dictionary<int, int> _used = [];
    private readonly Random _wander = new(1);
    private Vector2? _round;
    private TaskItem? _unlit;
    private double _unlitSince = double.NaN;

    private double _lastSabotage;
    private double _lastVent;
    private double _ventedAt = double.NaN;
    private double _ventSince = double.NaN;
    private bool _hopped;
    private double _mapOpenedAt = double.NaN;
    private double _usedAt = double.NaN;

    private double _postSince = double.NaN;
    private double _postLookAt;

    public Vector2? Me => Mine() is { } me ? Flat(me.Node) : null;

    /// <summary>True while a picture of the deck is being taken, which needs frames drawn.</summary>
    public bool PictureAsked => _errands.PictureAsked;

    /// <summary>True while the player has nothing left to do but wait for the match to end.</summary>
    public bool Idle { get; private set; }

    private double Now => host.Time.UnscaledTime;

    private static Vector2 Flat(Node node) => new(node.Position.X, node.Position.Z);

    /// <summary>The character the keys walk: the local player's, alive or a ghost.</summary>
    private static CustomCharaterController? Mine() =>
        GamingManager.Existing?.playerController is { } me
        && EngineObject.Exists(me)
        && me.Node.ActiveInHierarchy
            ? me
            : null;

    /// <summary>Why no character walks, for the log.</summary>
    private static string NoCharacter() =>
        GamingManager.Existing?.playerController switch
        {
            null => "the map has no local character",
            { } me when !EngineObject.Exists(me) => "the local character is gone",
            { IsGhost: true } => "the local ghost is hidden",
            _ => "the local character is hidden",
        };

    /// <summary>Lets go of the keys when the deck gives way to another screen.</summary>
    public void Rest() => walker.Stop();

    /// <summary>Every frame: the legs and the mini-game's moves.</summary>
    public void Frame(float seconds)
    {
        if (Mine() is not { } me)
            return;
        walker.Feet = me.Node.Position.Y;
        walker.Frame(Flat(me.Node), seconds);
    }

    public void Act(Role role)
    {
        Idle = false;
        if (Me is null)
            log.Say(NoCharacter());
        if (games.Act())
        {
            _usedAt = double.NaN;
            walker.Stop();
            return;
        }
        if (Now - _usedAt < OpenWaitSeconds)
            return;
        // Everyone sits at the table while a meeting runs; its pages have the screen.
        if (Me is not { } at || MapMeeting.IsMeeting())
        {
            walker.Stop();
            return;
        }
        if (walker.TakeGaveUp() is { } blocked)
            GiveUp(blocked);
        if (role == Role.Imposter)
            Plot(at);
        else
            Work(at);
    }

    /// <summary>A goal the walk could not reach is left for a while: the station there, or the vents.</summary>
    private void GiveUp(Vector2 goal)
    {
        foreach (var station in host.Scenes.FindComponents<TaskItem>())
            if (Vector2.Distance(Flat(station.Node), goal) < 0.1f)
                _shunned[station] = Now + ShunSeconds;
        if (!double.IsNaN(_ventSince))
            (_lastVent, _ventSince) = (Now, double.NaN);
    }

    private void Work(Vector2 at)
    {
        if (!GameStateManager.Instance.IsSelfPlayerDead())
            eyes.Look(Now, at, GameStateManager.Instance.GetPlayerNum(), Others());
        if (screen.Tap("btnReport"))
        {
            walker.Stop();
            return;
        }
        // A body in sight is gone to and reported, before anything else.
        if (!GameStateManager.Instance.IsSelfPlayerDead() && BodyInSight(at) is { } body)
        {
            log.Say("walking to a body");
            if (walker.WalkTo(at, body))
                return;
        }
        if (_errands.Act(at))
            return;
        if (NextStation(at) is not { } station)
        {
            Patrol(at);
            return;
        }
        Visit(at, station);
    }

    /// <summary>Walks to a station and uses it once its button lights.</summary>
    private void Visit(Vector2 at, TaskItem station)
    {
        var goal = Flat(station.Node);
        // Near the station the use button lights; until it does, the walk goes on toward its middle.
        if (Vector2.Distance(at, goal) < UseReach)
        {
            if (screen.Tap("btnOperate"))
            {
                log.Say($"using {station.Node.Name}");
                _usedAt = Now;
                (_unlitSince, _unlit) = (double.NaN, null);
                walker.Stop();
                return;
            }
            if (_unlit != station)
                (_unlitSince, _unlit) = (Now, station);
            else if (Now - _unlitSince > UnlitSeconds)
            {
                // A station that will not serve us now (a door, a full station) is left for a while.
                log.Say($"the use button stays dark at {station.Node.Name}");
                _shunned[station] = Now + ShunSeconds;
                (_unlitSince, _unlit) = (double.NaN, null);
                return;
            }
        }
        log.Say($"walking to {station.Node.Name}");
        if (!walker.WalkTo(at, goal))
            log.Say($"no way from {at} to {station.Node.Name}");
    }

    /// <summary>
    /// With its list done a crewmate does not stand in a corner: it walks the deck from station to station, as
    /// the robot crew do, where it finds bodies and its company keeps others safe.
    /// </summary>
    private void Patrol(Vector2 at)
    {
        Idle = true;
        if (_round is { } goal && Vector2.Distance(at, goal) > UseReach && walker.WalkTo(at, goal))
        {
            log.Say("walking the deck, the list done");
            return;
        }
        var stations = host.Scenes.FindComponents<TaskItem>().ToList();
        _round = stations.Count > 0 ? Flat(stations[_wander.Next(stations.Count)].Node) : null;
    }

    private void Plot(Vector2 at)
    {
        // The map grows into place as it opens: a person waits until its buttons stand still.
        if (UIPage.GetPage<MainMapPanel>() is { } map && map.isActive())
        {
            if (double.IsNaN(_mapOpenedAt))
                _mapOpenedAt = Now;
            if (Now - _mapOpenedAt > MapSettleSeconds)
                Sabotage(at);
            return;
        }
        _mapOpenedAt = double.NaN;
        if (VentState.IsVenting())
        {
            // On through the vents once by an arrow, then out again after a moment.
            if (Now - _ventedAt <= VentStay)
                return;
            if (!_hopped && screen.Tap("arrowTipBtn"))
            {
                (_hopped, _ventedAt) = (true, Now);
                log.Say("on to the next vent");
            }
            else if (screen.Tap("btnOperate"))
                _ventedAt = double.NaN;
            return;
        }
        // Once a match the imposter reports a body, its own victim as like as not: who calls the meeting
        // looks innocent.
        if (actions.Counts.Report == 0 && screen.Tap("btnReport"))
        {
            walker.Stop();
            log.Say("reporting a body");
            return;
        }
        // A kill that a second crewmate sees is told at the table: strike only with the victim alone in view.
        if (CrewInView(at) <= 1 && screen.Tap("btnKill"))
        {
            walker.Stop();
            return;
        }
        // Once a match it helps with a repair, as the crew would, to be seen among them; a repair it wants
        // it makes whenever one is open.
        if (
            NextStation(at, repairsOnly: true) is { } repair
            && (actions.Counts.Repair == 0 || Wanted(repair))
        )
        {
            Visit(at, repair);
            return;
        }
        if (Now - _lastSabotage > SabotageEvery && SabotagePost() is { } post)
        {
            if (double.IsNaN(_postSince))
                _postSince = Now;
            var trying = Now - _postSince < PostSeconds;
            if (trying && Vector2.Distance(at, post.At) >= UseReach && walker.WalkTo(at, post.At))
            {
                log.Say($"walking to a repair's station to sabotage facility {post.Facility}");
                return;
            }
            walker.Stop();
            if (trying && Now < _postLookAt)
                return;
            if (screen.Tap("btnSabotage"))
                return;
        }
        if (Now - _lastSabotage > SabotageEvery && screen.Tap("btnSabotage"))
        {
            _lastSabotage = Now;
            walker.Stop();
            return;
        }
        if (Now - _lastVent > VentEvery && NearestVent(at) is { } vent)
        {
            // A vent whose button never lights is tried again next time.
            if (double.IsNaN(_ventSince))
                _ventSince = Now;
            if (Now - _ventSince > VentWalkSeconds)
                (_lastVent, _ventSince) = (Now, double.NaN);
            if (Vector2.Distance(at, Flat(vent.Node)) < UseReach && screen.Tap("btnOperate"))
            {
                walker.Stop();
                (_lastVent, _ventedAt, _ventSince, _hopped) = (Now, Now, double.NaN, false);
                log.Say($"into vent {vent.ventId}");
                return;
            }
            if (walker.WalkTo(at, Flat(vent.Node)))
                return;
        }
        Stalk(at);
    }

    /// <summary>
    /// On the sabotage map: a facility or a door that is ready, of the kind done less so far, and among them
    /// one whose repair holds a wanted mini-game, then the one least used, the run's seed choosing where the
    /// round of facilities starts, so that over a few matches every facility and door is tried first; then
    /// back to the deck. A wanted repair's facility goes before any door, raised from beside its station.
    /// </summary>
    private void Sabotage(Vector2 at)
    {
        var ready = Ready(host.Scenes.FindComponents<SabotageBtnItem>(), b => b.btnFacility)
            .OrderBy(b => (_used.GetValueOrDefault(-b.facilityId), (b.facilityId + seed) % 4))
            .ToList();
        // Beside the station of a wanted repair's step its facility goes first; while it is not ready the
        // imposter waits there a while, looking at the map again now and then.
        SabotageBtnItem? posted = null;
        if (SabotagePost() is { } post && Vector2.Distance(at, post.At) < UseReach)
        {
            posted = ready.FirstOrDefault(b => b.facilityId == post.Facility);
            if (posted is null && Now - _postSince < PostSeconds)
            {
                log.Say($"facility {post.Facility} is not ready: waiting by its repair's station");
                _postLookAt = Now + PostLookEvery;
                screen.Tap("goBackBtn");
                return;
            }
        }
        (_lastSabotage, _postSince) = (Now, double.NaN);
        var facility = posted ?? ready.MinBy(b => !WantedRepair(b.facilityId));
        var door = Ready(host.Scenes.FindComponents<ControlDoorBtnItem>(), b => b.btnClick)
            .MinBy(b => _used.GetValueOrDefault(b.roomID));
        var doorFirst = posted is null && actions.Counts.Door <= actions.Counts.Sabotage;
        if (
            door is not null
            && (doorFirst || facility is null)
            && Screen.Centre(door.Node) is { } d
        )
        {
            var id = DoorsManager.Instance?.GetControlDoorIdByBindRoom(door.roomID) ?? -1;
            _used[door.roomID] = _used.GetValueOrDefault(door.roomID) + 1;
            actions.AskedDoor(id);
            screen.TapAt(d);
            log.Say($"shutting door {id}");
        }
        else if (facility is not null && Screen.Centre(facility.Node) is { } f)
        {
            _used[-facility.facilityId] = _used.GetValueOrDefault(-facility.facilityId) + 1;
            actions.AskedSabotage(facility.facilityId);
            screen.TapAt(f);
            log.Say($"sabotaging facility {facility.facilityId}");
        }
        screen.Tap("goBackBtn");
    }

    private static IEnumerable<T> Ready<T>(IEnumerable<T> buttons, Func<T, MyButton?> button)
        where T : Component =>
        buttons.Where(b => b.Node.ActiveInHierarchy && button(b) is { IsInteractable: true });

    private void Stalk(Vector2 at)
    {
        var me = GameStateManager.Instance.GetPlayerNum();
        BaseCharaterController? nearest = null;
        var best = float.MaxValue;
        foreach (var other in host.Scenes.FindComponents<CustomCharaterController>())
        {
            if (other.PlayerNum == me || !other.Node.ActiveInHierarchy || other.IsGhost)
                continue;
            var record = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(other.PlayerNum);
            if (record is not { isDie: false } || record.role == Role.Imposter)
                continue;
            var d = Vector2.Distance(at, Flat(other.Node));
            if (d < best)
                (best, nearest) = (d, other);
        }
        if (nearest is not null)
            walker.WalkTo(at, Flat(nearest.Node));
    }

    /// <summary>A body in sight that the walk has not tried to reach for long.</summary>
    private Vector2? BodyInSight(Vector2 at)
    {
        foreach (var body in host.Scenes.FindComponents<CorpseController>())
        {
            if (!body.Node.ActiveInHierarchy || !eyes.Sees(at, Flat(body.Node)))
                continue;
            if (!_bodiesSeen.TryGetValue(body, out var since))
                _bodiesSeen[body] = since = Now;
            if (Now - since < BodyWalkSeconds)
                return Flat(body.Node);
        }
        return null;
    }

    private int CrewInView(Vector2 at) =>
        Others()
            .Count(o =>
                o.Showing
                && o.Number != GameStateManager.Instance.GetPlayerNum()
                && RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(o.Number)
                    is { isDie: false, role: not Role.Imposter }
                && eyes.Sees(at, o.Position)
            );

    private IEnumerable<(int Number, Vector2 Position, bool Showing)> Others() =>
        host
            .Scenes.FindComponents<CustomCharaterController>()
            .Select(c => (c.PlayerNum, Flat(c.Node), c.Node.ActiveInHierarchy && !c.IsGhost));

    private VentItem? NearestVent(Vector2 at) =>
        host
            .Scenes.FindComponents<VentItem>()
            .Where(v => v.Node.ActiveInHierarchy)
            .MinBy(v => Vector2.Distance(at, Flat(v.Node)));

    /// <summary>The steps the task list offers now: the next of an ordered task, every open one of the others.</summary>
    private static HashSet<int> ListedSteps()
    {
        var steps = new HashSet<int>();
        foreach (var task in TasksMgr.Instance.GetTaskInfos() ?? [])
        {
            if (task.taskType == TaskType.TaskSequenceInorder)
            {
                if (task.FirstUnfinishedSubTask is { } next)
                    steps.Add(next.subTaskId);
                continue;
            }
            foreach (var step in task.subTasks)
                if (!step.isFinished)
                    steps.Add(step.subTaskId);
        }
        return steps;
    }

    /// <summary>The steps of the player's own tasks not yet done, listed or still to come.</summary>
    private static int OwnStepsLeft()
    {
        var left = 0;
        foreach (var task in TasksMgr.Instance.GetTaskInfos() ?? [])
            if (!task.IsUrgent)
                left += task.subTasks.Count(s => !s.isFinished);
        return left;
    }

    /// <summary>
    /// The nearest station holding a step of ours that is not done, as the task list shows it, a repair before
    /// any other; a ghost leaves the repairs of a sabotage to the living, who alone can make them.
    /// </summary>
    private TaskItem? NextStation(Vector2 at, bool repairsOnly = false)
    {
        var me = GameStateManager.Instance.GetPlayerNum();
        var dead = GameStateManager.Instance.IsSelfPlayerDead();
        var listed = ListedSteps();
        TaskItem? nearest = null;
        var best = float.MaxValue;
        foreach (var station in host.Scenes.FindComponents<TaskItem>())
        {
            if (
                station.GetSubTaskInfo(me) is not { } step
                || !listed.Contains(step.subTaskId)
                || games.GaveUp(step.subTaskId)
                || (dead && TasksMgr.Instance.IsUrgentTask(step.taskId))
                || _shunned.GetValueOrDefault(station) > Now
            )
                continue;
            // A repair comes first: the sabotage may end the match, and it holds the others' tasks.
            var d = Vector2.Distance(at, Flat(station.Node));
            var repair = TasksMgr.Instance.IsUrgentTask(step.taskId);
            if (repair)
                d -= Wanted(step.subTaskId) ? 2 * RepairFirst : RepairFirst;
            else if (repairsOnly || (keepsLastStep && OwnStepsLeft() <= 1))
                continue;
            if (d < best)
                (best, nearest) = (d, station);
        }
        return nearest;
    }

    /// <summary>Whether the step of ours at a station is played in a wanted mini-game.</summary>
    private bool Wanted(TaskItem station) =>
        station.GetSubTaskInfo(GameStateManager.Instance.GetPlayerNum()) is { } step
        && Wanted(step.subTaskId);

    /// <summary>Whether a step is played in a wanted mini-game that this match has not yet seen won.</summary>
    private bool Wanted(int stepId) =>
        wanted is { Count: > 0 }
        && _tasks.Step(stepId) is { } step
        && _tasks.MiniGames.FirstOrDefault(g =>
            g.Id == step.MinigameId.ToString(System.Globalization.CultureInfo.InvariantCulture)
        )
            is { } game
        && ((TaskMiniGameType)game.MiniGameType).ToString() is var type
        && wanted.Contains(type)
        && !actions.Counts.Minigames.Contains(type);

    /// <summary>
    /// Where the imposter raises a sabotage whose repair it wants to make: beside the station of the repair's
    /// wanted step, in the order the sabotage map tries the facilities, while no sabotage is on. Robots reach
    /// a repair's stations a few seconds after it is raised, and the first to finish a step takes it from
    /// everyone else. None when no repair is wanted.
    /// </summary>
    private (int Facility, Vector2 At)? SabotagePost()
    {
        if (FacilitiesManager.Instance.IsSabotageOngoing())
            return null;
        var repairs = _tasks
            .OfClass(TaskClass.Urgent)
            .OrderBy(t => (_used.GetValueOrDefault(-t.FacilityId), (t.FacilityId + seed) % 4));
        foreach (var repair in repairs)
        foreach (var step in repair.SubTasksIds.Where(Wanted))
        foreach (var station in host.Scenes.FindComponents<TaskItem>())
            if (
                station.subTaskId == step
                && station.Node.ActiveInHierarchy
                && _shunned.GetValueOrDefault(station) <= Now
            )
                return (repair.FacilityId, Flat(station.Node));
        return null;
    }

    /// <summary>Whether the repair of a facility has a step played in a wanted mini-game.</summary>
    private bool WantedRepair(int facilityId) =>
        _tasks.RepairFor(facilityId) is { } repair && repair.SubTasksIds.Any(Wanted);
}
