/*
 * Drives the refused enter-game from request to button press, with a real module talking to a
 * local server. InitializeAsync loads a scene, builds the alert controller and adds two listeners;
 * DisposeAsync takes all of that down again, because pages and events are static and outlive a
 * test. The listeners fill _shown and _forcedExits, which the waits and asserts read. Each test
 * begins with EnterTheMissingRoom, which returns once the alert is up, and then presses one of its
 * buttons.
 */
using Brimlet.UI;
using Game.NetWork;
using UnityCallNative;

namespace Marrowfen.Game.Tests.Session;

/// <summary>
/// The system alert after the local game server refuses an enter-game, pressed as a player would: Retry asks
/// the server again, Exit game leaves the game on the server and goes home with everything cleared.
/// </summary>
[Collection(nameof(Ui.LanguageCollection))]
public sealed class RefusedEnterTests : IAsyncLifetime
{
    // No room has this id, so the server refuses to let anyone in.
    private const long MissingRoom = 424242;

    private readonly LocalGameServer _server = new();
    private ModuleUnderTest _module = null!;
    private SystemPanelCtrl _alerts = null!;
    private readonly List<string> _shown = [];
    private int _forcedExits;
    /// <summary>
    /// Held in fields so that DisposeAsync hands RemoveListener the same delegates that were added.
    /// </summary>
    private Action<string> _onAlert = null!;
    private Action _onForced = null!;

    public Task InitializeAsync()
    {
        _module = new ModuleUnderTest();
        UIPage.ClearAllPage();
        UIPage.SoundPlayer = (_, _) => { };
        UiLayouts.Register(_module.Host.Templates);
        _module.Host.Scenes.Register("deck", _ => { });
        _module.Host.Scenes.Load("deck");
        _module.Host.Step();
        _alerts = new SystemPanelCtrl(SystemPanelMgr.Instance);
        SystemPanelMgr.Instance.SetTip(new SystemPanelData());
        _onAlert = _shown.Add;
        _onForced = () => _forcedExits++;
        EventManager.AddListener(GameEvent.ShowSystemAlertPanel, _onAlert);
        EventManager.AddListener(GameEvent.OnForceExitGame, _onForced);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        EventManager.RemoveListener(GameEvent.ShowSystemAlertPanel, _onAlert);
        EventManager.RemoveListener(GameEvent.OnForceExitGame, _onForced);
        _alerts.OnCloseGame();
        UIPage.ClearAllPage();
        UIPage.SoundPlayer = UIPage.PlayThroughSoundService;
        _module.Dispose();
        await _server.DisposeAsync();
    }

    private SystemAlertPanel Alert => UIPage.GetPage<SystemAlertPanel>()!;

    private MyButton Button(string name) =>
        Alert.gameObject!.FindDescendant(name)!.Get<MyButton>()!;

    /// <summary>
    /// The count is cumulative and compared exactly, so the refusal after one retry is number 2.
    /// Alert can still be null here in spite of its null-forgiving operator; the property pattern
    /// then fails and pumping goes on.
    /// </summary>
    private void Refused(int alerts) =>
        _module.PumpUntil(
            () => _shown.Count == alerts && Alert is { isActived: true },
            $"refusal {alerts} on the alert"
        );

    private void EnterTheMissingRoom()
    {
        GameManager.EnterGame(
            new EnterGameInfo
            {
                game_type = GameType.Marrowfen,
                game_info = _server.GameInfo(MissingRoom),
            }
        );
        Refused(1);
        Assert.Contains(MissingRoom.ToString(), _shown[0]);
    }

    [Fact]
    public void Retry_asks_the_server_again_and_is_refused_again()
    {
        EnterTheMissingRoom();
        Assert.True(Button("btnRetry").Node.ActiveSelf);

        Button("btnRetry").Click();
        // The alert has to be down before the next wait, so that an active one there can only have
        // been shown anew.
        Assert.False(Alert.isActived);
        Refused(2);
        Assert.False(NetworkManager.IsEnterGameSuccess);
    }

    [Fact]
    public void Exit_game_leaves_on_the_server_once_however_often_pressed_and_goes_home_cleared()
    {
        EnterTheMissingRoom();
        var exit = Button("btnExitGame");
        exit.Click();
        exit.Click();
        _module.PumpUntil(() => _module.HomeVisits > 0, "the way home");
        // A second request would have come back too and led home a second time.
        _module.Frames(1);

        Assert.Equal((1, 1), (_module.HomeVisits, _forcedExits));
        Assert.False(Alert.isActived);
        // Holds both for a game server without a connection and for no game server at all.
        Assert.Null(NetworkManager.GameServer?.Connection);
        Assert.Empty(RoomMgr.Instance.GetAllPlayerInfoData()!);
        Assert.Null(_module.Data.GetGameInfo());
        Assert.False(_module.Data.IsInWaitingRoom());
    }
}
