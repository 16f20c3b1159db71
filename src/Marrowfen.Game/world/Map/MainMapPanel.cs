using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>
/// The whole map as the main-map camera renders it; in sabotage mode an imposter's buttons over each
/// facility and door room.
/// </summary>
public sealed partial class MainMapPanel : UIPage
{
    private RawImage? mainMapRawImg;
    private MyButton? goBackBtn;
    private MyButton? blackBg;
    public MainMapType mainMapType = MainMapType.NORMAL;
    public readonly List<Node> btnSabotages = [];
    public readonly List<Node> btnDoors = [];

    /// <summary>The room names laid over the map once, as the task list names the rooms to go to.</summary>
    public readonly List<(RoomInfo Room, Node Label)> roomNames = [];
    private IDisposable? joystickDispose;
    private IDisposable? _meetingWatch;
    private const float RoomNameWidth = 240;
    private const float RoomNameInset = 30;

    // Half a pill above the room's foot, the lowest it stands whole inside the room.
    private const float RoomNameFoot = 26;
    private readonly Action<bool> _onUrgent;
    private readonly Action _onDoors;

    /// <summary>The facility id of a facility index, as the match scene lists them.</summary>
    public static Func<int, int> FacilityId { get; set; } = index => index + 1;

    public MainMapPanel()
        : base(UIType.Fixed, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.MainMapPanel;
        _onUrgent = OnUrgentStateChanged;
        _onDoors = OnDoorStateChanged;
    }

    public override void Awake(Node go)
    {
        mainMapRawImg = Find<RawImage>("mainMapRawImg");
        goBackBtn = Find<MyButton>("goBackBtn");
        blackBg = Find<MyButton>("blackBg");
        if (mainMapRawImg is not null)
            mainMapRawImg.Texture = MiniMapCtrl.Instance?.mainmapTexture;
    }

    public override void InitEventListener()
    {
        goBackBtn?.AddClick(Close);
        blackBg?.AddClick(Close);
        EventManager.AddListener(GameEvent.OnUrgentStateChanged, _onUrgent);
        EventManager.AddListener(GameEvent.OnDoorStateChanged, _onDoors);
    }

    public override void Refresh()
    {
        if (data is MainMapType type)
            mainMapType = type;
        if (mainMapRawImg is not null)
            mainMapRawImg.Texture = MiniMapCtrl.Instance?.mainmapTexture;
        LayRoomNames();
        if (mainMapType == MainMapType.SABOTAGE)
        {
            LaySabotageButtons();
            LayDoorButtons();
            MoveNamesClearOf(btnSabotages);
            StepNamesOffDoors();
        }
        EventManager.Invoke(GameEvent.HideMiniMapContent);
    }

    /// <summary>A pixel of the main-map texture as a local position on the page.</summary>
    public Vector3 ConvertCameraScreenposToMainMapPos(Vector3 pixel) =>
        MapPoint(mainMapRawImg, pixel, 0);

    internal static Vector3 MapPoint(RawImage? picture, Vector3 pixel, float shiftX)
    {
        var size = picture?.Node.Get<UIRect>() is { } r
            ? new Vector2(r.Rect.Width, r.Rect.Height)
            : Vector2.Zero;
        return new(
            pixel.X / 1024 * size.X - size.X / 2 + shiftX,
            pixel.Y / 512 * size.Y - size.Y / 2 - 80,
            -1
        );
    }

    private Vector3 PlaceOf(Vector3 world) =>
        MiniMapMgr.Instance.GetMainMapCamera() is { } camera
            ? ConvertCameraScreenposToMainMapPos(camera.WorldToScreenPoint(world))
            : Vector3.Zero;

    private Node? Make(string template)
    {
        var node = EngineHost.Current.Templates.Instantiate(template, gameObject);
        node?.SetActive(true);
        return node;
    }

    // The pill hugs its name, so the pills of neighbouring narrow rooms stay apart; a long name takes the
    // full width.
    private static void HugName(Node pill)
    {
        if (pill.FindChild("Text") is not { } text || text.Get<Label>() is not { } caption)
            return;
        var width = Math.Clamp(caption.PreferredWidth + 40, 120, RoomNameWidth);
        pill.R().SizeDelta = pill.R().SizeDelta with { X = width };
        text.R().SizeDelta = text.R().SizeDelta with { X = width - 24 };
    }

    private void LayRoomNames()
    {
        if (roomNames.Count == 0 && gameObject is { } page)
            foreach (var room in EngineHost.Current.Scenes.FindComponents<RoomInfo>())
            {
                var name = GameDataManager.GetRoomName(room.roomId);
                if (string.IsNullOrEmpty(name))
                    continue;
                // A pill, so the name reads on the pale rooms and the dark ones alike.
                var label = Kit.Into(
                    page,
                    Kit.Badge("roomName", name, Tone.Neutral, RoomNameWidth)
                );
                HugName(label);
                foreach (var graphic in label.GetAllInChildren<UIGraphic>())
                    graphic.RaycastTarget = false;
                roomNames.Add((room, label));
            }
        // Each along the top of its room as the camera films the deck this time, clear of the markers in
        // the middle.
        foreach (var (room, label) in roomNames)
            if (EngineObject.Exists(room))
            {
                var (min, max) = room.Bounds;
                var (a, b) = (PlaceOf(min), PlaceOf(max));
                var top = MathF.Max(a.Y, b.Y) - RoomNameInset;
                label.LocalPosition = new Vector3((a.X + b.X) / 2, top, a.Z);
            }
    }

    /// <summary>
    /// A name that a button covers moves to the foot of its room: the middle rooms are too low for both
    /// along the top.
    /// </summary>
    private void MoveNamesClearOf(List<Node> buttons)
    {
        foreach (var (room, label) in roomNames)
        {
            if (!EngineObject.Exists(room) || !buttons.Exists(button => Overlap(button, label)))
                continue;
            var (min, max) = room.Bounds;
            var (a, b) = (PlaceOf(min), PlaceOf(max));
            label.LocalPosition = label.LocalPosition with
            {
                Y = MathF.Min(a.Y, b.Y) + RoomNameFoot,
            };
        }
    }

    /// <summary>
    /// A name under a door button steps just above or below it, on the side where it stood: the button
    /// marks the door's own place, and the low middle rooms hold a name and a button one over the other.
    /// </summary>
    private void StepNamesOffDoors()
    {
        foreach (var (_, label) in roomNames)
        foreach (var button in btnDoors)
        {
            if (!Overlap(button, label))
                continue;
            var clear = (button.R().SizeDelta.Y + label.R().SizeDelta.Y) / 2 + DoorNameGap;
            var side = label.LocalPosition.Y >= button.LocalPosition.Y ? 1 : -1;
            label.LocalPosition = label.LocalPosition with
            {
                Y = button.LocalPosition.Y + side * clear,
            };
        }
    }

    private const float DoorNameGap = 4;

    internal static bool Overlap(Node a, Node b)
    {
        if (a.Get<UIRect>() is not { } ra || b.Get<UIRect>() is not { } rb)
            return false;
        var gap = a.LocalPosition - b.LocalPosition;
        return MathF.Abs(gap.X) < (ra.SizeDelta.X + rb.SizeDelta.X) / 2
            && MathF.Abs(gap.Y) < (ra.SizeDelta.Y + rb.SizeDelta.Y) / 2;
    }

    private void LaySabotageButtons()
    {
        var record = FacilitiesManager.Instance.sabotagedFacility;
        var mgr = MiniMapMgr.Instance;
        for (var i = 0; i < mgr.GetFacilitiesCount(); i++)
        {
            if (Make(UIPrefabPath.MainMapPanelBtnSabotagePrefab) is not { } button)
                continue;
            button.LocalPosition = PlaceOf(mgr.GetFacilityPos(i));
            var item = button.Get<SabotageBtnItem>()!;
            item.SetFacilityId(FacilityId(i));
            item.SetSabotageInfo(record);
            btnSabotages.Add(button);
        }
    }

    private void LayDoorButtons()
    {
        if (DoorsManager.Instance is not { DoorList.Length: > 0 } doors)
            return;
        foreach (var room in doors.DoorList)
        {
            if (!doors.doorDataList.TryGetValue(room.DoorRoomID, out var doorData))
                continue;
            if (Make(UIPrefabPath.MainMapPanelBtnControlDoorPrefab) is not { } button)
                continue;
            button.LocalPosition = PlaceOf(room.doorPos?.Position ?? room.Node.Position);
            var item = button.Get<ControlDoorBtnItem>()!;
            item.SetRoomId(room.bindRoom?.roomId ?? 0);
            item.SetDoorInfo(doorData);
            btnDoors.Add(button);
        }
    }

    private void OnUrgentStateChanged(bool ongoing)
    {
        foreach (var button in btnSabotages)
            button
                .Get<SabotageBtnItem>()
                ?.SetSabotageInfo(FacilitiesManager.Instance.sabotagedFacility);
        foreach (var button in btnDoors)
            button.Get<ControlDoorBtnItem>()?.SetAvalible(!ongoing);
    }

    private void OnDoorStateChanged()
    {
        var doors = DoorsManager.Instance;
        foreach (var button in btnDoors)
        {
            if (button.Get<ControlDoorBtnItem>() is not { } item || doors is null)
                continue;
            var id = doors.GetControlDoorIdByBindRoom(item.roomID);
            item.SetDoorInfo(doors.doorDataList.GetValueOrDefault(id));
        }
        var closed = doors?.HasDoorClosed() ?? false;
        foreach (var button in btnSabotages)
            button.Get<SabotageBtnItem>()?.SetAvalible(!closed);
    }

    private void Close()
    {
        Hide();
        if (MapMeeting.Current() == 0)
            EventManager.Invoke(GameEvent.ShowMiniMapContent);
    }

    public override void Active()
    {
        base.Active();
        WatchForMeeting();
    }

    /// <summary>
    /// A map opened on deck closes when a meeting is called: its sabotage and door buttons do nothing there,
    /// and it would stand over the meeting until the player found its close button. A map opened from the
    /// meeting's own button stays.
    /// </summary>
    private void WatchForMeeting()
    {
        _meetingWatch?.Dispose();
        var openedInMeeting = MapMeeting.Current() != 0;
        _meetingWatch = MapMeeting
            .Observe()
            .Subscribe(state =>
            {
                if (state != 0 && !openedInMeeting && isActive())
                    Close();
            });
    }

    public override void Hide()
    {
        foreach (var button in btnSabotages)
        {
            button.Get<SabotageBtnItem>()?.OnUIDestory();
            button.Destroy();
        }
        btnSabotages.Clear();
        foreach (var button in btnDoors)
        {
            button.Get<ControlDoorBtnItem>()?.OnUIDestory();
            button.Destroy();
        }
        btnDoors.Clear();
        EventManager.Invoke(GameEvent.HideMainMapPanel);
        base.Hide();
        joystickDispose?.Dispose();
        joystickDispose = null;
        _meetingWatch?.Dispose();
        _meetingWatch = null;
    }

    public override void UIOnDestroy()
    {
        EventManager.RemoveListener(GameEvent.OnUrgentStateChanged, _onUrgent);
        EventManager.RemoveListener(GameEvent.OnDoorStateChanged, _onDoors);
        base.UIOnDestroy();
    }

    /// <summary>Asks the server to sabotage facility 1 for the local player.</summary>
    public void Sabotage() => GameApi.RequestSabotage(GameStateManager.Instance.GetPlayerNum(), 1);
}
