using Game.NetWork;
using R3;

namespace Marrowfen;

/// <summary>The meeting's record: who is voted out, the last vote list and the end of the current stage.</summary>
public sealed class DiscussData
{
    /// <summary>The player voted out; 0 or -1 name nobody.</summary>
    public int beEjectedPlayerNum;

    /// <summary>Entry i is the vote of player i + 1: a player number, -1 for a skip, 0 for no vote.</summary>
    public List<int> voteResults = [];

    /// <summary>Server time (Unix ms) at which the current stage ends.</summary>
    public long stageEndTimeStamp;

    public void SetBeEjectedPlayerNum(int playerNum) => beEjectedPlayerNum = playerNum;

    public void SetVoteResults(List<int> results) => voteResults = results;

    public void SetStageEndTimeStamp(long stamp) => stageEndTimeStamp = stamp;

    public long GetStageEndTimeStamp() => stageEndTimeStamp;
}

/// <summary>
/// The meeting as the client follows it: the phase, the speaker, the chosen player, whether the local vote was
/// accepted and the tally of the last vote list. The server decides everything; this only mirrors it.
/// </summary>
public sealed class DiscussMgr : Singleton<DiscussMgr>
{
    private DiscussData _discussData = new();
    private ReactiveProperty<DiscussState>? _discussState;
    private ReactiveProperty<int>? _selectedPlayerNum;
    private ReactiveProperty<bool>? _myIsVoted;
    private int _curSpeakPlayerNum = -1;
    private int _reporterPlayerNum = -1;
    private int _myVotePlayerNum;
    private bool _isMeeting;

    // Keys in the order they were first counted: ties are decided by that order.
    private readonly List<KeyValuePair<int, int>> _voteResultCountDic = [];

    /// <summary>Draws the robots' stand-in votes when the server sends none.</summary>
    public static Func<int, int> RandomIndex { get; set; } = count => Random.Shared.Next(count);

    private DiscussMgr() { }

    protected override void InitSingleton()
    {
        _discussState = new(DiscussState.None);
        _selectedPlayerNum = new(-1);
        _myIsVoted = new(false);
        ResetDiscussStateData();
        _isMeeting = false;
    }

    public ReactiveProperty<DiscussState> GetDiscussState() =>
        _discussState ??= new(DiscussState.None);

    public ReactiveProperty<int> GetSelectedPlayerNum() => _selectedPlayerNum ??= new(0);

    public ReactiveProperty<bool> GetMyIsVoted() => _myIsVoted ??= new(false);

    public void SetDiscussState(DiscussState state)
    {
        var phase = GetDiscussState();
        if (phase.Value == state)
            return;
        phase.Value = state;
        if (state == DiscussState.Voting)
            SetMyIsVoted(false);
    }

    public void SetSelectedPlayerNum(int playerNum) => GetSelectedPlayerNum().Value = playerNum;

    /// <summary>A choice counts only while the players vote.</summary>
    public void ChangeSelectedPlayerNum(int playerNum)
    {
        if (GetDiscussState().Value == DiscussState.Voting)
            SetSelectedPlayerNum(playerNum);
    }

    public void SetMyIsVoted(bool voted) => GetMyIsVoted().Value = voted;

    /// <summary>Moves the speaking flag to the new speaker and returns its record.</summary>
    public PlayerInfoData? OnSpeakPlayerSwitch(int playerNum)
    {
        var room = RoomMgr.Instance;
        if (_curSpeakPlayerNum != -1)
            room.GetPlayerInfoDataByPlayerNum(_curSpeakPlayerNum)?.SetIsSpeaking(false);
        var speaker = room.GetPlayerInfoDataByPlayerNum(playerNum);
        speaker?.SetIsSpeaking(true);
        _curSpeakPlayerNum = playerNum;
        return speaker;
    }

    /// <summary>Counts the list and ejects the value that occurs most often, 0 when another occurs as often.</summary>
    public void UpdateVoteResults(List<int>? results)
    {
        if (results is not { Count: > 0 })
            return;
        _discussData.voteResults = results;
        _voteResultCountDic.Clear();
        foreach (var vote in results)
        {
            var at = _voteResultCountDic.FindIndex(entry => entry.Key == vote);
            if (at < 0)
                _voteResultCountDic.Add(new(vote, 1));
            else
                _voteResultCountDic[at] = new(vote, _voteResultCountDic[at].Value + 1);
        }
        var leading = 0;
        var result = 0;
        foreach (var (key, count) in _voteResultCountDic)
        {
            var leadingCount = CountOf(leading);
            if (leadingCount < count)
                leading = result = key;
            else if (leadingCount == count)
                result = 0;
        }
        _discussData.beEjectedPlayerNum = result;
    }

    /// <summary>The tally of the last vote list, keys in the order they were first counted.</summary>
    public IReadOnlyList<KeyValuePair<int, int>> GetVoteResultCount() => _voteResultCountDic;

    private int CountOf(int key)
    {
        foreach (var (k, v) in _voteResultCountDic)
            if (k == key)
                return v;
        return 0;
    }

    /// <summary>A stand-in list: the local vote first, then each alive robot's vote for a random alive player.</summary>
    public List<int> GetSinglePlayVoteResult()
    {
        var list = new List<int> { _myVotePlayerNum };
        var roster = RoomMgr.Instance.GetAllPlayerInfoData();
        if (roster is not { Count: > 1 })
            return list;
        var alive = new List<int>();
        for (var i = 1; i < roster.Count; i++)
            if (roster[i] is { isDie: false })
                alive.Add(i);
        for (var i = 1; i < roster.Count; i++)
            list.Add(
                roster[i] is { isDie: false } && alive.Count > 0
                    ? roster[alive[RandomIndex(alive.Count)]].playerNum
                    : 0
            );
        return list;
    }

    /// <summary>Whole seconds from now (server time) to the end of the stage; negative once it has ended.</summary>
    public int GetStageEndTime() =>
        (int)((_discussData.stageEndTimeStamp - NetworkManager.GetServerTimeStamp()) / 1000);

    public void SetStageEndTimeStamp(long stamp) => _discussData.SetStageEndTimeStamp(stamp);

    public void SetBeEjectedPlayerNum(int playerNum) =>
        _discussData.SetBeEjectedPlayerNum(playerNum);

    public DiscussData GetDiscussData() => _discussData;

    public void UpdateReporterNum(int playerNum)
    {
        _reporterPlayerNum = playerNum;
        foreach (var record in RoomMgr.Instance.GetAllPlayerInfoData() ?? [])
            record.SetIsReporter(record.playerNum == playerNum);
    }

    public void SetRepoterNum(int playerNum) => _reporterPlayerNum = playerNum;

    public int GetReporterPlayerNum() => _reporterPlayerNum;

    public void SetCurSpeakPlayerNum(int playerNum) => _curSpeakPlayerNum = playerNum;

    public int GetCurSpeakPlayerNum() => _curSpeakPlayerNum;

    public void SetMyVotePlayerNum(int playerNum) => _myVotePlayerNum = playerNum;

    public int GetMyVotePlayerNum() => _myVotePlayerNum;

    public void SetIsMeeting(bool meeting) => _isMeeting = meeting;

    public bool GetIsMeeting() => _isMeeting;

    public void ResetDiscussStateData()
    {
        SetDiscussState(DiscussState.None);
        SetSelectedPlayerNum(-1);
        _curSpeakPlayerNum = -1;
        _reporterPlayerNum = -1;
        _myVotePlayerNum = 0;
        SetMyIsVoted(false);
    }

    /// <summary>A scene unload mid-meeting leaves no meeting behind.</summary>
    public void OnCloseGame()
    {
        ResetDiscussStateData();
        _voteResultCountDic.Clear();
        _isMeeting = false;
    }
}
