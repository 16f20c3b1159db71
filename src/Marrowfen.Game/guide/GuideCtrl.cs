using Brimlet.UI;
using Marrowfen.Engine;
using R3;

namespace Marrowfen;

/// <summary>
/// Runs the in-match tutorial: every half second it starts the first guide of the front queue whose condition
/// holds, shows its steps one after the other on the guide page, and records the guide as done at its end.
/// </summary>
public sealed class GuideCtrl
{
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(0.5);

    private readonly GuideMgr _mgr;
    private IDisposable? _poll;

    // A guide a sabotage broke into, with the step it had reached: it comes back there once the ship is repaired.
    private (int Id, int Step)? _held;

    public GuideCtrl(GuideMgr mgr)
    {
        _mgr = mgr;
        _mgr.InitGuideSaveData();
        AddListener();
        _poll = Observable.Interval(PollInterval).Subscribe(_ => Poll());
    }

    private void AddListener()
    {
        RemoveListener();
        EventManager.AddListener<int>(GameEvent.DoNextGuideStep, DoNextStep);
        EventManager.AddListener<int>(GameEvent.OnTriggerGuide, OnTriggerGuide);
        EventManager.AddListener<int>(GameEvent.OnRemoveTriggerGuide, OnRemoveTriggerGuide);
        EventManager.AddListener(GameEvent.HideGuidePanel, OnHideGuidePanel);
        EventManager.AddListener(GameEvent.OnDiscussStateOver, OnMeetingOver);
        EventManager.AddListener<List<int>>(Message.VoteResultRespMsg, OnVoteResult);
        EventManager.AddListener<bool>(GameEvent.OnUrgentStateChanged, OnUrgentStateChanged);
    }

    private void RemoveListener()
    {
        EventManager.RemoveListener<int>(GameEvent.DoNextGuideStep, DoNextStep);
        EventManager.RemoveListener<int>(GameEvent.OnTriggerGuide, OnTriggerGuide);
        EventManager.RemoveListener<int>(GameEvent.OnRemoveTriggerGuide, OnRemoveTriggerGuide);
        EventManager.RemoveListener(GameEvent.HideGuidePanel, OnHideGuidePanel);
        EventManager.RemoveListener(GameEvent.OnDiscussStateOver, OnMeetingOver);
        EventManager.RemoveListener<List<int>>(Message.VoteResultRespMsg, OnVoteResult);
        EventManager.RemoveListener<bool>(GameEvent.OnUrgentStateChanged, OnUrgentStateChanged);
    }

    /// <summary>
    /// The match scene went: forget what it triggered. A guide still marked as running went with the scene's
    /// pages, so it stops running (and is offered again later) instead of holding back every later guide.
    /// </summary>
    public void Reset()
    {
        _mgr.ClearAllTriggerGuideId();
        _held = null;
        if (!_mgr.isGuiding)
            return;
        _mgr.isGuiding = false;
        _mgr.curGuideId = -1;
    }

    public void OnCloseGame()
    {
        _poll?.Dispose();
        _poll = null;
        Reset();
        RemoveListener();
    }

    private void OnTriggerGuide(int guideId)
    {
        if (!_mgr.GetGuideIsCompleteByGuideId(guideId))
            _mgr.AddTriggerGuideId(guideId);
    }

    private void OnRemoveTriggerGuide(int guideId) => _mgr.RemoveTriggerGuideId(guideId);

    /// <summary>One look at the front queue.</summary>
    public void Poll()
    {
        if (_mgr.GetFirstGuideLst() is not { Count: > 0 } group)
            return;
        if (SceneLoading() || _mgr.isGuiding)
            return;
        // A meeting's own tips speak of the meeting, whatever the deck's alarm.
        var sabotaged =
            BaseGuideCondition.World.Sabotaged() && !BaseGuideCondition.World.IsMeeting();
        foreach (var id in group)
        {
            if (sabotaged && !ShowsDuringSabotage(id))
                continue;
            if (_mgr.GetGuideConfigByGuideId(id) is not { } row)
                continue;
            if (!ConditionMgr.Instance.Qualifies(row))
                continue;
            StartGuide(id, _held is { } held && held.Id == id ? held.Step : 1);
            return;
        }
    }

    /// <summary>
    /// While the ship is sabotaged the alarm has the player's attention: only the repair's own guides and the
    /// guide of the mini-game the player has just opened (repairs are played as mini-games) may speak.
    /// </summary>
    public static bool ShowsDuringSabotage(int guideId) =>
        guideId == GameConst.NearGuideTaskGuideId || TasksMgr.IsRepairGuide(guideId);

    /// <summary>
    /// A sabotage began: a tip that is not about it goes at once, unrecorded, and the repair's own guide, which
    /// the running tip kept from being triggered, is triggered now.
    /// </summary>
    private void OnUrgentStateChanged(bool ongoing)
    {
        if (
            !ongoing
            || !_mgr.isGuiding
            || ShowsDuringSabotage(_mgr.curGuideId)
            || BaseGuideCondition.World.IsMeeting()
        )
            return;
        _held = (_mgr.curGuideId, _mgr.guideData.curGuideStep);
        HidePage();
        _mgr.isGuiding = false;
        _mgr.curGuideId = -1;
        if (BaseGuideCondition.World.RepairGuide() is var repair and not 0)
            OnTriggerGuide(repair);
    }

    private static bool SceneLoading() =>
        SceneUtil.Existing is { } scenes
        && !string.IsNullOrEmpty(scenes.curSceneName)
        && EngineHost.Current.Scenes.IsLoading(scenes.curSceneName);

    private void StartGuide(int guideId, int step)
    {
        _mgr.curGuideId = guideId;
        if (!_mgr.SetGuideUIData(guideId, step))
            return;
        if (_held?.Id == guideId)
            _held = null;
        RaiseStepStart(guideId, step);
        _mgr.isGuiding = true;
        ShowStep();
    }

    private void RaiseStepStart(int guideId, int step)
    {
        if (
            _mgr.GetGuideStepConfigByIdAndStep(guideId, step) is
            { stepStartEvent: { Length: > 0 } name }
        )
            EventManager.Invoke(name);
    }

    private void ShowStep()
    {
        UIPage.ShowPage<GuidePanel>(_mgr.guideData);
        // Pages shown after the guide page's own refresh set the stick again; the step has the last word.
        UIPage.GetPage<GuidePanel>()?.ApplyJoystick();
        if (_mgr.guideData.actionType != StepActionType.WaitFarNextGuide)
            return;
        _mgr.isGuiding = false;
        _mgr.RemoveGuideByGuideId(_mgr.curGuideId);
    }

    public void DoNextStep(int step)
    {
        var id = _mgr.curGuideId;
        if (!_mgr.SetGuideUIData(id, step))
        {
            EndGuide(id);
            return;
        }
        RaiseStepStart(id, step);
        ShowStep();
    }

    private void EndGuide(int guideId)
    {
        if (guideId == -1)
            return;
        _mgr.isGuiding = false;
        _mgr.RemoveGuideByGuideId(guideId);
        _mgr.RemoveTriggerGuideId(guideId);
        EventManager.Invoke(GameEvent.OnCurGuideIsComplete, guideId);
    }

    private void OnHideGuidePanel()
    {
        HidePage();
        EndGuide(_mgr.curGuideId);
    }

    private static void HidePage()
    {
        if (UIPage.GetPage<GuidePanel>() is { } page && page.isActive())
            page.Hide();
    }

    // The vote's result is the meeting's last word: a tip still up would cover who left the ship.
    private void OnVoteResult(List<int> votes) => OnMeetingOver();

    // A meeting's own guide speaks of that meeting: it ends with it rather than waiting on the deck for a tap.
    private void OnMeetingOver()
    {
        if (
            _mgr.isGuiding
            && _mgr.GetGuideConfigByGuideId(_mgr.curGuideId) is { conditionId: MeetingCondition }
        )
            OnHideGuidePanel();
    }

    private const int MeetingCondition = 1;
}
