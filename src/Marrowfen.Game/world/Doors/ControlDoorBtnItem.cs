using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine.UI;
using R3;

namespace Marrowfen;

/// <summary>A door room's button on the main map in sabotage mode, with its cool-down in server time.</summary>
public sealed class ControlDoorBtnItem : CellBase
{
    /// <summary>Edge of the cool-down overlay.</summary>
    public const float FillSize = 70;

    public int roomID;
    public MyButton? btnClick;
    public UIRect? fillLength;
    public MyText? txtCountDown;
    public long lastCloseTime;
    public long canControlTime;
    public float coolDownSeconds;
    public float restCoolDown;
    private IDisposable? disposable;

    /// <summary>The server clock; a test may step its own.</summary>
    public static Func<long> ServerNow { get; set; } = NetworkManager.GetServerTimeStamp;

    protected override void OnCreated()
    {
        btnClick = Node.Get<MyButton>();
        fillLength = Find<UIRect>("fill");
        txtCountDown = Find<MyText>("txtCountDown");
        btnClick?.AddClick(CloseDoor);
    }

    protected override void OnDestroyed() => OnUIDestory();

    public void SetRoomId(int id) => roomID = id;

    public int GetRoomID() => roomID;

    /// <summary>
    /// Milliseconds until the room may be closed again. Kept in 64 bits: a room never closed has a time of
    /// 0, and cutting that difference to 32 bits could wrap and lock the button for weeks.
    /// </summary>
    public static long MillisLeft(long canControl, long now) => canControl - now;

    public void SetDoorInfo(DoorData? data)
    {
        if (data is null)
            return;
        if (!data.open || FacilitiesManager.Instance.IsSabotageOngoing())
        {
            SetFill(FillSize);
            btnClick?.SetInteractable(false);
            return;
        }
        lastCloseTime = data.operatorTime;
        canControlTime = data.canControlTime;
        coolDownSeconds =
            (RoomMgr.Instance.GetRoomPropDataByType(RoomPropType.CloseDoorCoolDown)?.propValue ?? 0)
            / 1000;
        var d = MillisLeft(canControlTime, ServerNow());
        restCoolDown = d / 1000;
        if (d >= 1000)
        {
            disposable ??= Observable.EveryUpdate().Subscribe(_ => CountDown());
            btnClick?.SetInteractable(false);
        }
        else
        {
            SetFill(0);
            btnClick?.SetInteractable(true);
            txtCountDown?.Node.SetActive(false);
        }
    }

    /// <summary>One frame of the countdown: "0" shows for the last second and the first after the allowed time.</summary>
    public void CountDown()
    {
        var d = MillisLeft(canControlTime, ServerNow());
        restCoolDown = d / 1000;
        if (d >= -999)
        {
            SetFill(coolDownSeconds > 0 ? restCoolDown / coolDownSeconds * FillSize : 0);
            if (txtCountDown is not null)
            {
                txtCountDown.text = SecondsText.Of((long)restCoolDown);
                txtCountDown.Node.SetActive(true);
            }
            return;
        }
        txtCountDown?.Node.SetActive(false);
        btnClick?.SetInteractable(true);
        StopCountDown();
    }

    public void SetAvalible(bool enable)
    {
        if (enable)
        {
            SetDoorInfo(DoorsManager.Instance?.GetDoorDataByRoomID(roomID));
            return;
        }
        StopCountDown();
        SetFill(FillSize);
        btnClick?.SetInteractable(false);
        txtCountDown?.Node.SetActive(false);
    }

    public void CloseDoor()
    {
        if (roomID == 0)
            return;
        Logger.LogInfo("Doors", "关门:房间号{0}", roomID);
        var doorId = DoorsManager.Instance?.GetControlDoorIdByBindRoom(roomID) ?? -1;
        GameApi.RequestControlDoor(GameStateManager.Instance.GetPlayerNum(), doorId);
    }

    public void OnUIDestory() => StopCountDown();

    public void RemoveListener() { }

    private void StopCountDown()
    {
        disposable?.Dispose();
        disposable = null;
    }

    private void SetFill(float height)
    {
        if (fillLength is not null)
            fillLength.SizeDelta = new(FillSize, height);
    }
}
