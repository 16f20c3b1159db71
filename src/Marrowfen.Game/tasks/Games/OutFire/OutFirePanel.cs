/*
 * Runs the extinguishing game frame by frame. Awake collects the fire spots of both places, and
 * Active resets the page, picks the burning spots and starts Step. Step moves the held
 * extinguisher, lets Aim choose at most one fire in reach, and then raises that fire's progress
 * and lowers the others'. When the last fire is out it reports the subtask and hides after a
 * delay. Burning spots and their progress sit in two parallel lists that must change together.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// Fire extinguishing, for a burning bookcase or bin: the player grabs the extinguisher by its handle and holds
/// the spray close to each fire until it dies down; fires not sprayed while the extinguisher is held grow back.
/// The page also closes at game over and when its repair step is reported finished by anyone.
/// </summary>
public sealed partial class OutFirePanel : MiniGameBasePanel
{
    // The page plays the task sounds itself.
    protected override bool OwnsPageSounds => true;

    /// <summary>
    /// Measured in the board's frame; a fire at exactly this distance is out of reach.
    /// </summary>
    public const float SprayReach = GameConst.OutFireThreshold;

    private Node? bookrackImg;
    private Node? trashBoxImg;
    private Node? outFireEffectArea;
    private UIRect? catchExtinguisherArea;
    private UIRect? extinguisherImg;
    private Node? outFireEffect;
    private MyButton? btnClose;
    private Node? _board;

    /// <summary>
    /// Indexed by the number of an OutFirePlaceType, so its values must stay within 0 to 2. The
    /// list for None stays empty, which gives a page without data no spots.
    /// </summary>
    private readonly List<Node>[] _firePoints =
    [
        [],
        [],
        [],
    ];
    /// <summary>
    /// Matches _firePoints entry for entry: the image at an index belongs to the spot at that
    /// index.
    /// </summary>
    private readonly List<Node>[] _fireImgs =
    [
        [],
        [],
        [],
    ];
    /// <summary>
    /// The look at full progress: a fire shrinks to 0.85 and fades to half alpha, and then Step
    /// switches it off.
    /// </summary>
    private readonly Vector3 _fireImgMinScale = 0.85f * Vector3.One;
    private readonly Color _fireImgMinAlpha = new(1, 1, 1, 0.5f);
    private Vector2 _oriExtinguisherPos;
    private OutFireData? _data;
    /// <summary>
    /// Holds indices into Spots. The entry at a position here has its progress at the same position
    /// in _curOutFireProgressLst.
    /// </summary>
    private readonly List<int> _curFirePointIdxs = [];
    private readonly List<float> _curOutFireProgressLst = [];
    private int _remainFirePoint;
    /// <summary>
    /// An index into Spots, not a position in the burning list; -1 means no fire is in reach.
    /// </summary>
    private int _curOutFirePointIdx = -1;
    private bool _isSelect;
    private bool _isComplete;
    private bool _isPlayingOutFireAudio;
    /// <summary>
    /// The pointer's place when the extinguisher was last moved or pressed for, from which Step
    /// takes the next shift.
    /// </summary>
    private Vector2 _mouseOriPos;

    public OutFirePanel()
        : base(UIPath.OutFirePanel) { }

    public int RemainFirePoint => _remainFirePoint;

    /// <summary>The burning spots' places in the board's frame, in list order.</summary>
    public IReadOnlyList<Vector2> BurningSpots =>
        [.. _curFirePointIdxs.Select(i => new GamePointer(_board!).Of(Spots[i]))];

    /// <summary>
    /// Converted to the board's frame like the fire spots, so that Aim can compare the two although
    /// they have different parents.
    /// </summary>
    public Vector2 SprayPoint => new GamePointer(_board!).Of(outFireEffectArea!);

    public Vector2 HandlePoint => new GamePointer(_board!).Of(catchExtinguisherArea!.Node);

    private List<Node> Spots => _firePoints[(int)(_data?.placeType ?? OutFirePlaceType.None)];

    private List<Node> Images => _fireImgs[(int)(_data?.placeType ?? OutFirePlaceType.None)];

    public override void Awake(Node go)
    {
        base.Awake(go);
        bookrackImg = Find("bookrackImg");
        trashBoxImg = Find("trashBoxImg");
        outFireEffectArea = Find("outFireEffectArea");
        catchExtinguisherArea = Find("catchExtinguisherArea")?.Get<UIRect>();
        extinguisherImg = Find("extinguisherImg")?.Get<UIRect>();
        outFireEffect = Find("outFireEffect");
        btnClose = Find<MyButton>("btnClose");
        _board = Find("board");
        CollectSpots(bookrackImg, OutFirePlaceType.Bookrack);
        CollectSpots(trashBoxImg, OutFirePlaceType.TrashBox);
        // Taken before any drag, so Active can put the extinguisher back at each opening.
        _oriExtinguisherPos = extinguisherImg?.AnchoredPosition ?? Vector2.Zero;
    }

    /// <summary>
    /// Adds a spot and its first child in one step, which keeps the two lists aligned. A child
    /// without a UIRect or without children of its own is passed over.
    /// </summary>
    private void CollectSpots(Node? place, OutFirePlaceType type)
    {
        if (place is null)
            return;
        foreach (var spot in place.Children)
            if (spot.Get<UIRect>() is not null && spot.Children.Count > 0)
            {
                _firePoints[(int)type].Add(spot);
                _fireImgs[(int)type].Add(spot.Children[0]);
            }
    }

    public override void InitEventListener()
    {
        btnClose?.AddClick(Hide);
        EventManager.AddListener<TaskInfo>(GameEvent.OnUrgentTaskDone, OnUrgentTaskDone);
        EventManager.AddListener(GameEvent.OnGameOver, Hide);
    }

    public override void Start()
    {
        foreach (var spot in _firePoints.SelectMany(l => l))
            spot.SetActive(false);
        outFireEffect?.SetActive(false);
    }

    /// <summary>
    /// Clears the last round before reading the data, so a page opened without data has no fires
    /// and starts no Step.
    /// </summary>
    public override void Active()
    {
        base.Active();
        PlayOpenSound();
        _curFirePointIdxs.Clear();
        _isSelect = _isComplete = _isPlayingOutFireAudio = false;
        _mouseOriPos = Vector2.Zero;
        _curOutFirePointIdx = -1;
        _curOutFireProgressLst.Clear();
        if (extinguisherImg is not null)
            extinguisherImg.AnchoredPosition = _oriExtinguisherPos;
        outFireEffect?.SetActive(false);
        _data = DataAs<OutFireData>();
        if (_data is null)
            return;
        bookrackImg?.SetActive(_data.placeType == OutFirePlaceType.Bookrack);
        trashBoxImg?.SetActive(_data.placeType == OutFirePlaceType.TrashBox);
        // Caps both bounds by the spots that exist. With a minimum of 2, a maximum of 6 and 4
        // spots, the bounds passed on are 2 and 4; a minimum of 5 would become 4 too.
        var most = Math.Min(_data.maxOutFirePoint, Spots.Count);
        _remainFirePoint = TaskRandom.Range(Math.Min(_data.minOutFirePoint, most), most);
        _curFirePointIdxs.AddRange(Shuffle.Pick(most, _remainFirePoint));
        _curOutFireProgressLst.AddRange(_curFirePointIdxs.Select(_ => 0f));
        for (var i = 0; i < Spots.Count; i++)
        {
            Spots[i].SetActive(_curFirePointIdxs.Contains(i));
            // Restores full size and colour, since a fire put out in an earlier round was left
            // shrunken and faded.
            UpdateFireProgressAnim(Spots[i], Images[i], 0);
        }
        RunEveryFrame(Step);
    }

    /// <summary>
    /// Reached from the close button, game over and a finished subtask, so it may run while the
    /// page is not shown; the check keeps the closing sound out of that case. The loop is stopped
    /// because the page can close in the middle of a spray.
    /// </summary>
    public override void Hide()
    {
        if (IsShown)
        {
            PlayCloseSound();
            StopSound(AudioName.Task_19_fireFightingLoop);
            StopSound(AudioName.Task_19_fireFighting);
        }
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        btnClose?.RemoveClick(Hide);
        EventManager.RemoveListener<TaskInfo>(GameEvent.OnUrgentTaskDone, OnUrgentTaskDone);
        EventManager.RemoveListener(GameEvent.OnGameOver, Hide);
        base.UIOnDestroy();
    }

    /// <summary>
    /// Closes the page when the reported task holds this page's own subtask and it is finished;
    /// without data or a subtask the event is ignored.
    /// </summary>
    private void OnUrgentTaskDone(TaskInfo task)
    {
        if (
            _data?.subTaskInfo is { } own
            && task.subTasks.Exists(s => s.subTaskId == own.subTaskId && s.isFinished)
        )
            Hide();
    }

    /// <summary>
    /// Blends from full fire at 0 to the dying look at 1. At 0.5 the scale is 0.925 and the alpha
    /// 0.75.
    /// </summary>
    private void UpdateFireProgressAnim(Node spot, Node image, float p)
    {
        if (spot.Children.Count > 0)
            spot.Children[0].LocalScale = Vector3.Lerp(Vector3.One, _fireImgMinScale, p);
        if (image.Get<Image>() is { } picture)
            picture.Color = Color.Lerp(Color.White, _fireImgMinAlpha, p);
    }

    /// <summary>
    /// Handles press, hold and release in that order, then the fires. It does nothing once the task
    /// is complete or no fire remains.
    /// </summary>
    private void Step()
    {
        if (_isComplete || _remainFirePoint <= 0 || extinguisherImg is null)
            return;
        var pointer = new GamePointer(_board!);
        if (GamePointer.Pressed)
        {
            // Storing the position on the press makes the first move zero, so the extinguisher
            // does not jump to the pointer.
            _mouseOriPos = pointer.Position;
            var half = (catchExtinguisherArea?.SizeDelta ?? Vector2.Zero) / 2;
            _isSelect = pointer.Within(HandlePoint, half);
        }
        if (GamePointer.Held && _isSelect)
        {
            extinguisherImg.AnchoredPosition += pointer.Position - _mouseOriPos;
            _mouseOriPos = pointer.Position;
            outFireEffect?.SetActive(true);
        }
        if (GamePointer.Released)
        {
            _isSelect = false;
            outFireEffect?.SetActive(false);
        }
        // With nothing held, progress stands still: fires neither die down nor grow back.
        if (!_isSelect)
            return;
        Aim();
        // Runs backwards because a fire that goes out is removed from both lists inside the loop.
        for (var i = _curFirePointIdxs.Count - 1; i >= 0; i--)
        {
            var index = _curFirePointIdxs[i];
            // A fire's progress grows by twice the frame time under the spray and falls as fast
            // otherwise. After 0.3 of spraying it stands at 0.6, and 0.1 spent on another fire
            // takes it back to 0.4.
            var rate = index == _curOutFirePointIdx ? 2 : -2;
            var progress = Math.Clamp(_curOutFireProgressLst[i] + rate * FrameTime, 0, 1);
            _curOutFireProgressLst[i] = progress;
            UpdateFireProgressAnim(Spots[index], Images[index], progress);
            if (progress < 1)
                continue;
            Spots[index].SetActive(false);
            _curFirePointIdxs.RemoveAt(i);
            _curOutFireProgressLst.RemoveAt(i);
            _remainFirePoint--;
            // The loop gives way to the sound of a fire going out; clearing the flag lets Aim
            // start the loop again at the next fire.
            if (_isPlayingOutFireAudio)
            {
                StopSound(AudioName.Task_19_fireFightingLoop);
                Play(AudioName.Task_19_fireFighting);
                _isPlayingOutFireAudio = false;
            }
        }
        if (_remainFirePoint > 0)
            return;
        _isComplete = true;
        Report(_data?.subTaskInfo);
        DelayHide(WinHideDelay);
    }

    /// <summary>
    /// Picks the burning spot nearest to the spray, the earlier one in the list on a tie, and keeps
    /// it if it lies within SprayReach. The flag makes the loop start on entering reach and stop on
    /// leaving it, not restart each frame.
    /// </summary>
    private void Aim()
    {
        var spray = SprayPoint;
        var nearest = -1;
        var best = float.MaxValue;
        var pointer = new GamePointer(_board!);
        foreach (var index in _curFirePointIdxs)
        {
            var d = Vector2.Distance(pointer.Of(Spots[index]), spray);
            if (d < best)
            {
                best = d;
                nearest = index;
            }
        }
        if (best < SprayReach)
        {
            _curOutFirePointIdx = nearest;
            if (_isPlayingOutFireAudio)
                return;
            PlayLoop(AudioName.Task_19_fireFightingLoop);
            _isPlayingOutFireAudio = true;
            return;
        }
        _curOutFirePointIdx = -1;
        if (_isPlayingOutFireAudio)
            StopSound(AudioName.Task_19_fireFightingLoop);
        _isPlayingOutFireAudio = false;
    }
}
