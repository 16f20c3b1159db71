/*
 * Shows on a map how many players stand in each room, by turning on that many child nodes of the
 * room's counter. Awake finds the widgets and InitRoomPoints creates the counters; Refresh then
 * starts a timer whose Tick runs Count, which fills playerInRoomCount, and Display, which draws
 * from it. Both dictionaries are keyed by roomId. canDoTask gates the counting and is set by
 * Refresh and by the OnCanNotDoTask event. UIOnDestroy ends both the timer and the event
 * subscription.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>The thermal map: every 1.5 s a head count per room, placed at the room on the map.</summary>
public sealed partial class ThemalImagingPanel : UIPage
{
    private Node? mainMapimg;
    private Node? canNotDoTaskImg;
    private RawImage? mainMapRawImg;
    private MyButton? goBackBtn;
    private MyButton? blackBg;
    private IDisposable? m_disposable;
    /// <summary>
    /// Counter node by roomId. Count skips a room that has no entry here.
    /// </summary>
    public readonly Dictionary<int, Node> playerCountDetails = [];
    public readonly Dictionary<int, int> playerInRoomCount = [];
    public bool canDoTask = true;
    /// <summary>
    /// Held in a field so that the delegate given to AddListener is the one later given to
    /// RemoveListener.
    /// </summary>
    private readonly Action<bool> _onCanDoTask;
    private List<RoomInfo> _rooms = [];

    /// <summary>Whether tasks may be done now (no sabotage blocks them).</summary>
    public static Func<bool> CanDoTask { get; set; } =
        Seam.Unjoined<Func<bool>>(nameof(ThemalImagingPanel), () => true);

    /// <summary>The match scene's room volumes.</summary>
    public static Func<IReadOnlyList<RoomInfo>?> Rooms { get; set; } =
        () => EngineHost.Current.Scenes.FindComponents<RoomInfo>();

    public ThemalImagingPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.ThemalImagingPanel;
        _onCanDoTask = OnCanDoTask;
    }

    public override void Awake(Node go)
    {
        mainMapimg = Find("mainMapimg");
        canNotDoTaskImg = Find("canNotDoTaskImg");
        mainMapRawImg = Find<RawImage>("mainMapRawImg");
        goBackBtn = Find<MyButton>("goBackBtn");
        blackBg = Find<MyButton>("blackBg");
        if (mainMapimg?.Get<RawImage>() is { } picture)
            picture.Texture = SpriteUtil.GetMiniMapTexByTexName_F(MiniMapCtrl.CrewMapPicture);
        InitRoomPoints();
    }

    public override void InitEventListener()
    {
        goBackBtn?.AddClick(Close);
        blackBg?.AddClick(Close);
        EventManager.AddListener(GameEvent.OnCanNotDoTask, _onCanDoTask);
    }

    /// <summary>
    /// Builds the counters afresh from the current rooms. With a null or empty room list it logs an
    /// error and leaves what is there untouched.
    /// </summary>
    private void InitRoomPoints()
    {
        if (Rooms() is not { Count: > 0 } rooms)
        {
            Logger.LogError("Thermal", "没有房间信息");
            return;
        }
        _rooms = [.. rooms];
        // Old counters are destroyed before the dictionary is cleared, since it holds the
        // references used to reach them.
        foreach (var counter in playerCountDetails.Values)
            counter.Destroy();
        playerCountDetails.Clear();
        playerInRoomCount.Clear();
        var camera = MiniMapMgr.Instance.GetMainMapCamera();
        foreach (var room in _rooms)
        {
            // One counter per roomId: the first room with an id places it.
            if (playerCountDetails.ContainsKey(room.roomId))
                continue;
            if (
                EngineHost.Current.Templates.Instantiate(
                    UIPrefabPath.ThemalImagingPlayerDetailPrefab,
                    gameObject
                )
                is not { } counter
            )
                continue;
            counter.SetActive(true);
            // Without a map camera the counter goes to pixel (512, 256) instead of failing.
            var pixel = camera?.WorldToScreenPoint(room.Node.Position) ?? new Vector3(512, 256, 0);
            counter.LocalPosition = ConvertCameraScreenposToMainMapPos(pixel);
            playerCountDetails[room.roomId] = counter;
            playerInRoomCount[room.roomId] = 0;
        }
    }

    public Vector3 ConvertCameraScreenposToMainMapPos(Vector3 pixel) =>
        MainMapPanel.MapPoint(mainMapRawImg, pixel, -20);

    public override void Refresh()
    {
        if (!MapGuide.IsGuiding())
            EventManager.Invoke(GameEvent.OnTriggerGuide, 8);
        canDoTask = CanDoTask();
        canNotDoTaskImg?.SetActive(!canDoTask);
        // A running timer is kept, so showing the panel again does not start a second one.
        if (m_disposable is not null || mainMapimg is null)
            return;
        m_disposable = Observable.Interval(TimeSpan.FromSeconds(1.5)).Subscribe(_ => Tick());
        m_disposable.BindTo(mainMapimg);
        // The interval first fires after 1.5 s; this call fills the map at once.
        Tick();
    }

    public void Tick()
    {
        if (!canDoTask)
            return;
        Count();
        Display();
    }

    /// <summary>
    /// Recounts each room from zero by testing every player still in the game against its volume.
    /// </summary>
    private void Count()
    {
        foreach (var room in _rooms)
        {
            if (!playerCountDetails.ContainsKey(room.roomId))
                continue;
            var count = 0;
            foreach (var record in RoomMgr.Instance.GetAllPlayerInfoData() ?? [])
            {
                if (!record.IsPlayerStillInGame())
                    continue;
                var point = record.Position;
                if (record.isDie)
                {
                    // A dead player is counted where the corpse lies, not at the record's own
                    // position, and not at all when there is no corpse.
                    if (
                        GameStateManager.Instance.GetCorpseByPlayerNum(record.playerNum)
                        is not { } body
                    )
                        continue;
                    point = new(body.posX, 0, body.posZ);
                }
                if (room.Contains(point))
                    count++;
            }
            playerInRoomCount[room.roomId] = count;
        }
    }

    private void Display()
    {
        foreach (var (id, counter) in playerCountDetails)
        {
            var count = playerInRoomCount.GetValueOrDefault(id);
            // Child i is on while i is below the count: with 3 players and 5 children, 0 to 2 show
            // and 3 and 4 are hidden. A count above the number of children shows them all.
            for (var i = 0; i < counter.Children.Count; i++)
                counter.Children[i].SetActive(i < count);
        }
    }

    /// <summary>
    /// Blocking hides the heads at once, because Tick then returns before Display. After unblocking
    /// they come back with the next tick.
    /// </summary>
    private void OnCanDoTask(bool can)
    {
        canDoTask = can;
        canNotDoTaskImg?.SetActive(!can);
        if (can)
            return;
        foreach (var counter in playerCountDetails.Values)
        foreach (var head in counter.Children)
            head.SetActive(false);
    }

    private void Close()
    {
        Hide();
        // The mini map content is brought back only when MapMeeting.Current() is 0.
        if (MapMeeting.Current() == 0)
            EventManager.Invoke(GameEvent.ShowMiniMapContent);
    }

    public override void UIOnDestroy()
    {
        m_disposable?.Dispose();
        m_disposable = null;
        EventManager.RemoveListener(GameEvent.OnCanNotDoTask, _onCanDoTask);
        base.UIOnDestroy();
    }
}
