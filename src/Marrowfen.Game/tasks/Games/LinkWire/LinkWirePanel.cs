/*
 * Lets the player drag wires between two rows of sockets and finishes when enough wires join
 * matching colours. Active shuffles the top colours, fills the lamp cells and starts InputStep,
 * which turns the pointer's state into OnPress, a redraw while held, and OnRelease. OnPress
 * chooses a free wire or picks up a laid one; OnRelease looks for a free socket and either records
 * the link or takes the wire off the board. The fields for the current drag are shared by these
 * steps and cleared at the end of each release. LinkWireItem draws the stub and lamp over a top
 * socket.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>One wire on the board: its two sockets, the image that draws it, its colour and its lamp.</summary>
public sealed class LinkedWireInfo(
    UIRect node1,
    UIRect node2,
    int wireIdx,
    int colorIdx,
    int topRectIdx
)
{
    /// <summary>
    /// The end that stayed fixed during the last drag; nodeRect_2 is the end that was dropped.
    /// Either may be a top or a bottom socket.
    /// </summary>
    public UIRect nodeRect_1 = node1;
    public UIRect nodeRect_2 = node2;
    /// <summary>
    /// Index into the panel's _flexWires. The wire holds it while it is laid, and it returns to the
    /// free list when the wire is removed.
    /// </summary>
    public int wireIdx = wireIdx;
    public int wireColorIdx = colorIdx;
    /// <summary>
    /// The verdict already counted in _linkedSuccessCount; OnRelease compares it with the new one
    /// so that no wire is counted twice.
    /// </summary>
    public bool isSuccess;
    /// <summary>
    /// The top socket whose lamp shows this wire's state, or -1 when the wire joins two bottom
    /// sockets and has no lamp.
    /// </summary>
    public int topRectIdx = topRectIdx;
}

/// <summary>
/// Wire linking: three coloured wires hang from the top sockets in a shuffled order; the player drags each to
/// the bottom socket of its colour. A wire can be picked up again by either end.
/// </summary>
public sealed partial class LinkWirePanel : MiniGameBasePanel
{
    private static readonly string[] LinkedAudio =
    [
        AudioName.Task_01_electricity01,
        AudioName.Task_01_electricity02,
        AudioName.Task_01_electricity03,
    ];

    private Node? linkWireItem;
    private Node? linkItemContent;
    private readonly List<UIRect> _topNodes = [];
    private readonly List<UIRect> _bottomNodes = [];
    private readonly List<UIRect> _flexWires = [];
    private Node? EF_Spark;
    private Node? _board;
    private MyButton? btnClose;

    /// <summary>
    /// Indexed by top socket. With [2, 0, 1], the first top socket carries colour 2 and belongs to
    /// the third bottom socket.
    /// </summary>
    private List<int> _wireColorIdxLst = [];
    private readonly Dictionary<int, LinkWireItem> _linkWireItemDic = [];
    /// <summary>
    /// Indices of wire images not laid on the board. OnPress only looks at the first one; OnRelease
    /// takes it out once the wire lands on a socket, so a drag into empty space uses nothing up.
    /// </summary>
    private readonly List<int> _emptyFlecWireIdxs = [];
    private readonly List<LinkedWireInfo> _linkedWireInfos = [];
    /// <summary>
    /// Equals the number of laid wires whose isSuccess is true, and goes down when such a wire is
    /// moved wrongly or removed.
    /// </summary>
    private int _linkedSuccessCount;
    private bool _isSelect;
    private bool _isComplete;
    /// <summary>
    /// The fixed end of the wire being dragged. For a wire picked up again, this is the socket
    /// opposite the one touched.
    /// </summary>
    private UIRect? _startNode;
    private UIRect? _endNode;
    private UIRect? _curWire;
    private int _curColorIdx = -1;
    /// <summary>
    /// Whether the fixed end suits the wire's colour. The dropped end is judged separately, and a
    /// link needs both.
    /// </summary>
    private bool _startNodeSuccess;
    private LinkedWireInfo? _curWireInfo;
    /// <summary>
    /// The top socket whose lamp answers for this drag; -1 while no top socket is known yet, as
    /// when the drag starts from a bottom one.
    /// </summary>
    private int _linkWireItemIdx = -1;
    private LinkWireData? _data;
    private Tween? _sparkTimer;

    /// <summary>
    /// Reach around a socket, in the board's units. Sockets stand 300 apart, so two reaches of 80
    /// do not overlap and a point hits one socket at most.
    /// </summary>
    private int _touchMaxOffset;
    private float _minLen;
    private float _extraLen;

    public LinkWirePanel()
        : base(UIPath.LinkWirePanel) { }

    /// <summary>The colour of each top socket this opening; bottom socket j has colour j.</summary>
    public IReadOnlyList<int> TopColours => _wireColorIdxLst;

    public int LinkedCount => _linkedSuccessCount;

    public override void Awake(Node go)
    {
        base.Awake(go);
        linkWireItem = Find("linkWireItem");
        linkItemContent = Find("linkItemContent");
        Collect(Find("topLinkNodeContent"), _topNodes);
        Collect(Find("bottomLinkNodeContent"), _bottomNodes);
        Collect(Find("flexWireImgContent"), _flexWires);
        EF_Spark = Find("EF_Spark");
        _board = Find("board");
        btnClose = Find<MyButton>("btnClose");
        for (var i = 0; i < _flexWires.Count; i++)
        {
            _flexWires[i].Node.SetActive(false);
            _emptyFlecWireIdxs.Add(i);
        }
        _touchMaxOffset = 80;
        // A wire shorter than this is drawn with no height, which also keeps UpdateWirePosAndRot
        // from dividing by a zero length.
        _minLen = 110;
        _extraLen = 12;
        linkWireItem?.SetActive(false);
        EF_Spark?.SetActive(false);
    }

    /// <summary>
    /// A child's place in the list becomes its socket or wire index, so the order of children in
    /// the layout matters. Children without a UIRect are skipped and take no index.
    /// </summary>
    private static void Collect(Node? parent, List<UIRect> into)
    {
        if (parent is null)
            return;
        foreach (var child in parent.Children)
            if (child.Get<UIRect>() is { } rect)
                into.Add(rect);
    }

    public override void InitEventListener() => btnClose?.AddClick(Hide);

    public override void Active()
    {
        base.Active();
        Play(AudioName.Task_01_openDoor);
        HideAllFlexWireImg();
        _linkedSuccessCount = 0;
        _startNode = _endNode = _curWire = null;
        _curColorIdx = -1;
        _isComplete = false;
        _linkedWireInfos.Clear();
        _curWireInfo = null;
        _isSelect = false;
        _data = DataAs<LinkWireData>();
        if (_data is null)
            return;
        // A new order is drawn at each opening, and must exist before the cells below read their
        // colours from it.
        _wireColorIdxLst = Shuffle.GetRandomNumArrayNotInOrder(GameConst.LinkWireCount);
        HideAllCellItem(linkWireItem);
        _linkWireItemDic.Clear();
        for (var i = 0; i < GameConst.LinkWireCount; i++)
            if (GetCellItem<LinkWireItem>(linkWireItem, i, linkItemContent) is { } cell)
            {
                cell.Refresh(_data, _wireColorIdxLst[i]);
                _linkWireItemDic[i] = cell;
            }
        // Lays the row out at once, now that its cells exist.
        if (linkItemContent?.Get<UIRect>() is { } rect)
            Engine.UI.Layout.Rebuild(rect);
        RunEveryFrame(InputStep);
    }

    private void HideAllFlexWireImg()
    {
        // Cleared before refilling, because Awake and earlier openings have left indices here and
        // a duplicate would hand one image to two wires.
        _emptyFlecWireIdxs.Clear();
        for (var i = 0; i < _flexWires.Count; i++)
        {
            _flexWires[i].Node.SetActive(false);
            _emptyFlecWireIdxs.Add(i);
        }
    }

    public override void Hide()
    {
        StopRunning();
        Play(AudioName.Task_01_closeDoor);
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        btnClose?.RemoveClick(Hide);
        base.UIOnDestroy();
    }

    protected override void OnEnded()
    {
        _sparkTimer?.Kill();
        _sparkTimer = null;
    }

    private int ColourOf(UIRect socket)
    {
        // The top row looks its colour up in the shuffle, while in the bottom row the index is the
        // colour. A socket in neither row gives -1.
        var top = _topNodes.IndexOf(socket);
        return top >= 0 ? _wireColorIdxLst[top] : _bottomNodes.IndexOf(socket);
    }

    private bool Hit(UIRect socket, Vector2 point) =>
        DragGesture.Near(point, socket.AnchoredPosition, _touchMaxOffset);

    private UIRect? GetStartNode(Vector2 point)
    {
        // Also records the drag's colour and, for a top socket, its index. The -1 stays when a
        // bottom socket is hit, telling OnRelease to take the index from the other end.
        _linkWireItemIdx = -1;
        for (var i = 0; i < _topNodes.Count; i++)
            if (Hit(_topNodes[i], point))
            {
                _linkWireItemIdx = i;
                _curColorIdx = _wireColorIdxLst[i];
                return _topNodes[i];
            }
        for (var j = 0; j < _bottomNodes.Count; j++)
            if (Hit(_bottomNodes[j], point))
            {
                _curColorIdx = j;
                return _bottomNodes[j];
            }
        return null;
    }

    /// <summary>
    /// A picked-up wire stays in the list while it moves, so both its sockets still count as taken,
    /// and letting go over either of them finds no end socket.
    /// </summary>
    private bool Used(UIRect socket) =>
        _linkedWireInfos.Exists(w => w.nodeRect_1 == socket || w.nodeRect_2 == socket)
        || (
            _curWireInfo is { } moving
            && (moving.nodeRect_1 == socket || moving.nodeRect_2 == socket)
        );

    private bool CheckLinkSuccess(Vector2 point)
    {
        // Leaves two results: _endNode is the free socket under the point, or null, and the return
        // value says whether that socket suits the wire's colour. A wrong colour still sets
        // _endNode, so the wire is laid and lit red.
        _endNode = null;
        var correct = false;
        var top = _topNodes.Find(s => Hit(s, point) && !Used(s));
        if (top is not null)
        {
            _endNode = top;
            correct = _curColorIdx == ColourOf(top);
        }
        else if (_bottomNodes.Find(s => Hit(s, point) && !Used(s)) is { } bottom)
        {
            _endNode = bottom;
            correct = _bottomNodes.IndexOf(bottom) == _curColorIdx;
        }
        // A new wire let go over the socket it came from has not been linked to anything; clearing
        // the end makes OnRelease put it away.
        if (_endNode == _startNode)
        {
            _endNode = null;
            return false;
        }
        return correct;
    }

    private LinkedWireInfo? GetLinkedWireInfoByRect(UIRect socket) =>
        _linkedWireInfos.Find(w => w.nodeRect_1 == socket || w.nodeRect_2 == socket);

    private void UpdateWirePosAndRot(UIRect? wire, Vector2 s, Vector2 e)
    {
        if (wire is null)
            return;
        var d = e - s;
        var length = d.Length();
        if (length < _minLen)
        {
            wire.SizeDelta = new(wire.SizeDelta.X, 0);
            return;
        }
        // The image grows from its foot, so it starts 12 units behind s and is 24 longer than the
        // gap. From (0, 190) to (0, -220) the gap is 410, the height 434 and the foot at (0, 202).
        wire.SizeDelta = new(wire.SizeDelta.X, length + 2 * _extraLen);
        wire.AnchoredPosition = s - _extraLen * d / length;
        // Atan2 gives the angle from the x axis, turned into degrees by 57.29578. The image stands
        // upright at zero rotation, hence the 90 taken off: a wire pointing straight up gets 0.
        wire.Node.LocalEulerAngles = new(0, 0, MathF.Atan2(d.Y, d.X) * 57.29578f - 90);
    }

    private void InputStep()
    {
        var point = new GamePointer(_board!).Position;
        if (GamePointer.Pressed && !_isComplete)
            OnPress(point);
        else if (GamePointer.Held && _isSelect && _startNode is not null)
            UpdateWirePosAndRot(_curWire, _startNode.AnchoredPosition, point);
        // Tested apart from the press and hold branches, so a press and release seen in the same
        // frame still end the drag.
        if (GamePointer.Released)
        {
            if (_isSelect)
                OnRelease(point);
            _isSelect = false;
        }
    }

    private void OnPress(Vector2 point)
    {
        _startNodeSuccess = false;
        var touched = GetStartNode(point);
        if (touched is null)
            return;
        _isSelect = true;
        _startNode = touched;
        _curWireInfo = GetLinkedWireInfoByRect(touched);
        if (_curWireInfo is { } laid)
        {
            _curWire = _flexWires[laid.wireIdx];
            // The touched end follows the pointer and the other becomes the start. Touch the
            // bottom end of a wire from top socket 1, and the drag runs from top socket 1.
            _startNode = laid.nodeRect_1 == touched ? laid.nodeRect_2 : laid.nodeRect_1;
            // Replaces the colour GetStartNode took from the touched socket: a wire laid on the
            // wrong socket keeps its own colour.
            _curColorIdx = laid.wireColorIdx;
            _linkWireItemIdx = _topNodes.IndexOf(_startNode);
            // A wire of colour 2 left on bottom socket 0 and picked up by its top end is held by a
            // wrong socket, so no drop can make that drag succeed.
            _startNodeSuccess = ColourOf(_startNode) == laid.wireColorIdx;
            if (_linkWireItemDic.GetValueOrDefault(laid.topRectIdx) is { } lamp)
                lamp.OnResetLight();
        }
        else
        {
            _curWire = _emptyFlecWireIdxs.Count > 0 ? _flexWires[_emptyFlecWireIdxs[0]] : null;
            TaskArt.SetSprite(_curWire?.Node, LinkWireItem.WirePath(_curColorIdx));
            _curWire?.Node.SetActive(true);
            _startNodeSuccess = true;
        }
        UpdateWirePosAndRot(_curWire, _startNode.AnchoredPosition, point);
    }

    private void OnRelease(Vector2 point)
    {
        if (_startNode is null)
            return;
        var correct = CheckLinkSuccess(point);
        if (_endNode is { } end)
        {
            ShowSpark(end);
            UpdateWirePosAndRot(_curWire, _startNode.AnchoredPosition, end.AnchoredPosition);
            // Reached when the fixed end is a bottom socket; the dropped end then supplies the
            // lamp. If that is a bottom socket too, the index stays -1 and no lamp changes.
            if (_linkWireItemIdx == -1)
                _linkWireItemIdx = _topNodes.IndexOf(end);
            // A moved wire rewrites its existing entry and keeps its image; only a new wire takes
            // an index from the free list and adds an entry.
            if (_curWireInfo is { } moved)
            {
                moved.nodeRect_1 = _startNode;
                moved.nodeRect_2 = end;
                moved.wireColorIdx = _curColorIdx;
                moved.topRectIdx = _linkWireItemIdx;
            }
            else if (_emptyFlecWireIdxs.Count > 0)
            {
                var index = _emptyFlecWireIdxs[0];
                _emptyFlecWireIdxs.RemoveAt(0);
                _curWireInfo = new LinkedWireInfo(
                    _startNode,
                    end,
                    index,
                    _curColorIdx,
                    _linkWireItemIdx
                );
                _linkedWireInfos.Add(_curWireInfo);
            }
            Play(LinkedAudio[TaskRandom.Next(LinkedAudio.Length)]);
            var lamp = _linkWireItemDic.GetValueOrDefault(_linkWireItemIdx);
            var success = _startNodeSuccess && correct;
            if (success)
            {
                // The count changes only when the verdict does. A right wire moved to a wrong
                // socket takes it from 2 to 1; moving it from one wrong socket to another leaves
                // it alone.
                if (_curWireInfo?.isSuccess != true)
                    _linkedSuccessCount++;
                lamp?.OnShowGreenLight();
            }
            else
            {
                if (_curWireInfo?.isSuccess == true)
                    _linkedSuccessCount--;
                lamp?.OnShowRedLight();
            }
            if (_curWireInfo is not null)
                _curWireInfo.isSuccess = success;
            if (success && _linkedSuccessCount >= GameConst.LinkWireCount)
            {
                _isComplete = true;
                Report(_data?.subTaskInfo);
                DelayHide(WinHideDelay);
            }
        }
        else
        {
            _curWire?.Node.SetActive(false);
            // A laid wire let go away from any free socket is removed: its count, image index,
            // lamp and entry are all given back. A new wire has no entry and its index never left
            // the list, so hiding the image is enough.
            if (_curWireInfo is { } dropped)
            {
                if (dropped.isSuccess)
                    _linkedSuccessCount--;
                if (!_emptyFlecWireIdxs.Contains(dropped.wireIdx))
                    _emptyFlecWireIdxs.Add(dropped.wireIdx);
                if (_linkWireItemDic.GetValueOrDefault(dropped.topRectIdx) is { } lamp)
                    lamp.OnResetLight();
                _linkedWireInfos.Remove(dropped);
            }
        }
        _startNode = null;
        _curColorIdx = -1;
        _curWire = null;
        _curWireInfo = null;
    }

    private void ShowSpark(UIRect end)
    {
        if (EF_Spark?.Get<UIRect>() is not { } spark)
            return;
        spark.AnchoredPosition = end.AnchoredPosition;
        EF_Spark.SetActive(true);
        EF_Spark.LocalScale = new(0.4f, 0.4f, 1);
        // The earlier sequence must go first, or its closing callback would hide the spark that
        // has just been shown at the new socket.
        _sparkTimer?.Kill();
        _sparkTimer = Tween
            .Sequence()
            .Append(
                Tween.To(
                    () => EF_Spark.LocalScale,
                    s => EF_Spark.LocalScale = s,
                    Vector3.One,
                    0.15f
                )
            )
            .AppendInterval(0.35f)
            .AppendCallback(() => EF_Spark.SetActive(false))
            .BindTo(EF_Spark);
    }
}

/// <summary>The stub and lamp hanging over one top socket.</summary>
public sealed class LinkWireItem : CellBase
{
    private Node? wireImg;
    private Node? greenLightImg;
    private Node? redLightImg;
    private Node? grayLightImg;
    private MiniGameDataBase? _data;

    /// <summary>
    /// Used for the stub and for the dragged wire alike, so a colour index picks the same sprite in
    /// both.
    /// </summary>
    public static string WirePath(int colour) => "linkwire/linkWire_" + colour;

    protected override void OnCreated()
    {
        wireImg = Find("wireImg");
        greenLightImg = Find("greenLightImg");
        redLightImg = Find("redLightImg");
        grayLightImg = Find("grayLightImg");
        greenLightImg?.SetActive(false);
        redLightImg?.SetActive(false);
        wireImg?.SetActive(false);
        grayLightImg?.SetActive(true);
    }

    /// <summary>
    /// Sets the stub's colour and returns the lamp to gray, clearing what an earlier opening left.
    /// Null data leaves the cell as it was.
    /// </summary>
    public void Refresh(MiniGameDataBase? data, int colour)
    {
        if (data is null)
            return;
        _data = data;
        TaskArt.SetSprite(wireImg, WirePath(colour));
        wireImg?.SetActive(true);
        OnResetLight();
    }

    public MiniGameDataBase? Data => _data;

    public void OnResetLight() => Light(grayLightImg);

    public void OnShowGreenLight() => Light(greenLightImg);

    public void OnShowRedLight() => Light(redLightImg);

    private void Light(Node? on)
    {
        // Each lamp is switched by comparing it with the chosen one, so lighting one puts out the
        // other two.
        foreach (var lamp in new[] { greenLightImg, redLightImg, grayLightImg })
            lamp?.SetActive(lamp == on);
    }

    public void InitListener() { }
}
