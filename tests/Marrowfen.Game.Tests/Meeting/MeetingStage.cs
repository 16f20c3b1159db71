/*
 * Sets up and tears down the world a meeting test needs. The constructor loads a one-canvas scene,
 * registers the meeting module, points new pages at Root, seats the players and creates the
 * controllers that answer the events tests raise. Chosen events are recorded in Raised, which
 * Count searches, and Run moves the engine's clock. Much of the state is static, so use one stage
 * at a time and dispose it before building the next.
 */
using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests.Meetings;

/// <summary>
/// A headless module with the meeting's templates, a canvas the pages stand on and the shipped content, with
/// ten seated players (imposters 3 and 7). Tests step its clock by hand.
/// </summary>
internal sealed class MeetingStage : IDisposable
{
    public EngineHost Host { get; } = new(Devices.Headless);
    public Node Root { get; }
    public List<(string Name, object? Arg)> Raised { get; } = [];
    private readonly List<Action> _unsubscribe = [];
    private readonly DiscussCtrl _discuss;
    private readonly MeetingBtnCtrl _button;
    private readonly GameOverReasonCtrl _reason;
    private readonly ChatCtrl _chat;
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the fields below hold the
    /// hooks as they were before the module is registered or a test replaces them.
    /// </summary>
    private readonly Action<long, Action<RewardData?>, Action<int, string>> _reward =
        MeetingHooks.GetGameReward;
    private readonly Action<string, string, Action?, Action?> _report = MeetingHooks.Report;
    private readonly Action<List<RewardEntity>> _save = MeetingHooks.SaveReward;
    private readonly Func<bool> _sabotage = MeetingHooks.IsSabotageOngoing;
    private readonly Func<bool> _idle = MeetingHooks.IsIdlePromptShown;
    private readonly Func<(long Rid, long StartTime)> _game = global::Game
        .NetWork
        .Logic
        .Api
        .HttpApi
        .CurrentGame;
    private readonly Action<string, float> _sound = UIPage.SoundPlayer;

    public MeetingStage(int me = 4, string scene = "Test", Action? build = null)
    {
        Host.Assets = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "content"));
        Host.UI.ScreenSize = new(2048, 946);
        // Filled by the scene's callback, so Root can be assigned only after Load and the first
        // Step. The build action runs inside that callback, before Root is set and before the
        // meeting module is registered.
        Node? root = null;
        Host.Scenes.Register(
            scene,
            _ =>
            {
                var canvas = new Node("Canvas").Add<Canvas>();
                canvas.Fit(new(2048, 946));
                root = new Node("Root", canvas.Node);
                root.Add<UIRect>().Stretch();
                build?.Invoke();
            }
        );
        Host.Scenes.Load(scene);
        Host.Step();
        Root = root!;
        UIPage.ClearAllPage();
        MeetingModule.Register(Host);
        UIPage.AttachOverride = Root;
        UIPage.SoundPlayer = (_, _) => { };
        MeetingGallery.Seat(me);
        // The manager outlives a stage, so state from an earlier meeting is cleared before a
        // controller is attached to it.
        DiscussMgr.Instance.OnCloseGame();
        _discuss = new DiscussCtrl(DiscussMgr.Instance);
        _button = new MeetingBtnCtrl(MeetingBtnMgr.Instance);
        _reason = new GameOverReasonCtrl(GameOverReasonMgr.Instance);
        _chat = new ChatCtrl(ChatMgr.Instance);
        // Only events listed here and below reach Raised. Count gives 0 for any other name, so add
        // the name before asserting that an event did not happen.
        foreach (
            var name in new[]
            {
                GameEvent.HideGuidePanel,
                GameEvent.OnGameOver,
                GameEvent.OnDiscussStateOver,
                GameEvent.HideDiscussPanel,
                GameEvent.MuteMic,
            }
        )
            Listen(name);
        foreach (var name in new[] { GameEvent.OnTriggerGuide, GameEvent.OnUserBeExiled })
            Listen<int>(name);
        Listen<string>(GameEvent.ShowToast);
    }

    private void Listen(string name)
    {
        Action heard = () => Raised.Add((name, null));
        // The same delegate is kept for the removal, since a new lambda would not match the one
        // added.
        EventManager.AddListener(name, heard);
        _unsubscribe.Add(() => EventManager.RemoveListener(name, heard));
    }

    private void Listen<T>(string name)
    {
        Action<T> heard = arg => Raised.Add((name, arg));
        EventManager.AddListener(name, heard);
        _unsubscribe.Add(() => EventManager.RemoveListener(name, heard));
    }

    /// <summary>
    /// A null arg matches every raise of the name, whatever it carried.
    /// </summary>
    public int Count(string name, object? arg = null) =>
        Raised.Count(r => r.Name == name && (arg is null || Equals(r.Arg, arg)));

    public void Run(float seconds) => Host.RunFor(seconds);

    public void Dispose()
    {
        // Listening stops first, so events raised while closing down are not recorded.
        foreach (var undo in _unsubscribe)
            undo();
        // A meeting left open would stop the next test's players from walking.
        DiscussMgr.Instance.OnCloseGame();
        MeetingHooks.GetGameReward = _reward;
        MeetingHooks.Report = _report;
        MeetingHooks.SaveReward = _save;
        MeetingHooks.IsSabotageOngoing = _sabotage;
        MeetingHooks.IsIdlePromptShown = _idle;
        global::Game.NetWork.Logic.Api.HttpApi.CurrentGame = _game;
        UIPage.SoundPlayer = _sound;
        _discuss.OnCloseGame();
        _button.OnCloseGame();
        _reason.OnCloseGame();
        _chat.OnCloseGame();
        UIPage.AttachOverride = null;
        // Pages are dropped while the host that owns their nodes still exists.
        UIPage.ClearAllPage();
        Host.Dispose();
    }
}
