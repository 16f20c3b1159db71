/*
 * Runs a purchase as a small state machine over six slot cells. Active deals the goods into the
 * slots and enters Select; a click on a slot enters Pay, where PayStep watches the pointer on the
 * reader each frame until HoldGesture reports the hold complete. OnPaySuccess then sets the state
 * to None, plays the fall and, after a delay, Judge either reports and hides the page or returns
 * to Select. A slot's goods id of -1 means sold out throughout, and both the panel and
 * VendingGoodsItem rely on it.
 */
using System.Numerics;
using Brimlet.UI;
using LibOwner.UIFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;

namespace Marrowfen;

public enum VendingState
{
    /// <summary>
    /// The page is hidden or a payment has gone through; clicks on goods and PayStep both do
    /// nothing.
    /// </summary>
    None = 0,
    Select = 1,
    /// <summary>
    /// A slot is chosen and the reader is live; another slot may still be picked instead.
    /// </summary>
    Pay = 2,
}

/// <summary>
/// The deck's vending machine: pick the goods the sketch shows, hold the card on the reader, and see what
/// falls out. The wrong goods leaves its slot sold out and the player chooses again.
/// </summary>
public sealed partial class VendingMachinePanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(VendingMachinePanel);
    public const int _goodsItemCount = 6;

    private readonly List<VendingGoodsItem> _goodsItems = [];
    private Node? vendingGoodsItem;
    private Node? goodsContent;
    private Node? payInputAreaNode;
    private Node? selectGoodsTipImg;
    private Node? payTipImg;
    private Node? paySuccessImg;
    private Node? goodsSketchImg;
    private Node? doAnimGoodsImg;
    private MyButton? btnClose;
    private VendingMachineData? record;
    private int _curSelectIdx = -1;
    private VendingState _vendingState;
    /// <summary>
    /// True while the current press began on the reader; a press begun elsewhere and slid onto it
    /// does not count.
    /// </summary>
    private bool _isSelect;
    private readonly HoldGesture _pay = new();
    private Tween? _sequence;

    public VendingMachinePanel()
        : base(Path) { }

    public VendingState State => _vendingState;

    public IReadOnlyList<VendingGoodsItem> Goods => _goodsItems;

    protected override void OnAwake(Node go)
    {
        vendingGoodsItem = Find("vendingGoodsItem");
        goodsContent = Find("goodsContent");
        payInputAreaNode = Find("payInputAreaNode");
        selectGoodsTipImg = Find("selectGoodsTipImg");
        payTipImg = Find("payTipImg");
        paySuccessImg = Find("paySuccessImg");
        goodsSketchImg = Find("goodsSketchImg");
        doAnimGoodsImg = Find("doAnimGoodsImg");
        btnClose = Find<MyButton>("btnClose");
    }

    public override void InitEventListener() => AddUIEventListener(btnClose, Hide);

    public override void Start()
    {
        vendingGoodsItem.Show(false);
        HideHints();
    }

    private void HideHints()
    {
        selectGoodsTipImg.Show(false);
        payTipImg.Show(false);
        paySuccessImg.Show(false);
        goodsSketchImg.Show(false);
        doAnimGoodsImg.Show(false);
    }

    public override void Active()
    {
        base.Active();
        HideHints();
        _isSelect = false;
        _pay.Reset();
        record = Record<VendingMachineData>();
        if (record is not { gameType: TaskMiniGameType.VendingMachine })
            return;
        goodsSketchImg.SetSprite(Art, $"goods_{record.targetGoodsId}_empty");
        goodsSketchImg.Show(true);
        if (record.goodsIds is { Count: > 0 } onSale)
        {
            // Each slot gets one id from 0 to 5, and ids not on sale become -1. With order 4, 0,
            // 5, 2, 1, 3 and goods 0 to 3 on sale, slots 0 and 2 are sold out and the rest sell 0,
            // 2, 1 and 3. A goods id outside 0 to 5 would not appear in a slot.
            var order = Shuffle.GetRandomNumArray(_goodsItemCount);
            HideAllCellItem(vendingGoodsItem);
            _goodsItems.Clear();
            for (var i = 0; i < _goodsItemCount; i++)
                if (GetCellItem<VendingGoodsItem>(vendingGoodsItem, i, goodsContent) is { } cell)
                {
                    cell.Refresh(
                        record,
                        i,
                        onSale.Contains(order[i]) ? order[i] : -1,
                        OnGoodsSelected
                    );
                    // GetGoodsItemByIdx uses the slot number as the index into this list, so cells
                    // have to be added in slot order.
                    _goodsItems.Add(cell);
                }
            if (goodsContent is not null)
                Engine.UI.Layout.Rebuild(goodsContent.R());
        }
        ResetPrepareSelectState();
    }

    protected override void OnHiding()
    {
        _goodsItems.Clear();
        _curSelectIdx = -1;
        _vendingState = VendingState.None;
        _isSelect = false;
        _pay.Reset();
        _sequence?.Kill();
        _sequence = null;
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnClose, Hide);
        base.UIOnDestroy();
    }

    /// <summary>
    /// Prepares a choice, both on opening and after the wrong goods. Each cell restores its look
    /// from its own goods id, so a slot already bought from stays sold out.
    /// </summary>
    private void ResetPrepareSelectState()
    {
        selectGoodsTipImg.Show(true);
        payTipImg.Show(false);
        paySuccessImg.Show(false);
        doAnimGoodsImg.Show(false);
        foreach (var cell in _goodsItems)
            cell.OnReset();
        _vendingState = VendingState.Select;
    }

    // While a purchase is judged the machine takes no new choice, so the goods just paid for still counts.
    public void OnGoodsSelected(int slot, int goodsId)
    {
        if (goodsId == -1 || _vendingState is not (VendingState.Select or VendingState.Pay))
            return;
        Play(AudioName.Task_12_clickButton);
        _curSelectIdx = slot;
        // The old highlight goes first, since the click may have moved from another slot.
        foreach (var cell in _goodsItems)
            cell.OnUnselected();
        GetGoodsItemByIdx(slot)?.OnSelected();
        _vendingState = VendingState.Pay;
        selectGoodsTipImg.Show(false);
        payTipImg.Show(true);
        paySuccessImg.Show(false);
        // Time held for an earlier choice must not count towards this one.
        _pay.Reset();
        _isSelect = false;
        EveryFrame(PayStep);
    }

    public VendingGoodsItem? GetGoodsItemByIdx(int slot) =>
        slot >= 0 && slot < _goodsItems.Count ? _goodsItems[slot] : null;

    public bool CheckIsSelected() => GamePointer.IsOver(payInputAreaNode);

    private void PayStep()
    {
        if (_vendingState != VendingState.Pay)
            return;
        if (GamePointer.Pressed)
        {
            _isSelect = CheckIsSelected();
            if (_isSelect)
                Play(AudioName.Task_12_clickButton);
        }
        if (GamePointer.Held && _isSelect)
        {
            // Sliding off the reader passes false, which sets the held time back to zero, but
            // _isSelect stays true. With a payTime of 1, holding 0.6 seconds, sliding off and
            // coming back needs a full second again without a new press.
            if (_pay.Tick(CheckIsSelected(), FrameSeconds, record!.payTime))
            {
                _pay.Reset();
                Replace(null);
                OnPaySuccess();
                return;
            }
        }
        if (GamePointer.Released)
        {
            _isSelect = false;
            _pay.Reset();
        }
    }

    private void OnPaySuccess()
    {
        _vendingState = VendingState.None;
        selectGoodsTipImg.Show(false);
        payTipImg.Show(false);
        paySuccessImg.Show(true);
        if (GetGoodsItemByIdx(_curSelectIdx) is not { } cell || record is null)
            return;
        // Read before the animation starts, because OnPay sets the cell's id to -1.
        var bought = cell.GoodsId;
        if (bought == -1)
            return;
        DoPaySuccessAnim(bought, cell);
        Play(AudioName.Task_18_foodFall);
        After(1.5f, () => Judge(bought));
    }

    private void Judge(int bought)
    {
        // On a match the state stays None, so nothing more can be chosen while the page waits to
        // hide.
        if (record!.targetGoodsId == bought)
        {
            Report();
            DelayHide(0.8f);
            return;
        }
        ResetPrepareSelectState();
    }

    private void DoPaySuccessAnim(int goodsId, VendingGoodsItem cell)
    {
        cell.OnPay();
        if (doAnimGoodsImg is not { } falling)
            return;
        falling.SetSprite(Art, "goods_" + goodsId);
        falling.SetActive(true);
        // Starts exactly where the slot's own picture was, which OnPay has just hidden.
        falling.Position = cell.GetGoodsImgPos();
        // An earlier fall ends tilted, so the turn is cleared before the next one.
        falling.LocalRotation = Quaternion.Identity;
        _sequence?.Kill();
        var start = falling.Position;
        // The goods shakes in place, then drops by 90 while it tilts to -15 degrees; the tilt is
        // joined to the drop and takes half its time. The picture is hidden at the end, though
        // ResetPrepareSelectState may hide it sooner.
        _sequence = Tween
            .Sequence()
            .Append(
                Tween.PunchRotation(falling, new Vector3(0, 0, 15), 1, 6, 0.5f).SetEase(Ease.Linear)
            )
            .Append(
                Tween
                    .To(
                        () => falling.Position,
                        p => falling.Position = p,
                        start with
                        {
                            Y = start.Y - 90,
                        },
                        1
                    )
                    .SetEase(Ease.InQuad)
            )
            .Join(
                Tween.To(
                    () => falling.LocalRotation,
                    q => falling.LocalRotation = q,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -15 * MathF.PI / 180),
                    0.5f
                )
            )
            .OnComplete(() => falling.SetActive(false))
            .BindTo(falling);
    }
}

/// <summary>One slot of the machine: goods behind the glass, or a sold-out sign.</summary>
public sealed class VendingGoodsItem : CellBase
{
    private Node? goodsImg;
    private Node? unselectBg;
    private Node? selectBg;
    private Node? sellOutImg;
    private VendingMachineData? _data;
    /// <summary>
    /// The goods on sale here, or -1 when sold out or not yet filled.
    /// </summary>
    private int _goodsId = -1;
    private int _index = -1;
    private Action<int, int>? _itemClickHandler;

    public int GoodsId => _goodsId;

    public int Index => _index;

    /// <summary>
    /// Looks the parts up once; a found goodsImg marks it as done, so repeated calls to Refresh are
    /// cheap. The click handler is assigned, not added, so one click calls it once.
    /// </summary>
    private void Bind()
    {
        if (goodsImg is not null)
            return;
        goodsImg = Find("goodsImg");
        unselectBg = Find("unselectBg");
        selectBg = Find("selectBg");
        sellOutImg = Find("sellOutImg");
        if (goodsImg is not null)
            UIEventTrigger.Get(goodsImg).onClick = OnGoodsImgBtnClick;
    }

    private void SoldOutLook()
    {
        goodsImg.Show(false);
        unselectBg.Show(false);
        selectBg.Show(false);
        sellOutImg.Show(true);
    }

    public void Refresh(VendingMachineData? data, int slot, int goodsId, Action<int, int> handler)
    {
        Bind();
        _itemClickHandler = handler;
        // Starts from an empty, sold-out slot, so either early return below leaves the cell in a
        // consistent state. A sold-out slot still learns its index.
        _goodsId = _index = -1;
        SoldOutLook();
        if (data is null)
            return;
        _data = data;
        _goodsId = goodsId;
        _index = slot;
        if (goodsId == -1)
            return;
        goodsImg.SetSprite(VendingMachinePanel.Art, "goods_" + goodsId);
        goodsImg.Show(true);
        unselectBg.Show(true);
        sellOutImg.Show(false);
    }

    public void OnGoodsImgBtnClick() => _itemClickHandler?.Invoke(_index, _goodsId);

    public void OnSelected()
    {
        if (_goodsId == -1)
            return;
        selectBg.Show(true);
        unselectBg.Show(false);
    }

    public void OnUnselected()
    {
        // Both backgrounds go, so during payment only the chosen slot has one. OnReset brings the
        // plain one back.
        selectBg.Show(false);
        unselectBg.Show(false);
    }

    public void OnReset()
    {
        var has = _goodsId != -1;
        selectBg.Show(false);
        goodsImg.Show(has);
        unselectBg.Show(has);
        sellOutImg.Show(!has);
    }

    /// <summary>
    /// Empties the slot but leaves the sold-out sign for OnReset, which shows it once the panel
    /// returns to choosing.
    /// </summary>
    public void OnPay()
    {
        _goodsId = -1;
        goodsImg.Show(false);
    }

    /// <summary>
    /// Falls back to the cell's own position when the picture was not found.
    /// </summary>
    public Vector3 GetGoodsImgPos() => goodsImg?.Position ?? Node.Position;
}
