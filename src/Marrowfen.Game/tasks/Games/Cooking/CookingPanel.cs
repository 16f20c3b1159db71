/*
 * Drives the cooking game from picking to the bell. Active draws foods for four slots and marks
 * some slots as missing; a tap on a cell comes back through OnFoodSelected, which toggles the slot
 * and brings up the start button once nothing is missing. The start press registers Cook, which
 * counts the seconds, reports and closes the page. _cookingState decides which input counts, and a
 * cell changes its tick only when the panel calls OnSelected, so the two stay in step.
 */
using Brimlet.UI;
using LibOwner.UIFramework;
using Marrowfen.Engine;

namespace Marrowfen;

public enum CookingState
{
    None = 0,
    Select = 1,
    WaitForStart = 2,
    Cooking = 3,
}

/// <summary>The galley stove: pick the missing ingredients, press start and wait for the bell.</summary>
public sealed partial class CookingPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(CookingPanel);
    private const int SlotCount = 4;
    private const int FoodKinds = 6;

    /// <summary>
    /// Slots on the counter still to be picked, not food ids; when a tap empties the list the stove
    /// is ready to start.
    /// </summary>
    private readonly List<int> _targetFoodIdxs = [];
    private readonly List<CookingFoodItem> _cookingFoodItems = [];
    private Node? cookingFoodItem;
    private Node? foodsContent;
    private Node? selectFoodTipImg;
    private Node? startTipImg;
    private Node? cookingImg;
    private Node? cookingCompleteTipImg;
    private Node? waitingIconImg;
    private MyButton? startIconImg;
    private Node? cookingIconImg;
    private MyButton? btnClose;
    private CookingData? record;
    private CookingState _cookingState;
    private float _timer;

    public CookingPanel()
        : base(Path) { }

    public CookingState State => _cookingState;

    public IReadOnlyList<CookingFoodItem> Slots => _cookingFoodItems;

    public IReadOnlyList<int> Unpicked => _targetFoodIdxs;

    protected override void OnAwake(Node go)
    {
        cookingFoodItem = Find("cookingFoodItem");
        foodsContent = Find("foodsContent");
        selectFoodTipImg = Find("selectFoodTipImg");
        startTipImg = Find("startTipImg");
        cookingImg = Find("cookingImg");
        cookingCompleteTipImg = Find("cookingCompleteTipImg");
        waitingIconImg = Find("waitingIconImg");
        startIconImg = Find<MyButton>("startIconImg");
        cookingIconImg = Find("cookingIconImg");
        btnClose = Find<MyButton>("btnClose");
        _cookingState = CookingState.None;
    }

    public override void InitEventListener()
    {
        AddUIEventListener(btnClose, Hide);
        AddUIEventListener(startIconImg, OnStartIconImgBtnClick);
    }

    public override void Start()
    {
        cookingFoodItem.Show(false);
        Look(picking: true);
        cookingIconImg.Show(false);
    }

    // The three looks of the stove: picking, ready to start, cooked.
    private void Look(bool picking = false, bool ready = false, bool cooked = false)
    {
        selectFoodTipImg.Show(picking);
        startTipImg.Show(ready);
        // Hidden in each of the looks, so a caller that wants the pot cooking has to show it after
        // calling Look.
        cookingImg.Show(false);
        cookingCompleteTipImg.Show(cooked);
        waitingIconImg.Show(picking);
        startIconImg?.Node.Show(ready);
    }

    public override void Active()
    {
        base.Active();
        Look(picking: true);
        cookingIconImg.Show(false);
        _cookingState = CookingState.Select;
        _timer = 0;
        _targetFoodIdxs.Clear();
        _cookingFoodItems.Clear();
        record = Record<CookingData>();
        if (record is null)
            return;
        var foods = Shuffle.GetRandomNumArray(FoodKinds);
        var order = Shuffle.GetRandomNumArray(SlotCount);
        // The first entries of the shuffled slots become the missing ones: with order 2, 0, 3, 1
        // and a count of 2, slots 2 and 0 are open while 1 and 3 start ticked. A count above four
        // leaves all four open.
        for (var i = 0; i < record.targetFoodCount && i < SlotCount; i++)
            _targetFoodIdxs.Add(order[i]);
        HideAllCellItem(cookingFoodItem);
        for (var i = 0; i < SlotCount; i++)
            if (GetCellItem<CookingFoodItem>(cookingFoodItem, i, foodsContent) is { } cell)
            {
                cell.Refresh(record, i, foods[i], !_targetFoodIdxs.Contains(i), OnFoodSelected);
                // Added in slot order, because OnFoodSelected uses the slot as the index into this
                // list.
                _cookingFoodItems.Add(cell);
            }
        // Layout alone would mean this class's own method, hence the longer name.
        if (foodsContent is not null)
            Engine.UI.Layout.Rebuild(foodsContent.R());
    }

    /// <summary>
    /// In None neither a food tap nor the start press is accepted, so input while the page closes
    /// does nothing.
    /// </summary>
    protected override void OnHiding() => _cookingState = CookingState.None;

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnClose, Hide);
        RemoveUIEventListener(startIconImg, OnStartIconImgBtnClick);
        base.UIOnDestroy();
    }

    public void OnFoodSelected(int slot)
    {
        if (_cookingState != CookingState.Select || slot == -1 || slot >= _cookingFoodItems.Count)
            return;
        // With slots 2 and 0 missing, tapping 2 leaves only 0, while tapping the ticked slot 1
        // takes it out again and adds it to the missing ones. The cell is updated before the count
        // is checked, so the last bowl gets its tick too.
        if (!_targetFoodIdxs.Remove(slot))
            _targetFoodIdxs.Add(slot);
        _cookingFoodItems[slot].OnSelected();
        if (_targetFoodIdxs.Count != 0)
            return;
        Look(ready: true);
        cookingIconImg.Show(false);
        _cookingState = CookingState.WaitForStart;
    }

    public void OnStartIconImgBtnClick()
    {
        if (_cookingState != CookingState.WaitForStart)
            return;
        Play(AudioName.Task_12_clickButton);
        _cookingState = CookingState.Cooking;
        Look();
        cookingImg.Show(true);
        cookingIconImg.Show(true);
        _timer = 0;
        EveryFrame(Cook);
    }

    /// <summary>
    /// The record cannot be null here: without one no slots are listed and WaitForStart is not
    /// reached. A cookingTime of 3 takes about 180 calls at 60 frames a second.
    /// </summary>
    private void Cook()
    {
        _timer += FrameSeconds;
        if (_timer < record!.cookingTime)
            return;
        Look(cooked: true);
        cookingIconImg.Show(true);
        Play(AudioName.Task_17_ding);
        Report();
        DelayHide(0.8f);
    }
}

/// <summary>One ingredient on the counter; tapping it puts it in or out of the pot.</summary>
public sealed class CookingFoodItem : CellBase
{
    private Node? foodImg;
    private Node? unselectBg;
    private Node? selectBg;
    private MyText? foodNameTxt;
    private CookingData? _data;
    private int _index = -1;
    private int _foodId = -1;
    private bool _isSelected;
    private Action<int>? _itemClickHandler;

    public bool Picked => _isSelected;

    public int FoodId => _foodId;

    /// <summary>
    /// Called by each Refresh, but returns at once when foodImg has been found, which marks the
    /// cell as bound.
    /// </summary>
    private void Bind()
    {
        if (foodImg is not null)
            return;
        foodImg = Find("foodImg");
        unselectBg = Find("unselectBg");
        selectBg = Find("selectBg");
        foodNameTxt = Find<MyText>("foodNameTxt");
        if (foodImg is not null)
            UIEventTrigger.Get(foodImg).onClick = OnFoodImgBtnClick;
    }

    public void Refresh(CookingData? data, int slot, int foodId, bool picked, Action<int> handler)
    {
        Bind();
        // Everything is cleared first, since null data or food -1 must leave a blank cell even if
        // it was filled before. With null data the index stays -1, which the panel turns away.
        _index = _foodId = -1;
        _isSelected = false;
        _itemClickHandler = handler;
        foodImg.Show(false);
        foodNameTxt?.Clear();
        unselectBg.Show(false);
        selectBg.Show(false);
        if (data is null)
            return;
        _data = data;
        _index = slot;
        _foodId = foodId;
        _isSelected = picked;
        if (foodId == -1)
            return;
        foodImg.SetSprite(CookingPanel.Art, "food_" + foodId);
        foodImg.Show(true);
        foodNameTxt?.SetText(CookingPanel.FoodNameId(foodId));
        selectBg.Show(picked);
        unselectBg.Show(!picked);
    }

    /// <summary>
    /// Only passes the slot on; the tick waits for the panel, which ignores taps outside the Select
    /// state.
    /// </summary>
    public void OnFoodImgBtnClick() => _itemClickHandler?.Invoke(_index);

    /// <summary>
    /// Flipping is enough, because Refresh set the tick from the same list of missing slots that
    /// the panel toggles just before this call. A blank cell has no tick to change.
    /// </summary>
    public void OnSelected()
    {
        if (_foodId == -1)
            return;
        _isSelected = !_isSelected;
        selectBg.Show(_isSelected);
        unselectBg.Show(!_isSelected);
        TaskSound.Play(AudioName.Task_12_clickButton, 1, false);
    }
}
