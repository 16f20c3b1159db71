/*
 * Runs one facility's sabotage button: its fill, whether it can be pressed, and its countdown
 * text. SetSabotageInfo picks one of three states from the sabotage record: blocked, cooling down
 * or ready. Cooling down subscribes CountDown to every frame until the time is up,
 * SetAvalible(false) is called or the cell is destroyed. Times are server milliseconds, while the
 * cool-down is compared in seconds. A press goes through Sabotage, which raises an event and sends
 * the request but leaves the button's look alone.
 */
using System.Globalization;
using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>A facility's button on the main map in sabotage mode, with the sabotage cool-down in server time.</summary>
public sealed class SabotageBtnItem : CellBase
{
    /// <summary>
    /// Width of the fill and its full height: 100 covers the button, 0 leaves it clear.
    /// </summary>
    public const float FillSize = 100;

    /// <summary>
    /// 0 means no facility is set, and Sabotage then ignores the press.
    /// </summary>
    public int facilityId;
    public MyButton? btnFacility;
    public UIRect? fillLength;
    public MyText? txtCountDown;
    public long lastSabotageTimeStamp;
    /// <summary>
    /// Set only while the countdown runs, so that a repeated SetSabotageInfo does not subscribe
    /// twice.
    /// </summary>
    private IDisposable? disposable;

    public static Func<long> ServerNow { get; set; } = NetworkManager.GetServerTimeStamp;

    protected override void OnCreated()
    {
        btnFacility = Node.Get<MyButton>();
        fillLength = Find<UIRect>("fill");
        txtCountDown = Find<MyText>("txtCountDown");
        btnFacility?.AddClick(Sabotage);
    }

    protected override void OnDestroyed() => OnUIDestory();

    public void SetFacilityId(int id)
    {
        facilityId = id;
        // The mask carries a picture of its own; the facility's icon is the one inside it, clear until now.
        if (
            Node.FindDescendant("icon")?.Get<Image>() is { } icon
            && SpriteUtil.GetTaskSprites(
                "urgent_mission_" + id.ToString(CultureInfo.InvariantCulture)
            )
                is { } sprite
        )
        {
            icon.Sprite = sprite;
            icon.Color = Color.White;
        }
    }

    /// <summary>
    /// Whole seconds from a property in milliseconds, rounded down: 25500 gives 25. A missing
    /// property gives 0, which means no cool-down.
    /// </summary>
    private static long CoolSeconds() =>
        (long)(
            RoomMgr.Instance.GetRoomPropDataByType(RoomPropType.DestructCoolDown)?.propValue ?? 0
        ) / 1000;

    public void SetSabotageInfo(SabotagedFacilityInfo? record)
    {
        if (record is null)
            return;
        // A sabotage in progress or a closed door blocks the button whatever the cool-down says.
        if (record.ongoing || DoorsManager.Instance?.HasDoorClosed() == true)
        {
            SetFill(FillSize);
            btnFacility?.SetInteractable(false);
            return;
        }
        lastSabotageTimeStamp = record.repaireTimeStamp;
        // Kept in 64 bits: a first sabotage's repair time is 0, far enough back to wrap a 32-bit difference.
        var elapsed = (ServerNow() - lastSabotageTimeStamp) / 1000;
        if (elapsed < CoolSeconds())
        {
            disposable ??= Observable.EveryUpdate().Subscribe(_ => CountDown());
            btnFacility?.SetInteractable(false);
            return;
        }
        SetFill(0);
        btnFacility?.SetInteractable(true);
        txtCountDown?.Node.SetActive(false);
    }

    /// <summary>
    /// Redraws from the server clock on each tick instead of counting frames, so no error builds
    /// up. With a cool-down of 30 seconds and 12 elapsed, the fill is 18 / 30 * 100 = 60 and the
    /// text is made from 18. A zero cool-down skips the division.
    /// </summary>
    public void CountDown()
    {
        var cool = CoolSeconds();
        var e = (ServerNow() - lastSabotageTimeStamp) / 1000.0;
        SetFill(cool > 0 ? (float)((cool - e) / cool * FillSize) : 0);
        if (e >= cool)
        {
            btnFacility?.SetInteractable(true);
            txtCountDown?.Node.SetActive(false);
            StopCountDown();
            return;
        }
        if (txtCountDown is null)
            return;
        txtCountDown.text = SecondsText.Of((long)Math.Floor(cool - e));
        txtCountDown.Node.SetActive(true);
    }

    public void SetAvalible(bool enable)
    {
        if (enable)
        {
            SetSabotageInfo(FacilitiesManager.Instance.sabotagedFacility);
            return;
        }
        // The countdown stops first, or its next tick would overwrite the full fill.
        StopCountDown();
        SetFill(FillSize);
        btnFacility?.SetInteractable(false);
    }

    public void Sabotage()
    {
        if (facilityId == 0)
            return;
        Logger.LogWarning("Sabotage", "破坏设备id:{0}", facilityId);
        EventManager.Invoke(GameEvent.OnSabatageFacility, facilityId);
        GameApi.RequestSabotage(GameStateManager.Instance.GetPlayerNum(), facilityId);
    }

    public void OnUIDestory() => StopCountDown();

    public void RemoveListener() { }

    private void StopCountDown()
    {
        disposable?.Dispose();
        // Clearing the field lets the next cool-down subscribe again.
        disposable = null;
    }

    private void SetFill(float height)
    {
        if (fillLength is not null)
            fillLength.SizeDelta = new(FillSize, Math.Max(height, 0));
    }
}
