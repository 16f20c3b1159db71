/*
 * Carries vent use between the local player and the server. The enter, move and cancel events end
 * in Request, which sends the vent and the character's place but changes no local state. State
 * changes when the server's push reaches OnPlayerUseVentMsg, which treats the local player and
 * others differently and moves the characters. VentMgr holds the shared state, with _curVentId at
 * -1 while the local player is in no vent. OnGameLoaded and OnGameUnloaded bracket the time in
 * which events are heard.
 */
using Marrowfen.Engine;
using R3;

namespace Marrowfen;

/// <summary>Turns the vent events of the HUD and arrows into requests, and the server's vent pushes into jumps.</summary>
public sealed class VentCtrl : Singleton<VentCtrl>
{
    /// <summary>The linked vents' arrows appear this long after landing in a vent.</summary>
    private static readonly TimeSpan ArrowDelay = TimeSpan.FromSeconds(0.4);

    private VentMgr _mgr = null!;
    /// <summary>
    /// The pending arrow timer of the local player's last landing.
    /// </summary>
    private IDisposable? disposable;
    /// <summary>
    /// The handlers are kept in fields so that adding and removing use the same delegates.
    /// </summary>
    private readonly Action<VentItem> _enter;
    private readonly Action<VentItem> _move;
    private readonly Action _cancel;
    private readonly Action<int, int, bool> _push;
    private bool _subscribed;

    private VentCtrl()
    {
        _enter = SendEnterVentMsg;
        _move = SendVentMsg;
        _cancel = SendCancelVentMsg;
        _push = OnPlayerUseVentMsg;
    }

    protected override void InitSingleton() => _mgr = VentMgr.Instance;

    /// <summary>The local player's character in the match scene, if any.</summary>
    public static Func<BaseCharaterController?> LocalCharacter { get; set; } =
        () => GamingManager.Existing?.playerController;

    private static BaseCharaterController? Local => LocalCharacter();

    public void OnGameLoaded()
    {
        // A repeated load must not register the handlers twice, or each click would send two
        // requests.
        if (_subscribed)
            return;
        _subscribed = true;
        EventManager.AddListener(GameEvent.OnEnterVent, _enter);
        EventManager.AddListener(GameEvent.OnVent, _move);
        EventManager.AddListener(GameEvent.OnCancelVent, _cancel);
        EventManager.AddListener(Message.PlayerUseVentMsg, _push);
    }

    public void OnGameUnloaded()
    {
        _mgr.OnGameSceneUnloaded();
        if (_subscribed)
        {
            _subscribed = false;
            EventManager.RemoveListener(GameEvent.OnEnterVent, _enter);
            EventManager.RemoveListener(GameEvent.OnVent, _move);
            EventManager.RemoveListener(GameEvent.OnCancelVent, _cancel);
            EventManager.RemoveListener(Message.PlayerUseVentMsg, _push);
        }
        // A timer left running would ask for arrows after the scene is gone.
        disposable?.Dispose();
        disposable = null;
    }

    public void SendEnterVentMsg(VentItem vent) => Request(vent.ventId, jumpIn: true);

    /// <summary>
    /// Moving on is the same request as entering, with the linked vent's id; the server's push then
    /// performs the jump.
    /// </summary>
    public void SendVentMsg(VentItem vent) => Request(vent.ventId, jumpIn: true);

    public void SendCancelVentMsg()
    {
        // With no current vent there is nothing to leave, so no request goes out.
        if (_mgr._curVentId == -1)
            return;
        Request(_mgr._curVentId, jumpIn: false);
    }

    /// <summary>
    /// Sends whole numbers: position and heading are multiplied by their scale and cut toward zero,
    /// so with a scale of 100 a coordinate of 1.239 would travel as 123. Without a local character
    /// nothing is sent.
    /// </summary>
    private static void Request(int ventId, bool jumpIn)
    {
        if (Local is not { } me)
            return;
        var p = me.Node.Position;
        GameApi.RequestUseVent(
            GameStateManager.Instance.GetPlayerNum(),
            ventId,
            jumpIn,
            (int)(p.X * GameConst.positionScaleConst),
            (int)(p.Z * GameConst.positionScaleConst),
            (int)(me.Node.EulerAngles.Y * GameConst.rotationScaleConst)
        );
    }

    /// <summary>
    /// Splits into four cases: the local player or another, jumping in or out. Another player's
    /// jump is played just when CheckCanShowVentAnim allows it, while the local player's state
    /// follows the push regardless of that test.
    /// </summary>
    public void OnPlayerUseVentMsg(int playerNum, int ventId, bool jumpIn)
    {
        if (!NetWorkDataManager.Instance.IsInGameScene())
            return;
        var local = playerNum == GameStateManager.Instance.GetPlayerNum();
        if (jumpIn && local)
        {
            // A repeated push for the current vent is dropped, so it neither replays the jump nor
            // restarts the arrow timer.
            if (
                ventId == _mgr._curVentId
                || _mgr.GetVentItemByVentId(ventId) is not { } vent
                || Local is not { } me
            )
                return;
            OnEnterVentResqMsg(vent, me);
            me.Vent();
            // Set last, once the vent and character are known to exist; an early return leaves the
            // old id, and a later push can still succeed.
            _mgr._curVentId = ventId;
        }
        else if (jumpIn)
        {
            if (
                !_mgr.CheckCanShowVentAnim(playerNum)
                || _mgr.GetVentItemByVentId(ventId) is not { } vent
            )
                return;
            if (
                GameStateManager.Instance.GetCharacterControllerById(playerNum)
                is not BaseCharaterController other
            )
                return;
            OnEnterVentResqMsg(vent, other);
            other.Vent();
        }
        else if (local)
        {
            // Ignores a leave push when the local player is already out.
            if (_mgr._curVentId == -1)
                return;
            OnCancelVentResqMsg();
            Local?.CancelVent();
            _mgr._curVentId = -1;
        }
        else if (_mgr.CheckCanShowVentAnim(playerNum))
        {
            (
                GameStateManager.Instance.GetCharacterControllerById(playerNum)
                as BaseCharaterController
            )?.CancelVent();
        }
    }

    /// <summary>
    /// Places a character on the vent. Only the local player's landing starts its arrow timer: another
    /// player's jump seen meanwhile must not cancel it, or the imposter would sit in a vent without arrows.
    /// </summary>
    public void OnEnterVentResqMsg(VentItem vent, BaseCharaterController character)
    {
        if (character == Local)
        {
            // Hopping on within the delay replaces the timer, so the arrows shown belong to the
            // latest vent.
            disposable?.Dispose();
            disposable = Observable
                .Timer(ArrowDelay)
                .Subscribe(_ => EventManager.Invoke(GameEvent.ShowVentArrowTipPanel, vent));
            JoyStickEnable(false);
        }
        var p = character.Node.Position;
        // Takes X and Z from the vent and keeps the character's own height.
        character.Node.Position = new(vent.Node.Position.X, p.Y, vent.Node.Position.Z);
    }

    public void OnCancelVentResqMsg()
    {
        EventManager.Invoke(GameEvent.HideVentArrowTipPanel);
        // Leaving before the 0.4 seconds are over must also cancel the pending arrows, or they
        // would appear after the exit.
        disposable?.Dispose();
        disposable = null;
    }

    /// <summary>Switches the HUD's stick, when its page is open.</summary>
    public static Action<bool> JoyStickEnable { get; set; } =
        enable =>
        {
            if (Brimlet.UI.UIPage.GetPage<JoyStickPanel>() is { } page && page.isActive())
                page.SetJoyStickEnable(enable);
        };
}
