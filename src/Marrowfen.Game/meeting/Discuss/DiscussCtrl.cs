/*
 * Turns meeting events into changes of the meeting's data and of its pages. The constructor
 * subscribes the handlers, and from then on EventManager drives them. The phase, speaker and
 * vote-result handlers first update DiscussMgr and then tell the visible DiscussPanel, which reads
 * part of its state back from that manager. Phase changes pass through ApplyState, whether they
 * come from an event, from opening the panel or from a vote result. OnCloseGame clears the data
 * and unsubscribes, so nothing here reacts to events after it until InitListener runs again.
 */
using System.Globalization;
using Brimlet.UI;

namespace Marrowfen;

/// <summary>
/// Opens the meeting's pages as the game-state synchroniser announces the phases, and sends the local vote.
/// Made once with the other screen controllers, before the voice policy, so it hears each event first.
/// </summary>
public sealed class DiscussCtrl
{
    /// <summary>
    /// DiscussPanel reads DiscussMgr.Instance by itself for the clock and the accepted vote, so
    /// this has to be that same object.
    /// </summary>
    private readonly DiscussMgr _mgr;

    public DiscussCtrl(DiscussMgr mgr)
    {
        _mgr = mgr;
        Init();
    }

    public void Init() => InitListener();

    public void InitListener()
    {
        EventManager.AddListener(GameEvent.ShowDiscussPanel, ShowDiscussPanel);
        EventManager.AddListener<int>(GameEvent.OnDiscussStateChange, OnDiscussStateChange);
        EventManager.AddListener<int>(GameEvent.OnVotingSelectPlayer, OnVotingSelectPlayer);
        EventManager.AddListener<int>(GameEvent.OnVotePlayer, OnVotePlayer);
        EventManager.AddListener(GameEvent.OnSkipVote, OnSkipVote);
        EventManager.AddListener(GameEvent.ShowVoteResultPanel, OnShowVoteResultPanel);
        EventManager.AddListener(GameEvent.OnDiscussStateOver, OnDiscussStateOver);
        EventManager.AddListener(Message.BeEliminatedRespMsg, OnBeEliminatedRespMsg);
        EventManager.AddListener<List<int>>(Message.VoteResultRespMsg, OnVoteResultRespMsg);
        EventManager.AddListener<int>(Message.PlayerSpeakRespMsg, OnPlayerSpeakRespMsg);
        EventManager.AddListener<int>(GameEvent.ShowPressMeetBtnPanel, OnShowPressMeetBtnPanel);
        EventManager.AddListener<int, int>(
            GameEvent.ShowDeadBodyReportPanel,
            OnShowDeadBodyReportPanel
        );
        EventManager.AddListener<int>(GameEvent.ShowBeKilledPanel, OnShowBeKilledPanel);
        EventManager.AddListener(GameEvent.UpdateDiscussPanelItem, OnUpdateDiscussPanelItem);
        EventManager.AddListener<int>(GameEvent.OnPlayerLeave, OnPlayerLeave);
    }

    /// <summary>
    /// Must mirror InitListener entry for entry, type arguments included. No delegate needs
    /// storing, since two delegates made from the same method and object compare equal.
    /// </summary>
    public void RemoveListener()
    {
        EventManager.RemoveListener(GameEvent.ShowDiscussPanel, ShowDiscussPanel);
        EventManager.RemoveListener<int>(GameEvent.OnDiscussStateChange, OnDiscussStateChange);
        EventManager.RemoveListener<int>(GameEvent.OnVotingSelectPlayer, OnVotingSelectPlayer);
        EventManager.RemoveListener<int>(GameEvent.OnVotePlayer, OnVotePlayer);
        EventManager.RemoveListener(GameEvent.OnSkipVote, OnSkipVote);
        EventManager.RemoveListener(GameEvent.ShowVoteResultPanel, OnShowVoteResultPanel);
        EventManager.RemoveListener(GameEvent.OnDiscussStateOver, OnDiscussStateOver);
        EventManager.RemoveListener(Message.BeEliminatedRespMsg, OnBeEliminatedRespMsg);
        EventManager.RemoveListener<List<int>>(Message.VoteResultRespMsg, OnVoteResultRespMsg);
        EventManager.RemoveListener<int>(Message.PlayerSpeakRespMsg, OnPlayerSpeakRespMsg);
        EventManager.RemoveListener<int>(GameEvent.ShowPressMeetBtnPanel, OnShowPressMeetBtnPanel);
        EventManager.RemoveListener<int, int>(
            GameEvent.ShowDeadBodyReportPanel,
            OnShowDeadBodyReportPanel
        );
        EventManager.RemoveListener<int>(GameEvent.ShowBeKilledPanel, OnShowBeKilledPanel);
        EventManager.RemoveListener(GameEvent.UpdateDiscussPanelItem, OnUpdateDiscussPanelItem);
        EventManager.RemoveListener<int>(GameEvent.OnPlayerLeave, OnPlayerLeave);
    }

    /// <summary>
    /// Clears only the manager's data: the listeners stay and an open panel is not hidden.
    /// </summary>
    public void Reset() => _mgr.OnCloseGame();

    public void OnCloseGame()
    {
        Reset();
        RemoveListener();
    }

    /// <summary>
    /// A page that exists but is hidden counts as none, so updates meant for it are dropped.
    /// </summary>
    private static DiscussPanel? ShownPanel() =>
        UIPage.GetPage<DiscussPanel>() is { } page && page.isActive() ? page : null;

    private void ShowDiscussPanel()
    {
        // A repeated announcement must not go further, as that would put a running meeting back to
        // PlayerSpeak.
        if (ShownPanel() is not null)
            return;
        EventManager.Invoke(GameEvent.HideGuidePanel);
        UIPage.ShowPage<DiscussPanel>(RoomMgr.Instance.GetMyRoomData());
        ApplyState(DiscussState.PlayerSpeak);
        // The reporter speaks first. This has to follow ApplyState, which clears the speaking
        // flags and, on a new phase, hides both speaker headers.
        if (RoomMgr.Instance.GetMyRoomData() is not null)
            OnPlayerSpeakRespMsg(_mgr.GetReporterPlayerNum());
    }

    private void OnDiscussStateChange(int state) => ApplyState((DiscussState)state);

    private void ApplyState(DiscussState state)
    {
        // The manager goes first: entering Voting resets the accepted vote there, and the panel
        // then subscribes to that value and receives it at once. A stale true would hide the skip
        // button.
        _mgr.SetDiscussState(state);
        // A phase can be announced while the page is closed, so it is opened here when needed.
        if (ShownPanel() is null)
            UIPage.ShowPage<DiscussPanel>(RoomMgr.Instance.GetMyRoomData());
        ShownPanel()?.UpdateDiscussState(state);
        // Voting is not listed, so announcing it again wipes no voted marks.
        var clearVotes =
            state
            is DiscussState.PlayerSpeak
                or DiscussState.FreeDiscuss
                or DiscussState.VoteResultDisplay;
        foreach (var record in RoomMgr.Instance.GetAllPlayerInfoData() ?? [])
        {
            record.SetIsSpeaking(false);
            if (clearVotes)
                record.SetIsVoted(false);
        }
    }

    private void OnPlayerSpeakRespMsg(int playerNum)
    {
        // The manager moves the speaking flag even with no panel shown. When it finds no record
        // for the number, the panel keeps its last speaker.
        var speaker = _mgr.OnSpeakPlayerSwitch(playerNum);
        if (speaker is not null)
            ShownPanel()?.OnSpeakPlayerSwitch(playerNum, speaker);
    }

    /// <summary>
    /// The manager drops the choice unless the phase is Voting.
    /// </summary>
    private void OnVotingSelectPlayer(int playerNum) => _mgr.ChangeSelectedPlayerNum(playerNum);

    private void OnVotePlayer(int playerNum) => SendVote(playerNum);

    private void OnSkipVote()
    {
        if (_mgr.GetMyIsVoted().Value)
            return;
        // -1 marks a skip, as in DiscussData.voteResults, where 0 would read as no vote.
        SendVote(-1);
        _mgr.ChangeSelectedPlayerNum(0);
    }

    private void SendVote(int target) =>
        GameApi.RequestVote(
            GameStateManager.Instance.GetPlayerNum(),
            target,
            () =>
            {
                // Runs only when RequestVote calls back. Setting true notifies the panel's
                // subscription, which hides the skip button; the target is kept for the list
                // GetSinglePlayVoteResult builds.
                _mgr.SetMyIsVoted(true);
                _mgr.SetMyVotePlayerNum(target);
            }
        );

    private void OnVoteResultRespMsg(List<int> votes)
    {
        // Has to come before ApplyState, because the manager ignores a selection change once the
        // phase is no longer Voting.
        _mgr.ChangeSelectedPlayerNum(0);
        if (votes is not { Count: > 0 })
            votes = _mgr.GetSinglePlayVoteResult();
        ApplyState(DiscussState.VoteResultDisplay);
        // Stored before the panel reads it below. Votes 3, 3, -1 eject 3; 2, 2, 3, 3 tie and give
        // 0; -1, -1, 3 give -1.
        _mgr.UpdateVoteResults(votes);
        ShownPanel()?.ShowVoteResult(_mgr.GetDiscussData());
    }

    private void OnShowVoteResultPanel()
    {
        var data = _mgr.GetDiscussData();
        var ejected = data.beEjectedPlayerNum;
        UIPage.ShowPage<VoteResultDisplayPanel>(
            RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(ejected)
        );
        // Raised even when nobody goes, with 0 after a tie or -1 when skips lead, so listeners
        // have to allow for both.
        EventManager.Invoke(GameEvent.OnUserBeExiled, ejected);
        HideRecordPage();
    }

    private static void HideRecordPage()
    {
        // The page is matched by its type's name as text, so renaming that class would stop this
        // without a compile error. A null allPages counts as empty.
        foreach (var page in UIPage.allPages?.Values ?? [])
            if (page.GetType().Name == "RecordPanel" && page.isActive())
                page.Hide();
    }

    private void OnDiscussStateOver()
    {
        // Hidden before the reset: Hide ends the panel's subscription to the accepted vote, which
        // would otherwise see it fall back to false and show the skip button again.
        ShownPanel()?.Hide();
        _mgr.ResetDiscussStateData();
    }

    private static void HideKilledSplash()
    {
        if (UIPage.GetPage<BeKilledPanel>() is { } killed && killed.isActive())
            killed.Hide();
    }

    /// <summary>
    /// The invariant culture keeps the minus sign of a negative number the same on every system.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // The bell gathers everyone as a found body does, so a tip gives way to its splash as it does to the body's.
    private void OnShowPressMeetBtnPanel(int playerNum)
    {
        EventManager.Invoke(GameEvent.HideGuidePanel);
        HideKilledSplash();
        UIPage.ShowPage<PressMeetingBtnPanel>(Text(playerNum));
    }

    private void OnShowDeadBodyReportPanel(int dead, int finder)
    {
        EventManager.Invoke(GameEvent.HideGuidePanel);
        HideKilledSplash();
        // The page receives both numbers by position, the dead player first.
        UIPage.ShowPage<DeadBodyReportPanel>(new object[] { dead, finder });
    }

    private void OnShowBeKilledPanel(int killer)
    {
        EventManager.Invoke(GameEvent.HideGuidePanel);
        UIPage.ShowPage<BeKilledPanel>(Text(killer));
    }

    private void OnBeEliminatedRespMsg()
    {
        EventManager.Invoke(GameEvent.HideGuidePanel);
        UIPage.ShowPage<EliminatedPanel>();
    }

    private void OnUpdateDiscussPanelItem() => ShownPanel()?.UpdateTrumpetImg();

    /// <summary>
    /// The number is not passed on; every row refreshes its icon.
    /// </summary>
    private void OnPlayerLeave(int playerNum) => ShownPanel()?.UpdateLeaveIcon();
}
