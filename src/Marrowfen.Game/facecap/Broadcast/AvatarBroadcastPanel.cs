/*
 * Connects the broadcast controls to a BroadcastSceneController. InitEventListener attaches the
 * clicks, and Refresh takes the controller from the page data; the handlers read the field when
 * clicked, so they may be attached first. The role itself lives in the scene's Connecter, while
 * the panel keeps only the replay flag, and ShowCaptions redraws the buttons from both.
 */
using System.Globalization;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.FaceCap;

/// <summary>
/// The broadcast scene's controls: join the room, send this player's face or follow another player's,
/// replay it, stop sending, and leave.
/// </summary>
public sealed partial class AvatarBroadcastPanel : UIPage
{
    public const string TitleTextId = "18004";
    public const string MyFaceTextId = "18005";
    public const string TheirFaceTextId = "18006";
    public const string MyIdTextId = "18007";
    public const string TheirIdTextId = "18008";
    public const string FollowTextId = "18009";
    public const string SendFaceTextId = "18010";
    public const string WatchTextId = "18011";
    public const string StartReplayTextId = "18012";
    public const string StopReplayTextId = "18013";
    public const string StopSendingTextId = "18014";
    /// <summary>
    /// This id and NoDriveTextId go through int.Parse for the toast, so they must stay plain
    /// digits.
    /// </summary>
    public const string NoServerTextId = "18015";
    public const string NoDriveTextId = "18016";

    private BroadcastSceneController? _scene;
    private InputField? _followed;
    private bool _replaying;

    public AvatarBroadcastPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.None) =>
        uiPath = UIPath.AvatarBroadcastPanel;

    public override void Awake(Node go) => _followed = Find<InputField>("inputSender");

    public override void InitEventListener()
    {
        Find<MyButton>("btnConnect")
            ?.AddClick(() =>
                _scene?.Connect(ok =>
                {
                    if (!ok)
                        ToastCtrl.ShowToast(
                            int.Parse(NoServerTextId, CultureInfo.InvariantCulture)
                        );
                })
            );
        Find<MyButton>("btnFollow")?.AddClick(() => _scene?.SetSending(false, Followed()));
        Find<MyButton>("btnRole")?.AddClick(ToggleRole);
        Find<MyButton>("btnReplay")
            ?.AddClick(() =>
            {
                _replaying = !_replaying;
                _scene?.SetReplay(_replaying);
                ShowCaptions();
            });
        Find<MyButton>("btnCloseDrive")?.AddClick(() => _scene?.StopFace());
        Find<MyButton>("btnClose")?.AddClick(() => SceneUtil.Instance.LoadScene(SceneDef.HomePage));
    }

    public override void Refresh()
    {
        _scene = m_data as BroadcastSceneController;
        // The connecter is given the button's node, which is why ShowCaptions fills that caption
        // only when it is blank.
        if (_scene is not null)
            _scene.Connecter.sendButton = Find("btnConnect");
        Find<MyText>("myId")
            ?.SetText(
                MyIdTextId,
                BroadcastSceneController.BroadcastUid()?.ToString(CultureInfo.InvariantCulture)
                    ?? "-"
            );
        ShowCaptions();
    }

    /// <summary>
    /// NumberStyles.None takes digits only: "12" gives 12, while "-5", " 12", an empty field and
    /// the too large "9999999999" all give 0.
    /// </summary>
    private int Followed() =>
        int.TryParse(_followed?.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var uid)
            ? uid
            : 0;

    private void ToggleRole()
    {
        if (_scene is null)
            return;
        // Asks for the opposite of the current role. The captions are then drawn from isSend
        // again, not from this wish, so a refused change does not show as done.
        var send = !_scene.Connecter.isSend;
        if (!_scene.SetSending(send, Followed()))
            ToastCtrl.ShowToast(int.Parse(NoDriveTextId, CultureInfo.InvariantCulture));
        ShowCaptions();
    }

    private void ShowCaptions()
    {
        var sending = _scene?.Connecter.isSend ?? false;
        // The caption names what the next press does, so a sender sees the watch text.
        Caption("btnRole", sending ? WatchTextId : SendFaceTextId);
        Caption("btnReplay", _replaying ? StopReplayTextId : StartReplayTextId);
        Caption("btnFollow", FollowTextId);
        Caption("btnCloseDrive", StopSendingTextId);
        if (Find<MyButton>("btnCloseDrive") is { } stop)
            stop.Interactable = sending;
        Caption(
            "btnConnect",
            sending ? UDPConnecter.StartSendingTextId : UDPConnecter.StartReceivingTextId,
            onlyIfEmpty: true
        );
    }

    private void Caption(string button, string id, bool onlyIfEmpty = false)
    {
        // A missing button or text child is skipped without an error.
        if (Find(button)?.FindChild("Text")?.Get<MyText>() is not { } text)
            return;
        if (!onlyIfEmpty || string.IsNullOrEmpty(text.Node.Get<Label>()?.Text))
            text.SetText(id);
    }
}
