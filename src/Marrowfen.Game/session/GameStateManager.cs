using Gameserver;
using R3;

namespace Marrowfen;

/// <summary>
/// The parts of the running match kept besides the roster: the characters of the loaded scene, the bodies on
/// the map, the task progress bar, the local player's number and death, and the delayed placement of
/// characters at a meeting's start.
/// </summary>
public sealed class GameStateManager : Singleton<GameStateManager>
{
    private const float WireScale = 100000f;
    private const float AngleScale = 1000f;
    private static readonly TimeSpan PlacementDelay = TimeSpan.FromSeconds(3);

    /// <summary>Matches played; past 9, every guide that ends counts as done for good.</summary>
    public int playCount;

    private int customPlayerNum;
    private int characterIndex;
    private int currentTaskProgress;
    private int totalTaskProgress;
    private bool currentSelfPlayerDead;
    private IDisposable? disposable;
    private readonly Dictionary<int, object> currentCharacterControllers = [];
    private readonly List<Corpse> corpseInfos = [];

    /// <summary>Per-player display records by player number; nothing in the module fills it.</summary>
    public readonly Dictionary<int, object> playerInfoDic = [];

    private GameStateManager() { }

    /// <summary>Sorts a task list in place, highest display priority first.</summary>
    public static void SortPlayerTasks(List<object>? tasks)
    {
        if (tasks is { Count: > 0 })
            TaskInfo.SortByPriority(tasks);
    }

    /// <summary>A debug vote for the target in the name of every seat.</summary>
    public static void FakeVote(int target)
    {
        for (var playerNum = 1; playerNum <= 10; playerNum++)
            GameApi.RequestVote(playerNum, target);
    }

    public void SetPlayCount(int count)
    {
        Logger.LogInfo(nameof(GameStateManager), "=====================SetPlayCount:  " + count);
        playCount = count;
    }

    public int GetPlayCount() => playCount;

    // The chosen skin and the coins are the skin shop's wallet, kept in the preferences.
    public void SetSkinId(int id) => SkinWallet.Select(id);

    public int GetSkinId() => SkinWallet.SelectSkinId;

    public int GetCoinCount() => SkinWallet.CoinCount;

    public void AddCoinCount(int count) => SkinWallet.Add(count);

    public bool DecCoinCount(int count) => SkinWallet.Spend(count);

    public void ClearPlayerInfos() => playerInfoDic.Clear();

    public void AddCharacterController(int playerNum, object character) =>
        currentCharacterControllers.TryAdd(playerNum, character);

    public void RemoveCharacterController(int playerNum) =>
        currentCharacterControllers.Remove(playerNum);

    public object? GetCharacterControllerById(int playerNum) =>
        currentCharacterControllers.GetValueOrDefault(playerNum);

    public void ClearCharacterControllers() => currentCharacterControllers.Clear();

    /// <summary>Places every character at its server position, at once or three seconds from now.</summary>
    public void ForceSetPlayerNetPos(IReadOnlyList<Player> players, bool delay = false)
    {
        disposable?.Dispose();
        disposable = null;
        if (!delay)
        {
            SetPlayerPos(players);
            return;
        }
        // The server list may change before the timer fires; the placement uses what was asked for.
        var copy = players.ToArray();
        disposable = Observable.Timer(PlacementDelay).Subscribe(_ => SetPlayerPos(copy));
    }

    public void SetPlayerPos(IReadOnlyList<Player> players)
    {
        disposable?.Dispose();
        disposable = null;
        foreach (var player in players)
        {
            // A dead local player's ghost keeps its place.
            if (player.Id == customPlayerNum && currentSelfPlayerDead)
                continue;
            if (GetCharacterControllerById(player.Id) is not { } character)
                continue;
            var at = player.Position ?? new Position();
            MatchWorld.Current.PlaceCharacter(character, at.X / WireScale, at.Z / WireScale);
        }
    }

    public int GetCharacterIndex() => characterIndex;

    public void SetCharaterIndex(int index) => characterIndex = index;

    public int GetPlayerNum() => customPlayerNum;

    public void SetPlayerNum(int playerNum) => customPlayerNum = playerNum;

    public void SetTaskProgress(int completed, int total)
    {
        currentTaskProgress = completed;
        totalTaskProgress = total;
        if (GameContext.CurrentGameState == GameState.Gaming)
            EventManager.Invoke(GameEvent.RefreshTask);
    }

    public int GetCurrentTaskProgress() => currentTaskProgress;

    public int GetTotalTaskProgress() => totalTaskProgress;

    /// <summary>Entry i is player i + 1: 0 not voted yet, −1 skipped, else the number voted for.</summary>
    public void ReceiveVotes(IReadOnlyList<int> votes)
    {
        for (var i = 0; i < votes.Count; i++)
            if (votes[i] != 0)
                RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(i + 1)?.SetIsVoted(true);
    }

    public static bool hasAnyOneVoted(IReadOnlyList<int> votes) => votes.Any(v => v > 0);

    public void AddCorpse(DeadPlayer dead)
    {
        if (IsCorpseAlreadyExist(dead.Id))
            return;
        var at = dead.Position ?? new Position();
        var corpse = new Corpse
        {
            playerNum = dead.Id,
            killedBy = dead.KilledById,
            posX = at.X / WireScale,
            posZ = at.Z / WireScale,
            rotation = at.Angle / AngleScale,
            isSkinLoad =
                RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(dead.Id)?.playerSkinData != null,
        };
        corpseInfos.Add(corpse);
        MatchWorld.Current.ShowCorpse(corpse);
    }

    public void SetCorpseInfo(IReadOnlyList<DeadPlayer> deadPlayers)
    {
        if (SessionHooks.CurrentScene() != SceneDef.M002)
            return;
        MatchWorld.Current.ClearExtraCorpses(deadPlayers.Select(d => d.Id).ToHashSet());
        foreach (var dead in deadPlayers)
            AddCorpse(dead);
    }

    public bool IsCorpseAlreadyExist(int playerNum) =>
        corpseInfos.Exists(c => c.playerNum == playerNum);

    public List<Corpse> GetCorpseInfos() => corpseInfos;

    public Corpse? GetCorpseByPlayerNum(int playerNum) =>
        corpseInfos.Find(c => c.playerNum == playerNum);

    /// <summary>A player's look has arrived: bodies that waited for it are shown again.</summary>
    public void CheckUnLoadCorpse(int playerNum)
    {
        if (SessionHooks.CurrentScene() != SceneDef.M002)
            return;
        foreach (var corpse in corpseInfos)
        {
            if (corpse.playerNum != playerNum || corpse.isSkinLoad)
                continue;
            MatchWorld.Current.ShowCorpse(corpse);
            corpse.isSkinLoad = true;
        }
    }

    public void ClearCorpseById(int playerNum)
    {
        RaiseOutOfView(playerNum);
        corpseInfos.RemoveAll(c => c.playerNum == playerNum);
    }

    public void ClearCorpse()
    {
        foreach (var corpse in corpseInfos)
            RaiseOutOfView(corpse.playerNum);
        corpseInfos.Clear();
    }

    private void RaiseOutOfView(int playerNum)
    {
        if (playerNum == customPlayerNum || currentSelfPlayerDead)
            return;
        EventManager.Invoke(GameEvent.OnPlayerOutOfView, playerNum);
    }

    public void SetSelfPlayerState(bool dead) => currentSelfPlayerDead = dead;

    public bool IsSelfPlayerDead() => currentSelfPlayerDead;

    public void ClearAllDatas()
    {
        disposable?.Dispose();
        disposable = null;
        ClearCharacterControllers();
        ClearCorpse();
        ClearPlayerInfos();
    }
}
