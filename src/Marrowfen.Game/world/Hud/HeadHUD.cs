using System.Globalization;
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>The players that have a label, in the order they came into sight.</summary>
public sealed class HeadHUDData
{
    public readonly List<int> playerNumLst = [];

    public void Add(int playerNum)
    {
        if (!playerNumLst.Contains(playerNum))
            playerNumLst.Add(playerNum);
    }

    public void Remove(int playerNum) => playerNumLst.Remove(playerNum);
}

public sealed class HeadHUDMgr : Singleton<HeadHUDMgr>
{
    public HeadHUDData Data { get; } = new();

    private HeadHUDMgr() { }

    public void OnCloseGame() => Data.playerNumLst.Clear();
}

/// <summary>Shows the head labels and follows the fog's view events.</summary>
public sealed class HeadHUDCtrl
{
    private readonly HeadHUDMgr _mgr;
    private readonly Action _onShow;
    private readonly Action<int, Node> _onComeIntoView;
    private readonly Action<int> _onOutOfView;

    public HeadHUDCtrl(HeadHUDMgr mgr)
    {
        _mgr = mgr;
        _onShow = Show;
        _onComeIntoView = (num, _) => ComeIntoView(num);
        _onOutOfView = OutOfView;
        Init();
    }

    public void Init()
    {
        EventManager.RemoveListener(GameEvent.ShowHeadHUDPanel, _onShow);
        EventManager.RemoveListener(GameEvent.OnPlayerComeIntoView, _onComeIntoView);
        EventManager.RemoveListener(GameEvent.OnPlayerOutOfView, _onOutOfView);
        EventManager.AddListener(GameEvent.ShowHeadHUDPanel, _onShow);
        EventManager.AddListener(GameEvent.OnPlayerComeIntoView, _onComeIntoView);
        EventManager.AddListener(GameEvent.OnPlayerOutOfView, _onOutOfView);
    }

    private void Show()
    {
        _mgr.Data.Add(GameStateManager.Instance.GetPlayerNum());
        UIPage.ShowPage<HeadHUDPanel>(_mgr.Data);
    }

    private void ComeIntoView(int playerNum)
    {
        _mgr.Data.Add(playerNum);
        if (UIPage.GetPage<HeadHUDPanel>() is { } page && page.isActive())
            page.AddHeadHUDItemByPlayerNum(playerNum);
    }

    private void OutOfView(int playerNum)
    {
        _mgr.Data.Remove(playerNum);
        if (UIPage.GetPage<HeadHUDPanel>() is { } page && page.isActive())
            page.HideHeadHUDItemByPlayerNum(playerNum);
    }

    public void Reset() => _mgr.OnCloseGame();

    public void OnCloseGame()
    {
        Reset();
        EventManager.RemoveListener(GameEvent.ShowHeadHUDPanel, _onShow);
        EventManager.RemoveListener(GameEvent.OnPlayerComeIntoView, _onComeIntoView);
        EventManager.RemoveListener(GameEvent.OnPlayerOutOfView, _onOutOfView);
    }
}

/// <summary>The page of head labels over the world: one label per player in sight, following its head.</summary>
public sealed partial class HeadHUDPanel : UIPage
{
    private Node? headHUDItem;
    private Node? headHUDContent;
    private HeadHUDData? _data;
    private readonly Dictionary<int, HeadHUDItem> _headHUDItemDic = [];
    private readonly Action<long> _onOwnerChanged;
    private readonly Action<bool> _onUrgent;

    public HeadHUDPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.HeadHUDPanel;
        needHideOnGuide = false;
        joyPanelIgnore = true;
        _onOwnerChanged = _ => RefreshAll();
        _onUrgent = _ => RefreshAll();
    }

    public IReadOnlyDictionary<int, HeadHUDItem> Labels => _headHUDItemDic;

    public override void Awake(Node go)
    {
        headHUDItem = Find("headHUDItem");
        headHUDContent = Find("headHUDContent");
        headHUDItem?.SetActive(false);
    }

    public override void InitEventListener()
    {
        EventManager.AddListener(GameEvent.OnOwnerChanged, _onOwnerChanged);
        EventManager.AddListener(GameEvent.OnUrgentStateChanged, _onUrgent);
    }

    public override void UIOnDestroy()
    {
        EventManager.RemoveListener(GameEvent.OnOwnerChanged, _onOwnerChanged);
        EventManager.RemoveListener(GameEvent.OnUrgentStateChanged, _onUrgent);
        foreach (var item in _headHUDItemDic.Values)
            item.RemoveAllDisposable();
        base.UIOnDestroy();
    }

    public override void Active()
    {
        base.Active();
        // The labels belong to the world: every page shown before or after them (task list, map, meeting) lies above.
        gameObject?.SetAsFirstSibling();
        _data = data as HeadHUDData;
        foreach (var item in _headHUDItemDic.Values)
            item.RemoveAllDisposable();
        _headHUDItemDic.Clear();
        HideAllCellItem(headHUDItem);
        if (_data is { playerNumLst.Count: > 0 })
            RefreshAll();
    }

    public override void Hide()
    {
        foreach (var item in _headHUDItemDic.Values)
            item.Hide();
        _headHUDItemDic.Clear();
        base.Hide();
    }

    private void RefreshAll()
    {
        if (_data is null)
            return;
        foreach (var num in _data.playerNumLst.ToList())
        {
            if (!_headHUDItemDic.TryGetValue(num, out var item))
            {
                if (NextCell() is not { } cell)
                    continue;
                _headHUDItemDic[num] = item = cell;
            }
            item.Refresh(num);
        }
    }

    // Every mapped player owns the cell at its own index; hidden labels keep theirs.
    private HeadHUDItem? NextCell() =>
        GetCellItem<HeadHUDItem>(headHUDItem, _headHUDItemDic.Count, headHUDContent);

    public void AddHeadHUDItemByPlayerNum(int playerNum)
    {
        if (!_headHUDItemDic.ContainsKey(playerNum) && _data is not null && NextCell() is { } cell)
            _headHUDItemDic[playerNum] = cell;
        if (_headHUDItemDic.TryGetValue(playerNum, out var item))
            item.Refresh(playerNum);
    }

    public void HideHeadHUDItemByPlayerNum(int playerNum)
    {
        if (_headHUDItemDic.TryGetValue(playerNum, out var item))
            item.Hide();
    }
}

/// <summary>One player's label: flag with number, name, owner mark, microphone and the blinded mark.</summary>
public sealed class HeadHUDItem : CellBase
{
    public const float OwnFollowSpeed = 15;
    public const float OtherFollowSpeed = 40;

    private Image? playerNumImg;
    private MyText? m_Txt_Num;
    private MyText? nickNameTxt;
    private UIRect? nickNameBg;
    private Node? roomOwner;
    private Node? micImg;
    private Image? micFill;
    private Node? iconBlind;
    public int curPlayerNum;
    public string curUid = "";
    private readonly float _offsetY = 50;
    private static readonly Color _redNameClr = new(1, 0.29f, 0.25f, 1);
    private bool _following;
    private IDisposable? _micDis;
    private IDisposable? _poll;
    private IDisposable? _waiting;
    private long _pollUid;
    private PlayerInfoData? _listened;
    private Node? _followed;
    private float _followSpeed;

    /// <summary>A player's voice level, and whether the local player muted them.</summary>
    public static Func<long, int> VoiceLevel { get; set; } =
        Seam.Unjoined<Func<long, int>>(nameof(HeadHUDItem), _ => -1);

    public static Func<long, bool> IsMuted { get; set; } =
        Seam.Unjoined<Func<long, bool>>(nameof(HeadHUDItem), _ => false);

    /// <summary>Whether the lights are sabotaged now.</summary>
    public static Func<bool> LightsOut { get; set; } =
        () =>
            FacilitiesManager.Instance.GetFacilityEffect()
            == Rules.FacilityEffect.FACILITY_VISION_SMALL;

    private void Bind()
    {
        playerNumImg ??= Find<Image>("playerNumImg");
        m_Txt_Num ??= Find<MyText>("Txt_Num");
        nickNameTxt ??= Find<MyText>("nickNameTxt");
        nickNameBg ??= Find<UIRect>("nickNameBg");
        roomOwner ??= Find("roomOwner");
        micImg ??= Find("micImg");
        micFill ??= Find<Image>("micFill");
        iconBlind ??= Find("iconBlind");
    }

    public void Refresh(int playerNum)
    {
        if (playerNum == 0)
            return;
        Bind();
        var target = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum);
        // Every full state push refreshes every label; one still showing the same user keeps its voice poll
        // and microphone subscription instead of building them again (and restarting the poll's half second).
        var listening = IsListeningTo(target);
        if (listening)
            StopFollowing();
        else
            RemoveAllDisposable();
        curPlayerNum = playerNum;
        var me = MyPlayerInfoMgr.Instance.GetMyPlayerInfoData();
        var inMatch = GameContext.CurrentGameState == GameState.Gaming;
        var fellows = target?.role == Role.Imposter && me.role == Role.Imposter && inMatch;
        if (target is not null)
        {
            if (playerNumImg is not null)
            {
                playerNumImg.Sprite = WorldSprites.Load(
                    "world/HeadHUD/flagBg_" + (fellows ? "Wolf" : "Normal")
                );
                playerNumImg.Color = HeadLabelColours.Of(playerNum);
            }
            m_Txt_Num?.SetPlain(playerNum.ToString(CultureInfo.InvariantCulture));
            // The number is written in the ink that reads best on its flag, as on every number picture.
            if (m_Txt_Num?.Node.Get<Label>() is { } number)
                number.Color = HeadLabelColours.NumberInk(playerNum);
            curUid = target.userId.ToString(CultureInfo.InvariantCulture);
            roomOwner?.SetActive(
                target.userId == RoomMgr.Instance.GetOwnerUid() && !GameIsRunning()
            );
            nickNameTxt?.SetPlain(target.nickName);
            if (nickNameTxt?.Node.Get<Label>() is { } name)
            {
                name.Color = fellows ? _redNameClr : Color.White;
                FitNamePlate(name);
            }
            if (!listening)
                ListenTo(target);
        }
        var character =
            GameStateManager.Instance.GetCharacterControllerById(playerNum)
            as BaseCharaterController;
        if (character is null)
        {
            // Its character is not made yet (the waiting room fills again after a match): the label waits,
            // hidden, instead of standing where a new cell starts, in the middle of the screen.
            Node.SetActive(false);
            // The node is hidden, so the wait runs on the engine's frame clock, not on its own frame hook.
            _waiting = Observable
                .EveryUpdate()
                .Where(_ =>
                    GameStateManager.Instance.GetCharacterControllerById(playerNum) is not null
                )
                .Take(1)
                .Subscribe(_ => Refresh(playerNum));
            return;
        }
        iconBlind?.SetActive(
            target is not null
                && LightsOut()
                && !target.isDie
                && !me.isDie
                && inMatch
                && (me.role != Role.Imposter || target.role != Role.Imposter)
        );
        _followed = character.Node;
        var localAlive = !GameStateManager.Instance.IsSelfPlayerDead();
        if (
            character.IsGhost
            && playerNum != GameStateManager.Instance.GetPlayerNum()
            && localAlive
            && GamingManager.Existing?.FindCorpseByID(playerNum) is { } body
        )
            _followed = body;
        PlaceAtHead(1);
        _followSpeed =
            playerNum == GameStateManager.Instance.GetPlayerNum()
                ? OwnFollowSpeed
                : OtherFollowSpeed;
        _following = true;
        Node.SetActive(true);
    }

    private bool IsListeningTo(PlayerInfoData? target) =>
        target is not null
        && ReferenceEquals(target, _listened)
        && _pollUid == target.userId
        && _poll is not null
        && _micDis is not null;

    private void ListenTo(PlayerInfoData target)
    {
        _listened = target;
        _pollUid = target.userId;
        AddInvokeRepeating();
        _micDis = target.isSpeaking.Subscribe(on => micImg?.SetActive(on));
    }

    private void StopFollowing()
    {
        _waiting?.Dispose();
        _waiting = null;
        _following = false;
    }

    // The plate under the name is as wide as the name, so a short name carries no wide dark bar.
    private void FitNamePlate(Label name)
    {
        if (nickNameBg is null)
            return;
        var empty = string.IsNullOrEmpty(name.Text);
        nickNameBg.Node.SetActive(!empty);
        if (empty)
            return;
        nickNameBg.SizeDelta = new(name.PreferredWidth + NamePlatePadding, nickNameBg.SizeDelta.Y);
        // The dark's cross stands just left of the plate, so it never covers the name's first letters.
        if (iconBlind?.Get<UIRect>() is { } cross)
            cross.AnchoredPosition = new(
                -(nickNameBg.SizeDelta.X + cross.SizeDelta.X) / 2 - CrossGap,
                cross.AnchoredPosition.Y
            );
    }

    private const float CrossGap = 4;

    private const float NamePlatePadding = 28;

    // The label follows once the world and its camera have moved this frame, so it never trails a frame.
    protected override void OnLateFrame()
    {
        if (_following)
            Follow();
    }

    private static bool GameIsRunning() => NetWorkDataManager.Instance.IsInGame();

    private void Follow()
    {
        if (!EngineObject.Exists(_followed))
        {
            RemoveAllDisposable();
            return;
        }
        PlaceAtHead(MathF.Min(1, EngineHost.Current.Time.FrameDelta * _followSpeed));
        Node.SetActive(_followed.ActiveInHierarchy);
    }

    private void PlaceAtHead(float lerp)
    {
        if (
            _followed is null
            || WorldToCanvasPoint(_followed.Position + new Vector3(0, HeadRise(), 0)) is not { } at
        )
            return;
        Goal = new Vector2(at.X, at.Y + _offsetY);
        var goal = new Vector3(Goal.X, Goal.Y + Lift, 0);
        Node.LocalPosition = Vector3.Lerp(Node.LocalPosition, goal, lerp);
    }

    /// <summary>Where the label stands over its head this frame, before any lift; valid while following.</summary>
    public Vector2 Goal { get; private set; }

    /// <summary>Whether the label is placed over a head and follows it.</summary>
    public bool IsFollowing => _following && Node.ActiveSelf;

    /// <summary>Canvas units the label stands above its goal so that it clears the labels nearer the camera.</summary>
    public float Lift { get; set; }

    // The flag reaches from the name plate's foot to its own top; the owner mark and the microphone flank it.
    public const float FootprintBottom = -46;
    public const float FootprintTop = 50;
    private const float FlagHalfWidth = 28;
    private const float FlankedHalfWidth = 70;

    /// <summary>Half the label's width: the name plate's, or the flag's with the marks that stand beside it.</summary>
    public float HalfWidth()
    {
        var flag =
            roomOwner?.ActiveSelf == true || micImg?.ActiveSelf == true
                ? FlankedHalfWidth
                : FlagHalfWidth;
        var plate = nickNameBg is { } bg && bg.Node.ActiveSelf ? bg.SizeDelta.X / 2 : 0;
        return MathF.Max(flag, plate);
    }

    // The ship's following camera looks almost straight down, where two units over the feet just clear the
    // head. The waiting room's fixed camera looks in at a slant that stretches the same rise to a row of
    // seats, so there the label is taken from a point just over the head.
    public const float ShipHeadRise = 2;
    public const float RoomHeadRise = 1.5f;

    public static float HeadRise() => UnderRoomCamera() ? RoomHeadRise : ShipHeadRise;

    /// <summary>Whether the scene's camera stands still over a room rather than following the player.</summary>
    public static bool UnderRoomCamera() => MatchCamera.Main?.Get<CameraFollow>() is null;

    /// <summary>A world point as a point of the label layer (centred on the canvas), or none behind the camera.</summary>
    public Vector2? WorldToCanvasPoint(Vector3 world)
    {
        if (
            MatchCamera.MainCamera is not { } camera
            || Node.GetInParent<Canvas>() is not { } canvas
        )
            return null;
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0)
            return null;
        var (w, h) = (camera.PixelWidth, camera.PixelHeight);
        var size = canvas.Size;
        return new Vector2(screen.X / w * size.X - size.X / 2, screen.Y / h * size.Y - size.Y / 2);
    }

    public void GetSpeakVolume(long uid)
    {
        if (IsMuted(uid))
        {
            micImg?.SetActive(false);
            return;
        }
        var level = VoiceLevel(uid);
        if (micFill is not null)
            micFill.FillAmount = Math.Clamp((level + 40) / 100f, 0, 1);
        if (level > 0)
            micImg?.SetActive(true);
    }

    public override void Hide()
    {
        RemoveAllDisposable();
        Lift = 0;
        Node.SetActive(false);
    }

    public void RemoveAllDisposable()
    {
        _poll?.Dispose();
        _poll = null;
        StopFollowing();
        _micDis?.Dispose();
        _micDis = null;
        _listened = null;
    }

    /// <summary>Reads the player's voice level every half second, the first time half a second from now.</summary>
    public void AddInvokeRepeating()
    {
        _poll?.Dispose();
        _poll = Observable
            .Interval(TimeSpan.FromSeconds(0.5))
            .Subscribe(_ => GetSpeakVolume(_pollUid));
    }

    public void RemoveInvokeRepeating()
    {
        micImg?.SetActive(false);
        _poll?.Dispose();
        _poll = null;
    }

    public override void UIOnDestroy()
    {
        RemoveAllDisposable();
        base.UIOnDestroy();
    }
}
