/*
 * Fills and handles the cells of the store: grid items, category buttons and face-shaping choices,
 * with StoreSprites loading their pictures. A cell gets its callback through Init and its content
 * through OnRefresh, which may be called again with other content, so each refresh must undo what
 * the last one left visible. A click goes to the cell's own OnClick, which updates any selection
 * state and then calls the callback. Red points in the grid depend on "seen" flags kept in
 * GameEntry.Setting, while category badges follow an event. OnDestroyed detaches the handlers.
 */
using System.Globalization;
using Avatar;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using R3;
using Store;
using Store.UI.Helper;

namespace Brimlet;

/// <summary>Store pictures by name.</summary>
public static class StoreSprites
{
    public const string New = "store_new";
    public const string Act = "store_act";
    public const string GetIcon = "store_get_icon";

    public static Sprite? Load(string name) =>
        ResourceManager.LoadSprite(
            AssetUtility.GetStoreUISpriteAsset(name, AssetUtility.ImgType.PNG)
        );

    /// <summary>Shows a picture, or nothing where there is none: an image without a sprite draws a white box.</summary>
    public static void Set(Image? image, Sprite? sprite)
    {
        if (image is null)
            return;
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    /// <summary>
    /// The name is built from the enum member and lowercased as a whole: Chest, when selected,
    /// loads "product_chest_select".
    /// </summary>
    public static Sprite? Category(ProductType type, bool selected) =>
        Load($"product_{type}_{(selected ? "select" : "unselect")}".ToLowerInvariant());
}

/// <summary>One item of the store grid: picture, price or how to get it, tags and the selection frame.</summary>
public sealed class StoreItem : CellBase
{
    public const string LimitTextBase = "520";

    private Image? m_Img_Avatar,
        m_Img_Prop,
        m_Img_Discount_icon,
        m_Img_currency_icon,
        m_Img_Level,
        m_Img_Tag,
        m_Img_Select,
        m_Img_Line;
    private MyText? m_Txt_Get_Other_Info,
        m_Txt_Get,
        m_Txt_Name;
    private Node? m_Img_RedPoint;
    private Action<int, bool>? clickAction;
    private MyButton? button;
    /// <summary>
    /// The running discount check, at most one per cell. StopTimer disposes it and is called before
    /// another is started.
    /// </summary>
    private IDisposable? _observable;
    private bool bound;

    public StoreModel? storeItemInfo { get; private set; }
    public bool selct { get; private set; }
    public StoreType m_storeType { get; private set; }
    public FirstType m_firstType { get; private set; }

    private static Sex UserSex => UserStorage.Gender;

    /// <summary>
    /// May be called again to swap the callback: the click handler is attached once in Bind and
    /// reads this field at click time.
    /// </summary>
    public void Init(Action<int, bool> action)
    {
        Bind();
        clickAction = action;
    }

    /// <summary>
    /// Looks up the parts on first use, from Init or OnRefresh, whichever comes first. The guard
    /// also keeps OnClick from being attached twice, which would toggle the selection back on each
    /// click.
    /// </summary>
    private void Bind()
    {
        if (bound)
            return;
        bound = true;
        m_Img_Avatar = Find<Image>("m_Img_Avatar");
        m_Img_Prop = Find<Image>("m_Img_Prop");
        m_Img_Discount_icon = Find<Image>("m_Img_Discount_icon");
        m_Txt_Get_Other_Info = Find<MyText>("m_Txt_Get_Other_Info");
        m_Img_Line = Find<Image>("m_Img_Line");
        m_Img_currency_icon = Find<Image>("m_Img_currency_icon");
        m_Txt_Get = Find<MyText>("m_Txt_Get");
        m_Img_Level = Find<Image>("m_Img_Level");
        m_Img_Tag = Find<Image>("m_Img_Tag");
        m_Txt_Name = Find<MyText>("m_Txt_Name");
        m_Img_Select = Find<Image>("m_Img_Select");
        m_Img_RedPoint = Find("m_Img_RedPoint");
        button = Node.Get<MyButton>();
        button?.AddClick(OnClick);
    }

    /// <summary>
    /// Resets the shared parts first, then hands over to the avatar or the other layout. Mode and
    /// tab must be stored before that, because RefreshNewTag reads them from the fields.
    /// </summary>
    public void OnRefresh(StoreModel item, bool selected, StoreType mode, FirstType tab)
    {
        Bind();
        storeItemInfo = item;
        selct = selected;
        m_storeType = mode;
        m_firstType = tab;
        Show(m_Img_Select, selected);
        // Off by default, since RefreshAvatar returns before RefreshNewTag for unowned items and
        // for owned ones in the store.
        m_Img_RedPoint?.SetActive(false);
        var level = item.StoreItem.level;
        Show(m_Img_Level, level != 0);
        if (level != 0 && m_Img_Level is not null)
            StoreSprites.Set(m_Img_Level, item.GetLevelIcon());
        Show(m_Txt_Name, false);
        Show(m_Img_Line, false);
        // At most one tag shows: owned items get none, and "new" wins over "act" when both apply.
        var tag =
            item.Has ? null
            : item.ShowNewTag ? StoreSprites.New
            : item.ShowActTag ? StoreSprites.Act
            : null;
        Show(m_Img_Tag, tag is not null);
        if (tag is not null && m_Img_Tag is not null)
            StoreSprites.Set(m_Img_Tag, StoreSprites.Load(tag));
        // A timer left from the previous item would otherwise write that item's price into this
        // cell when its discount ends.
        StopTimer();
        if (item.IsAvatarType)
            RefreshAvatar(item, mode);
        else
            RefreshOther(item, mode, tab);
    }

    /// <summary>
    /// Ends in one of three states: not owned, with price or way to get it; owned in store mode,
    /// with just the "got" icon; owned elsewhere, with the name and perhaps a red point.
    /// </summary>
    private void RefreshAvatar(StoreModel item, StoreType mode)
    {
        Show(m_Img_Avatar, true);
        StoreSprites.Set(m_Img_Avatar, item.GetProductIcon(UserSex));
        Show(m_Img_Prop, false);
        if (item.Has || !item.IsDiscount)
        {
            Show(m_Img_Discount_icon, false);
            Show(m_Txt_Get_Other_Info, false);
        }
        else
            ShowDiscount(item);
        if (!item.Has)
        {
            Show(m_Txt_Get, true);
            if (item.SourceGetType == SourceGetType.TypeActivity)
            {
                Show(m_Img_currency_icon, false);
                SetText(m_Txt_Get, item.StoreItem.get_method);
            }
            else if (item.SourceGetType == SourceGetType.TypeBuy)
                ShowPrice(item);
            return;
        }
        if (mode == StoreType.Store)
        {
            Show(m_Img_currency_icon, true);
            StoreSprites.Set(m_Img_currency_icon, StoreSprites.Load(StoreSprites.GetIcon));
            Show(m_Txt_Get, false);
            return;
        }
        Show(m_Img_currency_icon, false);
        Show(m_Txt_Get, true);
        SetText(m_Txt_Get, item.Name);
        RefreshNewTag(item);
    }

    /// <summary>
    /// Covers items that are counted, not owned once. The player's own list shows name and amount,
    /// such as "x5"; the store and the recommended tab show the price or source, plus a purchase
    /// limit or discount.
    /// </summary>
    private void RefreshOther(StoreModel item, StoreType mode, FirstType tab)
    {
        Show(m_Img_Discount_icon, true);
        Show(m_Txt_Get_Other_Info, true);
        Show(m_Img_Prop, true);
        StoreSprites.Set(m_Img_Prop, item.GetProductIcon(UserSex));
        Show(m_Img_Avatar, false);
        Show(m_Txt_Get, true);
        if (mode == StoreType.StoreMine && tab != FirstType.Recommed)
        {
            Show(m_Img_currency_icon, false);
            Show(m_Img_Discount_icon, false);
            Show(m_Img_Line, false);
            SetText(m_Txt_Get, item.Name);
            SetText(
                m_Txt_Get_Other_Info,
                "x" + item.HasCount.ToString(CultureInfo.InvariantCulture)
            );
        }
        else
        {
            var limited = item.StoreItem.limit_type != 0;
            // The purchase limit is used up, for instance 3 bought of 3, so the "got" icon
            // replaces the price.
            if (limited && item.HasBuyCount == item.StoreItem.limit_count)
            {
                Show(m_Img_currency_icon, true);
                StoreSprites.Set(m_Img_currency_icon, StoreSprites.Load(StoreSprites.GetIcon));
                Show(m_Txt_Get, false);
            }
            else if (item.SourceGetType == SourceGetType.TypeActivity)
            {
                Show(m_Img_currency_icon, false);
                SetText(m_Txt_Get, item.StoreItem.get_desc);
            }
            else if (item.SourceGetType == SourceGetType.TypeBuy)
                ShowPrice(item);
            // Hidden before the choice below, because only ShowDiscount turns it on again. A limit
            // takes precedence, so a limited item on discount shows its limit and not the original
            // price.
            Show(m_Img_Discount_icon, false);
            // The limit type picks the text id: type 2 gives "522", filled with the number bought
            // and the number allowed.
            if (limited)
                m_Txt_Get_Other_Info?.SetText(
                    (520 + item.StoreItem.limit_type).ToString(CultureInfo.InvariantCulture),
                    item.HasBuyCount.ToString(CultureInfo.InvariantCulture),
                    item.StoreItem.limit_count.ToString(CultureInfo.InvariantCulture)
                );
            else if (item.IsDiscount)
                ShowDiscount(item);
            else
                SetText(m_Txt_Get_Other_Info, "");
        }
        Show(m_Txt_Name, true);
        SetText(m_Txt_Name, item.Name);
        RefreshNewTag(item);
    }

    private void ShowPrice(StoreModel item)
    {
        Show(m_Img_currency_icon, true);
        StoreSprites.Set(m_Img_currency_icon, item.GetCurrencySmallIcon());
        SetText(m_Txt_Get, item.Price.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The original price struck through beside the discounted one, until the discount runs out.</summary>
    private void ShowDiscount(StoreModel item)
    {
        Show(m_Img_Discount_icon, true);
        Show(m_Txt_Get_Other_Info, true);
        Show(m_Img_Line, true);
        StoreSprites.Set(m_Img_Discount_icon, item.GetCurrencySmallIcon());
        SetText(m_Txt_Get_Other_Info, item.OriginalPrice.ToString(CultureInfo.InvariantCulture));
        StopTimer();
        // Checks once a second, so the cell changes back up to about a second after the discount
        // ends. It then hides the discount parts, writes the price as it now stands and disposes
        // itself.
        _observable = Observable
            .Interval(TimeSpan.FromSeconds(1))
            .Subscribe(_ =>
            {
                if (item.IsDiscount)
                    return;
                Show(m_Img_Discount_icon, false);
                Show(m_Txt_Get_Other_Info, false);
                Show(m_Img_Line, false);
                Show(m_Txt_Name, false);
                SetText(m_Txt_Get_Other_Info, "");
                SetText(m_Txt_Get, item.Price.ToString(CultureInfo.InvariantCulture));
                StopTimer();
            });
    }

    public void RefreshSelect(bool selected)
    {
        selct = selected;
        Show(m_Img_Select, selected);
    }

    /// <summary>
    /// Marks the item as seen where that applies, flips the selection and reports the id with the
    /// new state. Before the first OnRefresh there is no item and the click is ignored.
    /// </summary>
    public void OnClick()
    {
        if (storeItemInfo is not { } item)
            return;
        var mine = m_storeType == StoreType.StoreMine;
        // The "or" parts belong to the pattern after "is", so the "mine" condition covers all the
        // listed tabs, not just the first.
        if (mine && m_firstType is FirstType.Dress or FirstType.Face or FirstType.Prop)
            Show(m_Img_Tag, false);
        // The key must be built exactly as in RefreshNewTag, or the red point would return at the
        // next refresh.
        if (mine && m_firstType is FirstType.Dress or FirstType.Face)
            GameEntry.Setting.SetBool(
                RedPointTag.Seen(
                    RedPointTag.Category(
                        true,
                        m_firstType == FirstType.Dress,
                        StoreCategories.Shown(item.ProductType)
                    ),
                    item.ID
                ),
                true
            );
        // Flipped before the callback, which therefore receives the state after the click. The
        // owner can correct it through RefreshSelect.
        selct = !selct;
        Show(m_Img_Select, selct);
        m_Img_RedPoint?.SetActive(false);
        clickAction?.Invoke(item.ID, selct);
    }

    /// <summary>
    /// Decides the red point by tab, then by kind. The recommended tab shows none; a chest shows
    /// one when ChestDue says so, in either mode. Other items get one only in the player's own
    /// list, while their seen flag is unset, and avatar items also need the Dress or Face tab.
    /// </summary>
    public void RefreshNewTag(StoreModel item)
    {
        var show = false;
        if (m_firstType != FirstType.Recommed)
        {
            var chest = item.ProductType == ProductType.Chest;
            if (chest)
                show = RedPointHelper.ChestDue(item.ID);
            else if (m_storeType == StoreType.StoreMine)
                show = item.IsAvatarType
                    ? m_firstType is FirstType.Dress or FirstType.Face
                        && !GameEntry.Setting.GetBool(
                            RedPointTag.Seen(
                                RedPointTag.Category(
                                    true,
                                    m_firstType == FirstType.Dress,
                                    StoreCategories.Shown(item.ProductType)
                                ),
                                item.ID
                            )
                        )
                    : !GameEntry.Setting.GetBool(
                        RedPointTag.Seen(RedPointTag.StorePanel_Mine_Prop, item.ID)
                    );
        }
        m_Img_RedPoint?.SetActive(show);
    }

    private void StopTimer()
    {
        _observable?.Dispose();
        _observable = null;
    }

    /// <summary>
    /// The timer's subscription is not tied to the node, so it has to be disposed here, or it would
    /// go on touching the parts of a destroyed cell.
    /// </summary>
    protected override void OnDestroyed()
    {
        StopTimer();
        button?.RemoveClick(OnClick);
        clickAction = null;
    }

    private static void Show(Component? part, bool shown) => part?.Node.SetActive(shown);

    private static void SetText(MyText? text, string value)
    {
        if (text is not null)
            text.text = value;
    }
}

/// <summary>One category of the category bar, with its badge.</summary>
public sealed class ProductTypeItem : CellBase
{
    /// <summary>
    /// Also tells whether the cell is wired up: null means Init has not run or the cell has been
    /// destroyed.
    /// </summary>
    private Action<ProductType>? clickAction;
    public ProductType productType { get; private set; }
    /// <summary>
    /// Type whose two button pictures are already loaded, null before the first refresh. It saves
    /// loading them again when only the selection changes.
    /// </summary>
    private ProductType? shownType;
    private MyButton? myButton;
    private Node? redPoint;
    private Image? picture;

    public void Init(Action<ProductType> action)
    {
        // Handlers and the event listener are attached on the first call only; later calls just
        // swap the callback.
        if (clickAction is null)
        {
            myButton = Node.Get<MyButton>();
            picture = Node.Get<Image>();
            redPoint = Find("Trans_RP");
            myButton?.AddClick(OnClick);
            EventManager.AddListener<ProductType, bool>(
                StorePanel.RefreshStoreProductRedPoint,
                RefreshRedPoint
            );
        }
        clickAction = action;
    }

    /// <summary>
    /// Turns the badge off in face shaping but leaves it alone in the other modes, where
    /// RefreshRedPoint sets it. The current type is stored first because that method compares
    /// against it.
    /// </summary>
    public void OnRefresh(ProductType type, bool selected, StoreType mode)
    {
        productType = type;
        if (mode == StoreType.PitchFace)
            redPoint?.SetActive(false);
        if (shownType != type && myButton is not null)
        {
            myButton.SetSelectImg(StoreSprites.Category(type, true));
            myButton.SetUnSelectImg(StoreSprites.Category(type, false));
            shownType = type;
        }
        StoreSprites.Set(picture, StoreSprites.Category(type, selected));
    }

    public void OnClick() => clickAction?.Invoke(StoreCategories.Shown(productType));

    /// <summary>
    /// Called for every category's event, so it filters. The incoming type goes through
    /// StoreCategories.Shown first, which lets a type displayed under another category light that
    /// category's badge.
    /// </summary>
    public void RefreshRedPoint(ProductType type, bool visible)
    {
        if (StoreCategories.Shown(type) == productType)
            redPoint?.SetActive(visible);
    }

    protected override void OnDestroyed()
    {
        // Without a completed Init there is no listener to remove.
        if (clickAction is null)
            return;
        EventManager.RemoveListener<ProductType, bool>(
            StorePanel.RefreshStoreProductRedPoint,
            RefreshRedPoint
        );
        myButton?.RemoveClick(OnClick);
        clickAction = null;
    }
}

/// <summary>One cell of the face-shaping grid: the sliders, the colour choice, an item, a colour or back.</summary>
public sealed class PitchItem : CellBase
{
    private Image? m_Img_Select,
        m_Img_Avatar;
    private Node? m_Img_Lock;
    private Action<PitchType, object?, bool>? clickAction;
    private MyButton? button;

    public StoreModel? storeItemInfo { get; private set; }
    public bool selct { get; private set; }
    public PitchType pitchType { get; private set; }
    /// <summary>
    /// Name of the colour shown, empty for the other kinds of cell. Each OnRefresh sets this, the
    /// item and the type together, so a reused cell keeps no data of its former kind.
    /// </summary>
    public string color { get; private set; } = "";

    private void Bind()
    {
        // The button doubles as the "already bound" mark, so the handler is attached once.
        if (button is not null)
            return;
        m_Img_Select = Find<Image>("m_Img_Select");
        m_Img_Avatar = Find<Image>("m_Img_Avatar");
        m_Img_Lock = Find("m_Img_Lock");
        button = Node.Get<MyButton>();
        button?.AddClick(OnClick);
    }

    public void Init(Action<PitchType, object?, bool> action)
    {
        Bind();
        // Keeps the first callback; later calls do not replace it, unlike the Init of the other
        // cells.
        clickAction ??= action;
    }

    public void OnRefresh(StoreModel item, bool selected)
    {
        Bind();
        pitchType = PitchType.StoreModelType;
        storeItemInfo = item;
        color = "";
        SetPicture(item.GetProductIcon(UserStorage.Gender));
        m_Img_Lock?.SetActive(!item.Has);
        RefreshSelect(selected);
    }

    /// <summary>
    /// For cells that are neither an item nor a colour: no lock, and a picture named after the
    /// type, "icon_" plus its lowercased name.
    /// </summary>
    public void OnRefresh(PitchType type, bool selected)
    {
        Bind();
        pitchType = type;
        storeItemInfo = null;
        color = "";
        m_Img_Lock?.SetActive(false);
        SetPicture(StoreSprites.Load("icon_" + type.ToString().ToLowerInvariant()));
        RefreshSelect(selected);
    }

    /// <summary>
    /// The caller decides about the lock, as a colour has no store item here to ask for ownership.
    /// </summary>
    public void OnRefresh(string colour, bool locked, bool selected)
    {
        Bind();
        pitchType = PitchType.ColorType;
        storeItemInfo = null;
        color = colour;
        SetPicture(StoreResUtil.GetIcon("Color/" + colour + ".png"));
        m_Img_Lock?.SetActive(locked);
        RefreshSelect(selected);
    }

    private void SetPicture(Sprite? sprite)
    {
        StoreSprites.Set(m_Img_Avatar, sprite);
    }

    public void RefreshSelect(bool selected)
    {
        selct = selected;
        m_Img_Select?.Node.SetActive(selected);
    }

    public void OnClick()
    {
        // A chosen colour cannot be clicked off, only replaced by another, whereas a second click
        // on an item does deselect it.
        if (pitchType == PitchType.ColorType && selct)
            return;
        // Only items and colours toggle themselves; the remaining types report their selection
        // state unchanged and leave it to the owner.
        if (pitchType is PitchType.StoreModelType or PitchType.ColorType)
            RefreshSelect(!selct);
        // The callback's data depends on the type: a string for a colour, otherwise the item's id
        // as a number, or 0 when the cell has no item. Receivers must check the type before
        // casting.
        object? data = pitchType == PitchType.ColorType ? color : storeItemInfo?.ID ?? 0;
        clickAction?.Invoke(pitchType, data, selct);
    }

    protected override void OnDestroyed()
    {
        button?.RemoveClick(OnClick);
        clickAction = null;
    }
}
