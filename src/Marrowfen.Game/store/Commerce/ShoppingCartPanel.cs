/*
 * Lists the tried-on items that can be bought, keeps their ticks and totals, and buys the ticked
 * ones together. Show passes a slot-to-id dictionary, and Active turns it into rows with Rebuild
 * and draws them with View. A tap on a row raises ShoppingCart_Select, which the panel hears in
 * OnSelect; it then updates the ticks, the totals and the rows. The ticks live in selectFlags and
 * selectIds, which have to agree, because totals and purchase lines read both. Flags outlast one
 * showing of the page, so items from an earlier cart can return as unticked rows until ClearCache
 * is called.
 */
using Avatar;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using Store;

namespace Brimlet;

/// <summary>One row of the cart: the item, its slot, its price with the selected parts taken off, and a tick.</summary>
public sealed class ShoppingCartItem : CellBase
{
    public StoreModel? model { get; private set; }
    public bool isSelect { get; private set; }

    private readonly CellClick _select = new();

    public override void OnRefresh(object? data, int i = 0)
    {
        // The tuple's order and types have to match what DrawRows passes; anything else leaves the
        // row as it was.
        if (data is not (StoreModel row, bool selected, List<int> selectIds))
            return;
        model = row;
        isSelect = selected;
        var sex = StoreAvatar.Sex();
        CommerceKit.Show(Find<Image>("IconImg"), row.GetProductIcon(sex));
        var level = Find<Image>("LevelImg");
        // Level 0 means the item has no level badge.
        CommerceKit.Active(level, row.StoreItem.level != 0);
        CommerceKit.Show(level, row.GetLevelIcon());
        Find<MyText>("NameTv")?.text = row.GetName(sex);
        Find<MyText>("TypeTv")?.text = row.TypeName;
        CommerceKit.Show(Find<Image>("CurrencyImg"), row.GetCurrencySmallIcon());
        // The price depends on the ticks of other rows through selectIds, so one changed tick can
        // change this row too.
        Find<MyText>("PriceTv")?.text = CommerceKit.Number(row.GetPriceWithPartIds(selectIds));
        var original = Find("OriginalGroup");
        CommerceKit.Active(original, row.IsDiscount);
        // The original price is worked out with the same ticked ids, so both prices shown leave
        // out the same parts.
        if (row.IsDiscount)
        {
            CommerceKit.Show(Find<Image>("OriginalCurrencyImg"), row.GetCurrencySmallIcon());
            Find<MyText>("OriginalTv")?.text = CommerceKit.Number(
                row.GetOriginalPriceWithPartIds(selectIds)
            );
        }
        CommerceKit.Active(Find("SelectMark"), selected);
        _select.Set(Find<MyButton>("SelectBtn"), Toggle);
    }

    public void Toggle()
    {
        if (model is null)
            return;
        // The row flips its own mark first and then tells the panel, whose redraw refreshes this
        // row with the same value.
        isSelect = !isSelect;
        CommerceKit.Active(Find("SelectMark"), isSelect);
        EventManager.Invoke(CommonEvent.ShoppingCart_Select, isSelect, model.ID);
    }
}

/// <summary>
/// The cart of tried-on items the player does not own: one row each, ticked at first, with the totals per
/// currency; one purchase buys every ticked row, a suit's ticked parts inside the suit.
/// </summary>
public sealed partial class ShoppingCartPanel : UIPage
{
    /// <summary>
    /// Message numbers for the toasts Purchase shows when the balance is below the total.
    /// </summary>
    public const int NotEnoughDiamonds = 657;
    public const int NotEnoughGold = 658;
    public const float ExtraHeight = 80;
    /// <summary>
    /// More rows than this do not make the list taller.
    /// </summary>
    public const int ShownRows = 4;
    public const float FrameChrome = 360;

    /// <summary>
    /// Slots that become rows, in the order they are listed: every slot the store sells clothes or looks for,
    /// so whatever the buy button counts is in the cart.
    /// </summary>
    public static readonly IReadOnlyDictionary<ProductType, int> sortFlag = new Dictionary<
        ProductType,
        int
    >
    {
        [ProductType.Suit] = 1,
        [ProductType.Up] = 2,
        [ProductType.Down] = 3,
        [ProductType.Hair] = 4,
        [ProductType.Shoes] = 5,
        [ProductType.Glasses] = 6,
        [ProductType.Earrings] = 7,
        [ProductType.MakeUp] = 8,
        [ProductType.Pupil] = 9,
        [ProductType.Hat] = 10,
        [ProductType.Headwear] = 11,
        [ProductType.Face] = 12,
        [ProductType.EyeBrow] = 13,
        [ProductType.Eye] = 14,
        [ProductType.Eyelid] = 15,
        [ProductType.Eyelash] = 16,
        [ProductType.Nose] = 17,
        [ProductType.Mouth] = 18,
        [ProductType.Beard] = 19,
    };

    private MyButton? closeBtn1;
    private MyButton? closeBtn2;
    private Node? scroll;
    private Node? rowContainer;
    private Node? goldGroup;
    private Image? goldIcon;
    private MyText? goldTv;
    private Node? diamondGroup;
    private Image? diamondIcon;
    private MyText? diamondTv;
    private MyButton? purchaseBtn;
    private MyText? selectCountTv;
    private Node? m_item;
    /// <summary>
    /// Held in a field so that Start and UIOnDestroy hand the same delegate to the event manager.
    /// </summary>
    private readonly Action<bool, int> onSelect;

    public List<StoreModel> productList { get; } = [];
    /// <summary>
    /// Item id to tick. The keys are also the memory of earlier carts that Rebuild reads, so an id
    /// can be here with false and have no row.
    /// </summary>
    public Dictionary<int, bool> selectFlags { get; } = [];
    /// <summary>
    /// The ids whose flag is true, without duplicates; handed to the price methods and to each row
    /// as this same list.
    /// </summary>
    public List<int> selectIds { get; } = [];
    /// <summary>
    /// Totals of the ticked rows, written by Totals and compared with the balance in Purchase.
    /// </summary>
    public int currencyDiamond { get; private set; }
    public int currencyCoin { get; private set; }

    public ShoppingCartPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = StoreUIPathDef.ShoppingCartPanel;
        onSelect = OnSelect;
    }

    public static void Show(Dictionary<ProductType, int> cart) => ShowPage<ShoppingCartPanel>(cart);

    public override void Awake(Node go)
    {
        closeBtn1 = Find<MyButton>("closeBtn");
        closeBtn2 = Find<MyButton>("closeBtn2");
        scroll = Find("CartScroll");
        rowContainer = Find("CartList");
        goldGroup = Find("GoldGroup");
        goldIcon = Find<Image>("GoldImg");
        goldTv = Find<MyText>("GoldTv");
        diamondGroup = Find("DiamondGroup");
        diamondIcon = Find<Image>("DiamondImg");
        diamondTv = Find<MyText>("DiamondTv");
        purchaseBtn = Find<MyButton>("PurchaseBtn");
        selectCountTv = Find<MyText>("SelectCountTv");
        purchaseBtn?.Node.FindChild("Text")?.Get<MyText>()?.SetText("624");
        m_item = StoreCells.Load(StoreUIPathDef.ShoppingCartItem, go);
        AddUIEventListener(closeBtn1, Close);
        AddUIEventListener(closeBtn2, Close);
        AddUIEventListener(purchaseBtn, Purchase);
    }

    public override void Start() =>
        EventManager.AddListener(CommonEvent.ShoppingCart_Select, onSelect);

    public override void Active()
    {
        base.Active();
        // Shown without a cart, the page keeps the rows it had.
        if (data is not Dictionary<ProductType, int> cart)
            return;
        Rebuild(cart);
        View();
    }

    /// <summary>Forgets every earlier selection; the store calls it before it offers the cart on leaving.</summary>
    public void ClearCache()
    {
        selectIds.Clear();
        selectFlags.Clear();
    }

    public void Rebuild(Dictionary<ProductType, int> cart)
    {
        // Keyed by the item's own slot, not by the key it had in the cart.
        var candidates = new Dictionary<ProductType, StoreModel>();
        foreach (var (_, id) in cart)
        {
            if (StoreStorage.Instance.GetStoreModel(id) is not { } item)
                continue;
            // Owned items and those that are not sold directly have no place in a purchase.
            if (item.Has || item.SourceGetType != SourceGetType.TypeBuy)
                continue;
            // Two items of one slot: the later one is the one worn.
            candidates[item.ProductType] = item;
        }
        productList.Clear();
        // The ticks are built anew, while selectFlags is kept for now because its keys tell which
        // items earlier carts held.
        selectIds.Clear();
        var earlier = new List<StoreModel>();
        // The keys are copied because the loop removes entries from the dictionary it walks.
        foreach (var id in selectFlags.Keys.ToList())
        {
            if (StoreStorage.Instance.GetStoreModel(id) is not { } item)
            {
                selectFlags.Remove(id);
                continue;
            }
            // A new item replaces the earlier one of its slot. With hat 10 and shoes 20 remembered
            // and shoes 21 in the cart, 20 is forgotten, 10 returns unticked and 21 is ticked.
            if (candidates.ContainsKey(item.ProductType))
                selectFlags.Remove(id);
            else
                earlier.Add(item);
        }
        foreach (var item in earlier)
        {
            selectFlags[item.ID] = false;
            // An earlier row may since have been bought elsewhere.
            if (!item.Has)
                productList.Add(item);
        }
        // Items from the current cart come back ticked, even if the player had unticked them the
        // last time.
        foreach (var item in candidates.Values)
        {
            selectFlags[item.ID] = false;
            // A slot without a rank gets a flag but no row and no tick from this cart.
            if (!sortFlag.ContainsKey(item.ProductType))
                continue;
            productList.Add(item);
            selectFlags[item.ID] = true;
            selectIds.Add(item.ID);
        }
        productList.Sort(Compare);
    }

    private static int Compare(StoreModel a, StoreModel b)
    {
        // A slot missing from sortFlag ranks 0 and so comes before suits, which rank 1.
        var ra = sortFlag.TryGetValue(a.ProductType, out var x) ? x : 0;
        var rb = sortFlag.TryGetValue(b.ProductType, out var y) ? y : 0;
        return ra.CompareTo(rb);
    }

    private void View()
    {
        if (m_item is not null && scroll is not null)
        {
            var row = m_item.R().SizeDelta;
            // With rows 100 high and six items, the list gets 100 * 4 + 80 = 480 and the frame 480
            // + 360 = 840.
            var height = row.Y * Math.Min(productList.Count, ShownRows) + ExtraHeight;
            scroll.R().SizeDelta = new(row.X, height);
            // The frame grows and shrinks with the list, so the totals stay right under it.
            if (Find("Frame") is { } frame)
                frame.R().SizeDelta = frame.R().SizeDelta with { Y = height + FrameChrome };
        }
        CommerceKit.Show(goldIcon, StoreResUtil.GetCurrencySmallIcon(ValueResType.Coin));
        CommerceKit.Show(diamondIcon, StoreResUtil.GetCurrencySmallIcon(ValueResType.Diamond));
        Totals();
        DrawRows();
    }

    private void Totals()
    {
        // Counted from zero on each call, so a removed tick needs no subtraction.
        currencyDiamond = 0;
        currencyCoin = 0;
        foreach (var row in productList.Where(r => selectFlags.GetValueOrDefault(r.ID)))
        {
            // Uses the reduced price, so a part ticked beside its suit is not counted twice.
            var price = row.GetPriceWithPartIds(selectIds);
            // Only diamonds and coins are added up; a row priced in another currency changes
            // neither total.
            switch (row.PriceEntity?.id)
            {
                case ValueResType.Diamond:
                    currencyDiamond += price;
                    break;
                case ValueResType.Coin:
                    currencyCoin += price;
                    break;
            }
        }
        CommerceKit.Active(diamondGroup, currencyDiamond > 0);
        CommerceKit.Active(goldGroup, currencyCoin > 0);
        diamondTv?.text = CommerceKit.Number(currencyDiamond);
        goldTv?.text = CommerceKit.Number(currencyCoin);
        // Counts ticked rows, parts of a ticked suit included, so it can be higher than the number
        // of purchase lines.
        selectCountTv?.SetText(CommerceKit.Captions.Selected, CommerceKit.Number(selectIds.Count));
    }

    private void DrawRows()
    {
        // All cells are hidden first, so a shorter list leaves no old rows behind.
        HideAllCellItem(m_item);
        for (var i = 0; i < productList.Count; i++)
        {
            var row = productList[i];
            GetCellItem<ShoppingCartItem>(m_item, i, rowContainer)
                ?.OnRefresh((row, selectFlags.GetValueOrDefault(row.ID), selectIds), i);
        }
        CommerceKit.Relayout(rowContainer);
    }

    private void OnSelect(bool selected, int id)
    {
        selectFlags[id] = selected;
        // The check keeps an id from entering twice; Remove takes out only one occurrence, and the
        // other would stay ticked.
        if (selected && !selectIds.Contains(id))
            selectIds.Add(id);
        else if (!selected)
            selectIds.Remove(id);
        Totals();
        // All rows are drawn again, not just the tapped one, since a ticked part can change the
        // price of its suit.
        DrawRows();
    }

    /// <summary>The purchase lines: every ticked row that is not a part of another ticked item.</summary>
    public List<BuyEntity> BuyLines() =>
        productList
            .Where(r => selectFlags.GetValueOrDefault(r.ID))
            .Where(r =>
                !selectIds.Any(other =>
                    other != r.ID
                    && StoreStorage.Instance.GetStoreModel(other)?.SuitIds?.Contains(r.ID) == true
                )
            )
            .Select(r => new BuyEntity
            {
                id = r.ID,
                num = 1,
                cost_id = r.PriceEntity?.id ?? 0,
                cost_num = r.Price,
            })
            .ToList();

    public void Purchase()
    {
        if (selectIds.Count == 0)
            return;
        // Compares with the totals of the last Totals call, which runs after each change of a
        // tick.
        if (PackStorage.GetDiamond() < currencyDiamond)
        {
            ToastCtrl.ShowToast(NotEnoughDiamonds, 1.5f);
            return;
        }
        if (PackStorage.GetCoin() < currencyCoin)
        {
            ToastCtrl.ShowToast(NotEnoughGold, 1.5f);
            return;
        }
        StoreLoading.Show();
        // Fixed before the request, so the success callback forgets the items that were sent. A
        // part whose suit is also ticked gets no line of its own; the suit's line carries its full
        // price instead.
        var lines = BuyLines();
        PackStorage.BuyProduct(
            lines,
            rewards =>
            {
                foreach (var line in lines)
                    selectFlags.Remove(line.id);
                StoreLoading.Hide();
                Hide();
                // True tells listeners that the cart closed after a purchase; Close sends false.
                // The inventory is already updated here, so the store refresh that follows reads
                // the new items.
                EventManager.Invoke(CommonEvent.CloseShoppingCart, true);
                EventManager.Invoke(CommonEvent.RefreshStore);
                GetRewardPanel.Show(rewards);
            },
            (_, message) =>
            {
                // The page stays open with its ticks, so the player can try again.
                StoreLoading.Hide();
                ToastCtrl.ShowToast(message, 1.5f);
            }
        );
    }

    private void Close()
    {
        Hide();
        EventManager.Invoke(CommonEvent.CloseShoppingCart, false);
    }

    /// <summary>
    /// Goes through Close rather than Hide, so listeners also hear of a cart left with the back
    /// key.
    /// </summary>
    public override void OnBackKeyDown() => Close();

    public override void UIOnDestroy()
    {
        EventManager.RemoveListener(CommonEvent.ShoppingCart_Select, onSelect);
        productList.Clear();
        selectFlags.Clear();
        RemoveUIEventListener(closeBtn1, Close);
        RemoveUIEventListener(closeBtn2, Close);
        RemoveUIEventListener(purchaseBtn, Purchase);
        StoreCells.Release(ref m_item);
        base.UIOnDestroy();
    }
}
