using Marrowfen.Engine;
using Marrowfen.Engine.Physics;

namespace Marrowfen;

/// <summary>
/// A rule a queued guide must meet before it starts. A form a condition does not override holds, so a row that
/// passes the wrong number of values is never blocked by it.
/// </summary>
public abstract class BaseGuideCondition
{
    public virtual bool MatchRule() => true;

    public virtual bool MatchRule(int value1) => true;

    public virtual bool MatchRule(int value1, int value2) => true;

    /// <summary>What the conditions read of the match; tests stand in for it.</summary>
    public static GuideWorld World { get; set; } = GuideWorld.Live;

    /// <summary>The guide still has showings left.</summary>
    protected static bool HasRepeatsLeft(GuideConfig row) =>
        GuideMgr.Instance.GetGuideRedoneCount(row.id) < row.redoCount;

    protected static GuideConfig? Row(int guideId) =>
        GuideMgr.Instance.GetGuideConfigByGuideId(guideId);
}

/// <summary>The match as the guide conditions see it.</summary>
public sealed record GuideWorld(Func<bool> InGameScene, Func<bool> IsMeeting, Func<Role> OwnRole)
{
    /// <summary>The match is being played: neither over nor back in the waiting room with the map still up.</summary>
    public Func<bool> MatchOn { get; init; } = () => true;

    /// <summary>A facility is sabotaged and not yet repaired.</summary>
    public Func<bool> Sabotaged { get; init; } = () => false;

    /// <summary>The guide that teaches the own player the repair of the sabotage running now; 0 for none.</summary>
    public Func<int> RepairGuide { get; init; } = () => 0;

    public static readonly GuideWorld Live = new(
        () => NetWorkDataManager.Instance.IsInGameScene(),
        () => DiscussMgr.Instance.GetIsMeeting(),
        () => MyPlayerInfoMgr.Instance.GetRole()
    )
    {
        MatchOn = () => NetWorkDataManager.Instance.IsInGame(),
        Sabotaged = () => FacilitiesManager.Instance.IsSabotageOngoing(),
        RepairGuide = () => TasksMgr.UrgentTaskGuideId(TasksMgr.Instance.UrgentTask),
    };
}

/// <summary>
/// Condition 0: on the map while the match is on, no meeting, and the own role is the given one (the role
/// introductions). Once the match is over the roster deals everyone crew again, which must not read as a role.
/// </summary>
public sealed class CurGameCompleteGuideCondition : BaseGuideCondition
{
    public override bool MatchRule(int guideId, int role)
    {
        if (!World.InGameScene() || !World.MatchOn() || World.IsMeeting())
            return false;
        if (Row(guideId) is not { } row || (int)World.OwnRole() != role)
            return false;
        return HasRepeatsLeft(row);
    }
}

/// <summary>Condition 1: during a meeting, once the discussion page has triggered the guide, for the given role.</summary>
public sealed class FristStartDiscussCondition : BaseGuideCondition
{
    public override bool MatchRule(int guideId, int role)
    {
        if (
            !World.InGameScene()
            || !World.IsMeeting()
            || !GuideMgr.Instance.CheckGuideIsTrigger(guideId)
        )
            return false;
        if (Row(guideId) is not { } row || (int)World.OwnRole() != role)
            return false;
        return HasRepeatsLeft(row);
    }
}

/// <summary>Condition 2: on the map, no meeting, and the game has triggered the guide.</summary>
public sealed class CheckIsTriggerCondition : BaseGuideCondition
{
    public override bool MatchRule(int guideId)
    {
        if (
            !World.InGameScene()
            || World.IsMeeting()
            || !GuideMgr.Instance.CheckGuideIsTrigger(guideId)
        )
            return false;
        return Row(guideId) is { } row && HasRepeatsLeft(row);
    }
}

/// <summary>The registry of guide conditions by condition id.</summary>
public sealed class ConditionMgr : Singleton<ConditionMgr>
{
    private const string Tag = nameof(ConditionMgr);
    private readonly Dictionary<int, BaseGuideCondition> _conditions = new()
    {
        [0] = new CurGameCompleteGuideCondition(),
        [1] = new FristStartDiscussCondition(),
        [2] = new CheckIsTriggerCondition(),
    };

    private ConditionMgr() { }

    public BaseGuideCondition? GetConditionById(int conditionId)
    {
        if (_conditions.TryGetValue(conditionId, out var condition))
            return condition;
        Logger.LogError(Tag, "没有找到对应的Condition数据，conditionId为： {0}", conditionId);
        return null;
    }

    public bool MatchRuleByConditionId(int conditionId) =>
        GetConditionById(conditionId)?.MatchRule() ?? true;

    public bool MatchRuleByConditionId(int conditionId, int value1) =>
        GetConditionById(conditionId)?.MatchRule(value1) ?? true;

    public bool MatchRuleByConditionId(int conditionId, int value1, int value2) =>
        GetConditionById(conditionId)?.MatchRule(value1, value2) ?? true;

    /// <summary>Whether a guide row may start now: no condition, or the form its values choose.</summary>
    public bool Qualifies(GuideConfig row) =>
        row switch
        {
            { conditionId: -1 } => true,
            { conditionValue_1: -1 } => MatchRuleByConditionId(row.conditionId),
            { conditionValue_2: -1 } => MatchRuleByConditionId(
                row.conditionId,
                row.conditionValue_1
            ),
            _ => MatchRuleByConditionId(
                row.conditionId,
                row.conditionValue_1,
                row.conditionValue_2
            ),
        };
}

/// <summary>A zone of the map that triggers a guide while a body is inside it.</summary>
public sealed class GuideTrigger : Component, ITriggerReceiver
{
    public int guideId;

    /// <summary>Set in the map for its editors; the game does not read it.</summary>
    public int triggerIdx;

    public void OnTriggerEntered(Collider other) =>
        EventManager.Invoke(GameEvent.OnTriggerGuide, guideId);

    public void OnTriggerExited(Collider other) =>
        EventManager.Invoke(GameEvent.OnRemoveTriggerGuide, guideId);
}
