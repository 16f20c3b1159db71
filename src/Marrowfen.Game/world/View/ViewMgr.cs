/*
 * Tracks the players and usable objects near the local player and picks the ones the HUD's buttons
 * act on. ViewCtrl feeds players in and out from view events, while objects arrive through
 * AddOperationItem and leave through the removal methods. The first player or object starts the
 * timer, whose CheckView passes publish results through reactive properties, with -1 or null for
 * none. Each dictionary is paired with a list that fixes the order of the search, and the two must
 * change together.
 */
using System.Numerics;
using Marrowfen.Engine;
using R3;

namespace Marrowfen;

/// <summary>
/// Decides five times a second which body the local player can report, which player an imposter can kill,
/// and which usable object the use button acts on, and publishes the three answers.
/// </summary>
public sealed class ViewMgr : Singleton<ViewMgr>
{
    public static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(0.2);

    private readonly Dictionary<int, Node> _visiblePlayerDic = [];
    private readonly List<int> _visibleOrder = [];
    private readonly Dictionary<int, BaseItem> _oprationItemDic = [];
    private readonly List<int> _oprationItemGUIDs = [];
    /// <summary>
    /// Scratch list of one ChooseObject pass, kept to avoid a new allocation each time.
    /// </summary>
    private readonly List<int> _needRemoveOprationItemLst = [];
    /// <summary>
    /// Cached result of the tag search; MyPlayer renews it when the node is gone or inactive.
    /// </summary>
    private Node? _myPlayerGo;
    private IDisposable? _viewCheckDisposable;
    private ReactiveProperty<int>? _deadBodyPlayerNum;
    private ReactiveProperty<int>? _closestPlayerNum;
    private ReactiveProperty<BaseItem?>? _closestOperationItem;

    public static int killCollisionMask => WorldLayers.KillCollisionMask;

    private ViewMgr() { }

    public IReadOnlyList<int> OperationItemIds => _oprationItemGUIDs;

    public bool IsChecking => _viewCheckDisposable is not null;

    public ReactiveProperty<int> GetDeadBodyPlayerNum() => _deadBodyPlayerNum ??= new(-1);

    public ReactiveProperty<int> GetClosestPlayerNum() => _closestPlayerNum ??= new(-1);

    public ReactiveProperty<BaseItem?> GetClosestOperationItem() =>
        _closestOperationItem ??= new(null);

    public void AddPlayerToViewDic(int playerNum, Node node)
    {
        // A player seen again gets the new node but keeps its place in the order, and its number
        // is never listed twice.
        if (!_visiblePlayerDic.ContainsKey(playerNum))
            _visibleOrder.Add(playerNum);
        _visiblePlayerDic[playerNum] = node;
        UpdateViewState();
    }

    public void RemovePlayerToViewDic(int playerNum)
    {
        if (_visiblePlayerDic.Remove(playerNum))
            _visibleOrder.Remove(playerNum);
    }

    /// <summary>
    /// Starts the timer if it isn't running, so callers may repeat this freely; the first pass
    /// comes one interval later.
    /// </summary>
    public void UpdateViewState() =>
        _viewCheckDisposable ??= Observable.Interval(CheckInterval).Subscribe(_ => CheckView());

    public void ResetViewState()
    {
        _visiblePlayerDic.Clear();
        _visibleOrder.Clear();
        _viewCheckDisposable?.Dispose();
        _viewCheckDisposable = null;
        // Publishing the empty values lets subscribers drop a body, target or object of the scene
        // being left.
        GetDeadBodyPlayerNum().Value = -1;
        GetClosestPlayerNum().Value = -1;
        GetClosestOperationItem().Value = null;
        _myPlayerGo = null;
    }

    public void OnGameSceneLoaded() => ResetViewState();

    public void OnGameSceneUnloaded() => ResetViewState();

    private Node? MyPlayer()
    {
        if (!EngineObject.Exists(_myPlayerGo) || !_myPlayerGo.ActiveInHierarchy)
            _myPlayerGo = MatchCamera.FindWithTag(CameraFollow.MyPlayerTag);
        return _myPlayerGo;
    }

    /// <summary>One pass of the check: body, kill target and object, in this order.</summary>
    public void CheckView()
    {
        // A room without this setting counts as having a range of 1.
        var range =
            RoomMgr.Instance.GetRoomPropDataByType(RoomPropType.KillingRange)?.propValue ?? 1;
        // Used as a plain distance in FindBodyAndTarget, unlike the report and use ranges, which
        // are compared with squared distances.
        var reach = range * GameConst.killingRangeSqr * 0.5f;
        var me = MyPlayer();
        var body = -1;
        var target = -1;
        if (me is not null && _visibleOrder.Count > 0)
            (body, target) = FindBodyAndTarget(me.Position, reach);
        GetDeadBodyPlayerNum().Value = body;
        GetClosestPlayerNum().Value = target;
        UpdateKillTarget(target);
        // Without the local character there is nothing to measure from: the choice waits for the next pass.
        if (me is not null)
            ChooseObject(me.Position);
    }

    /// <summary>
    /// The body is the first one in range in the order players came into view; the target is the
    /// nearest living player with a free line to it. A dead local player gets neither.
    /// </summary>
    private (int Body, int Target) FindBodyAndTarget(Vector3 at, float reach)
    {
        var body = -1;
        var target = -1;
        var best = float.MaxValue;
        var selfDead = GameStateManager.Instance.IsSelfPlayerDead();
        var ownNum = GameStateManager.Instance.GetPlayerNum();
        var physics = EngineHost.Current.Physics;
        foreach (var num in _visibleOrder)
        {
            var node = _visiblePlayerDic[num];
            var record = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(num);
            var exists = EngineObject.Exists(node);
            // The body's place comes from its scene node, whereas living targets below are
            // measured by their room record.
            if (record is { isDie: true } && num != ownNum && exists && !selfDead && body == -1)
                if (Vector3.DistanceSquared(at, node.Position) < GameConst.reportRangeSqr)
                {
                    body = num;
                    if (
                        !GuideState.IsGuiding()
                        && MyPlayerInfoMgr.Instance.GetRole() != Role.Imposter
                    )
                        EventManager.Invoke(
                            GameEvent.OnTriggerGuide,
                            GameConst.GuideTaskCompleteGuideId
                        );
                }
            if (!exists || record is null || record.isDie || selfDead)
                continue;
            var d = Vector3.Distance(at, record.Position);
            // These cheap tests run before the ray cast. With a reach of 3 and players at 2.5, 1.8
            // and 2.0, the second replaces the first and the third is skipped without a ray.
            if (d >= reach || d >= best)
                continue;
            var towards = record.Position - at;
            // The ray starts half a unit above the ground and anything it hits on the mask rules
            // this candidate out, though a farther one may still win. At distance zero there is no
            // direction to cast in.
            if (
                d > 0
                && physics.Raycast(at + new Vector3(0, 0.5f, 0), towards, d, killCollisionMask)
                    is not null
            )
                continue;
            target = num;
            best = d;
        }
        return (body, target);
    }

    /// <summary>Marks the kill target's character for an imposter whose target is not one.</summary>
    public static void UpdateKillTarget(int target)
    {
        var imposter = MyPlayerInfoMgr.Instance.GetRole() == Role.Imposter;
        var targetRole = RoomMgr.Instance.GetPlayerRole(target);
        // Goes through all the characters rather than just the target, which also clears the mark
        // of the previous one.
        foreach (var (num, character) in GamingManager.Existing?.characterDic ?? [])
            if (EngineObject.Exists(character))
                character.EnableKillTarget(
                    num == target && imposter && targetRole != Role.Imposter
                );
    }

    /// <summary>
    /// Picks the nearest object within its kind's range, moves the highlight to it and publishes
    /// it. Distances stay squared, matching the limits, so no root is needed.
    /// </summary>
    private void ChooseObject(Vector3 at)
    {
        _needRemoveOprationItemLst.Clear();
        BaseItem? best = null;
        var bestDistance = float.MaxValue;
        var dead = MyPlayerInfoMgr.Instance.GetMyPlayerInfoData().isDie;
        foreach (var id in _oprationItemGUIDs)
        {
            var item = _oprationItemDic[id];
            if (!EngineObject.Exists(item))
                continue;
            // The id is just noted here, because removing it from the list during this foreach
            // would throw.
            if (!item.IsInteractive())
                _needRemoveOprationItemLst.Add(id);
            float limit;
            switch (item.type)
            {
                // The dead can't use the meeting button, thermal imaging or vents; the remaining
                // kinds stay open to them here.
                case OprationType.ReportBtn or OprationType.ThemalImaging:
                    if (dead)
                        continue;
                    limit = GameConst.taskOperateRangeSqr;
                    break;
                case OprationType.Vent:
                    if (dead)
                        continue;
                    limit = GameConst.ventOperateRangeSqr;
                    break;
                default:
                    limit = GameConst.taskOperateRangeSqr;
                    break;
            }
            var s = Vector3.DistanceSquared(at, item.GetPosition());
            // Both comparisons are strict, so of two equally near objects the one offered first
            // wins.
            if (s < limit && s < bestDistance)
            {
                best = item;
                bestDistance = s;
            }
        }
        var current = GetClosestOperationItem().Value;
        if (best != current)
        {
            // The old choice may have been destroyed since the last pass, or be null on the first
            // one.
            if (EngineObject.Exists(current))
                current.HideBlendColor();
            best?.ShowBlendColor();
        }
        GetClosestOperationItem().Value = best;
        foreach (var id in _needRemoveOprationItemLst)
            RemoveId(id);
    }

    /// <summary>Offers a usable object in sight to the check, unless the local player may not use it.</summary>
    public void AddOperationItem(BaseItem? item)
    {
        // The fog offers every lit object every frame: one already offered costs nothing more.
        if (
            item is null
            || _oprationItemDic.ContainsKey(item.Node.InstanceId)
            || !item.IsInteractive()
        )
            return;
        var me = MyPlayerInfoMgr.Instance.GetMyPlayerInfoData();
        var crew = me.role != Role.Imposter;
        var dead = me.isDie;
        // Kinds without a case are accepted as they are. The dead lose the meeting button, the
        // crew can't use vents, and monitoring is closed to dead crew.
        switch (item.type)
        {
            case OprationType.ReportBtn when dead:
            case OprationType.Vent when crew:
            case OprationType.Monitoring when crew && dead:
                return;
            case OprationType.Task:
                var step = TaskStations.StepAt(item, GameStateManager.Instance.GetPlayerNum());
                // Crew need an existing task that can be done now or is urgent; an imposter gets a
                // station just for an urgent one.
                var usable = crew
                    ? step is { TaskExists: true } && (TaskStations.CanDoTask() || step.Urgent)
                    : step is { TaskExists: true, Urgent: true };
                // An urgent station is closed to the dead, so a dead crew member keeps ordinary
                // tasks alone. The null-forgiving mark holds because usable is true only when step
                // exists.
                if (!usable || (step!.Urgent && dead))
                    return;
                break;
        }
        var id = item.Node.InstanceId;
        _oprationItemDic[id] = item;
        _oprationItemGUIDs.Add(id);
        item.ShowOutline();
        // An object can be the first thing in view, before any player, so it too must start the
        // timer.
        UpdateViewState();
    }

    public void RemoveOperationItem(BaseItem? item)
    {
        if (item is null)
            return;
        // An id that was never offered is ignored by RemoveId, so any object may be passed.
        RemoveId(item.Node.InstanceId);
        item.HideOutline();
    }

    /// <summary>Keeps only the objects the fog of war saw in its last pass.</summary>
    public void RemoveOperationItemByGUIDs(IReadOnlyCollection<int>? ids)
    {
        // Null means no list to compare with and keeps everything, while an empty collection
        // removes every object.
        if (ids is null || _oprationItemGUIDs.Count == 0)
            return;
        // Runs backwards because RemoveId shortens the list: going forward through 5, 7, 9,
        // removing 5 would move 7 into its place and the next step would skip it.
        for (var i = _oprationItemGUIDs.Count - 1; i >= 0; i--)
        {
            var id = _oprationItemGUIDs[i];
            if (ids.Contains(id))
                continue;
            if (_oprationItemDic.TryGetValue(id, out var item) && EngineObject.Exists(item))
                item.HideOutline();
            RemoveId(id);
        }
    }

    public void RemoveReportItemFromOperateItemDic()
    {
        foreach (var id in _oprationItemGUIDs)
            if (_oprationItemDic[id] is { type: OprationType.ReportBtn } item)
            {
                // Changing the list inside a foreach is allowed here because the method returns
                // before the loop advances.
                RemoveId(id);
                if (EngineObject.Exists(item))
                    item.HideOutline();
                return;
            }
    }

    /// <summary>
    /// The one place where ids are taken out, which keeps dictionary and list in step; an unknown
    /// id changes nothing.
    /// </summary>
    private void RemoveId(int id)
    {
        if (_oprationItemDic.Remove(id))
            _oprationItemGUIDs.Remove(id);
    }
}

/// <summary>Connects the proximity check to the fog of war's view events while the map scene is loaded.</summary>
public sealed class ViewCtrl : Singleton<ViewCtrl>
{
    private ViewMgr _mgr = null!;
    private readonly Action<int, Node> _onComeIntoView;
    private readonly Action<int> _onOutOfView;

    private ViewCtrl()
    {
        // The lambdas read _mgr when an event arrives, so they can be built before InitSingleton
        // sets it.
        _onComeIntoView = (num, node) => _mgr.AddPlayerToViewDic(num, node);
        _onOutOfView = num => _mgr.RemovePlayerToViewDic(num);
    }

    protected override void InitSingleton() => _mgr = ViewMgr.Instance;

    public void OnGameLoaded()
    {
        // Clears players left from an earlier scene before the first view event can add new ones.
        _mgr.ResetViewState();
        EventManager.AddListener(GameEvent.OnPlayerComeIntoView, _onComeIntoView);
        EventManager.AddListener(GameEvent.OnPlayerOutOfView, _onOutOfView);
    }

    public void OnGameUnloaded()
    {
        _mgr.ResetViewState();
        EventManager.RemoveListener(GameEvent.OnPlayerComeIntoView, _onComeIntoView);
        EventManager.RemoveListener(GameEvent.OnPlayerOutOfView, _onOutOfView);
    }
}
