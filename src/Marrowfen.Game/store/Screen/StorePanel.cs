/*
 * Drives the store page from two pieces of shared state: `nowStoreType` (store, own goods or pitch
 * mode) and `_firstType` (the open tab). Awake fills the node fields that everything else reads,
 * and Active runs Reset while `needInit` is set, which loads the avatar's features into
 * `shoppingCart` and enters through OnStore. Buttons, swipes and the refresh event then reach
 * RefStore, a tab method or OnProductTypeItemClick, which refill the cells and choose
 * `nowSelectModel`. The name bubble and the discount countdown are derived from that selection,
 * while badge state is stored per item in settings and redrawn by RefreshRedPoint.
 */
using System.Diagnostics;
using System.Numerics;
using Avatar;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics.Particles;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using NativeBind.Statics;
using R3;
using Store;
using Store.UI.Helper;
using UnityCallNative;
using static Brimlet.StoreCategories;

namespace Brimlet;

/// <summary>
/// The one page of the store scene: the catalogue and the user's own goods over the three-dimensional
/// avatar, in tabs and categories, with a grid of cells that try items on through the try-on model.
/// </summary>
public sealed partial class StorePanel : UIPage
{
    /// <summary>
    /// These four reuse the CommonEvent values, so listeners registered here and senders that use
    /// CommonEvent meet on the same key. Giving one of them its own text would cut that link.
    /// </summary>
    public const string RefreshStore = CommonEvent.RefreshStore;
    public const string CloseShoppingCart = CommonEvent.CloseShoppingCart;
    public const string PurchaseSuccessEvent = CommonEvent.PurchaseSuccess;
    public const string ShoppingCartSelect = CommonEvent.ShoppingCart_Select;
    /// <summary>
    /// RefreshRedPoint raises this event once per category of the open tab, with a ProductType and
    /// a bool, so a listener has to take those two argument types in that order.
    /// </summary>
    public const string RefreshStoreProductRedPoint = "RefreshStoreProductRedPoint";
    public const string ShownAvatarGuide = "ShownAvatarGuide";
    /// <summary>
    /// Height of the item list on the dress and face tabs, where the category bar is also shown.
    /// The prop tab hides the bar and uses the next constant, which is 111 units taller (752 -
    /// 641).
    /// </summary>
    public const float GridHeight = 641;
    public const float PropGridHeight = 752;
    /// <summary>
    /// Exclusive limit: Swipe ignores a sideways drag of exactly 50 and reacts to 51.
    /// </summary>
    public const float SwipeDistance = 50;

    private const string Tag = "StorePanel";

    /// <summary>
    /// IsPitchMode and IsMine are computed from this field, so it has to be assigned before any
    /// refresh call that should see the new mode.
    /// </summary>
    public StoreType nowStoreType;
    public StoreType pitchStoreType;
    /// <summary>
    /// Holds the tab being left until a tab method overwrites it; OnPropClose depends on still
    /// seeing the old value.
    /// </summary>
    private FirstType _firstType;
    /// <summary>
    /// A single category, not a list. It and `_faceProductType` are kept separately, so each tab
    /// reopens on the category last picked there.
    /// </summary>
    private ProductType _dressProductTypes = ProductType.Suit;
    private ProductType _faceProductType = ProductType.Glasses;
    public ProductType nowPitchProductType = ProductType.Hair;
    public BuyType nowBuyType;
    /// <summary>
    /// RefItems and RefItemsSelect overwrite this from the list they have just handled, so a caller
    /// that wants it cleared has to do so after the refresh, or accept the new choice.
    /// </summary>
    public StoreModel? nowSelectModel;
    /// <summary>
    /// At most one item id per category. The chosen prop sits under the key PorpStart, and a
    /// missing key is read as id 0, meaning nothing is chosen.
    /// </summary>
    public readonly Dictionary<ProductType, int> shoppingCart = [];
    /// <summary>
    /// Passed to GetLastFeatureId, so it affects which item is reported as worn and therefore which
    /// cell is highlighted.
    /// </summary>
    private bool _isSuit;
    public bool skinChanged;
    public bool mIsChangePitch;
    /// <summary>
    /// Maps a hair item's id to its colour as RGB hex text; Reset seeds it with the hair the avatar
    /// starts with.
    /// </summary>
    public readonly Dictionary<int, string> hairColorBuffer = [];
    /// <summary>
    /// While true, the next Active call runs Reset, which throws away the cart and the remembered
    /// categories. Reset clears it near its end.
    /// </summary>
    public bool needInit = true;
    /// <summary>
    /// The running one-second countdown subscription, or null when there is none. Replace it only
    /// after StopDiscountTimer, or the old one keeps ticking with nothing left to dispose it.
    /// </summary>
    private IDisposable? _observable;
    public ParticleEmitter? particle;
    /// <summary>
    /// Where the current drag was pressed; OnListDragEnded subtracts it from the release position
    /// to get the swipe distance.
    /// </summary>
    public Vector2 beginPointer;

    private Node? m_Rect_Main,
        m_Img_Bottom_Bg,
        m_Rect_Porp_Panel,
        m_Rect_Bottom,
        m_Rect_Discount_Panel,
        m_Rect_AvatarDesc_Bg,
        m_Rect_Store_Icon_Panel,
        m_Rect_Mine_Icon_Panel,
        m_Trans_RP_Store,
        m_Trans_RP_Mine,
        m_Rect_ProductTypeItem,
        m_Rect_Pitch_Item,
        m_Rect_CustomPanel,
        m_Rect_Recommend_Panel,
        m_Rect_Recommend_Suit_Items,
        m_Rect_Recommend_Prop_Items,
        m_Rect_Enpty,
        m_Rect_StoreItem,
        m_Rect_FirstPanel,
        m_Trans_RP_Dress,
        m_Trans_RP_Face,
        m_Trans_RP_Prop,
        m_Rect_Toast_Panel;
    private MyText? m_Txt_Prop_Name,
        m_Txt_Desc,
        m_Txt_Desc_Long,
        m_Txt_Discount_Time,
        m_Txt_Avatar_Desc,
        m_Txt_Buy,
        m_Txt_Toast,
        m_Txt_Toast_Info;
    private Image? m_Img_Prop,
        m_Img_Buy,
        m_Img_first_type,
        m_Img_Toast_Icon;
    private MyButton? m_Btn_Buy,
        m_Btn_Mine_Icon,
        m_Btn_Store_Icon,
        m_Btn_CustomBack,
        m_Btn_Recommend,
        m_Btn_Dress,
        m_Btn_Face,
        m_Btn_Prop,
        m_Btn_PitchFace,
        m_Btn_Toast_Unlock,
        m_Btn_Back;
    private ScrollView? m_SRect_Product,
        m_SRect_Items,
        m_SRect_Pitch_Items;
    private Node? m_Trans_RP;
    private Action? toastAction;

    public StorePanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = StoreUIPathDef.StorePanel;
        needShowAnim = false;
        needHideAnim = false;
    }

    public bool IsSuit
    {
        get => _isSuit;
        set => _isSuit = value;
    }

    public FirstType NowFirstType
    {
        get => _firstType;
        set => _firstType = value;
    }

    public ProductType NowDressProductType
    {
        get => _dressProductTypes;
        set => _dressProductTypes = value;
    }

    public ProductType NowFaceProductType
    {
        get => _faceProductType;
        set => _faceProductType = value;
    }

    private static StoreFeatureController? Feature => StoreAvatarController.FeatureController;

    private static Sex UserSex => UserStorage.Gender;

    private bool IsPitchMode => nowStoreType == StoreType.PitchFace;

    private bool IsMine => nowStoreType == StoreType.StoreMine;

    // ---- construction ----

    public override void Awake(Node go)
    {
        // Has to come first: the array below reads the fields that Bind assigns, and before that
        // they are all null, so nothing would be hidden.
        Bind();
        // Three of these nodes (store item, product type item and pitch item) are samples handed
        // to the cell helpers, so they must not show as items themselves. The others are panels
        // that stay hidden until a refresh turns them on.
        foreach (
            var hidden in (Node?[])
                [
                    m_Rect_Mine_Icon_Panel,
                    m_Rect_StoreItem,
                    m_Rect_ProductTypeItem,
                    m_Rect_Pitch_Item,
                    m_Rect_Porp_Panel,
                    m_SRect_Pitch_Items?.Node,
                    m_Rect_CustomPanel,
                    m_Rect_Toast_Panel,
                    m_Rect_AvatarDesc_Bg,
                    m_Rect_Discount_Panel,
                    m_Rect_Enpty,
                ]
        )
            hidden?.SetActive(false);
        BindPitchControls();
        SysPrefs.SetBool(ShownAvatarGuide, true);
    }

    private void Bind()
    {
        // Each text here is a lookup key that must match a node name in the layout, odd spellings
        // such as "Porp" and "Enpty" included. The fields are nullable and their users go through
        // null checks, so a mismatch shows up as a part that does nothing rather than as an
        // exception.
        m_Rect_Main = Find("m_Rect_Main");
        m_Img_Bottom_Bg = Find("m_Img_Bottom_Bg");
        m_Rect_Porp_Panel = Find("m_Rect_Porp_Panel");
        m_Txt_Prop_Name = Find<MyText>("m_Txt_Prop_Name");
        m_Img_Prop = Find<Image>("m_Img_Prop");
        m_Txt_Desc = Find<MyText>("m_Txt_Desc");
        m_Txt_Desc_Long = Find<MyText>("m_Txt_Desc_Long");
        m_Rect_Bottom = Find("m_Rect_Bottom");
        m_Rect_Discount_Panel = Find("m_Rect_Discount_Panel");
        m_Txt_Discount_Time = Find<MyText>("m_Txt_Discount_Time");
        m_Rect_AvatarDesc_Bg = Find("m_Rect_AvatarDesc_Bg");
        m_Txt_Avatar_Desc = Find<MyText>("m_Txt_Avatar_Desc");
        m_Btn_Buy = Find<MyButton>("m_Btn_Buy");
        m_Img_Buy = Find<Image>("m_Img_Buy");
        m_Txt_Buy = Find<MyText>("m_Txt_Buy");
        m_Rect_Store_Icon_Panel = Find("m_Rect_Store_Icon_Panel");
        m_Btn_Mine_Icon = Find<MyButton>("m_Btn_Mine_Icon");
        m_Rect_Mine_Icon_Panel = Find("m_Rect_Mine_Icon_Panel");
        m_Btn_Store_Icon = Find<MyButton>("m_Btn_Store_Icon");
        m_Trans_RP_Store = Find("m_Trans_RP_Store");
        m_Trans_RP_Mine = Find("m_Trans_RP_Mine");
        m_SRect_Product = Find<ScrollView>("m_SRect_Product");
        m_Rect_ProductTypeItem = Find("m_Rect_ProductTypeItem");
        // Searched below the category sample, so it depends on `m_Rect_ProductTypeItem` having
        // been assigned on the line above.
        m_Trans_RP = m_Rect_ProductTypeItem?.FindDescendant("Trans_RP");
        m_SRect_Items = Find<ScrollView>("m_SRect_Items");
        m_SRect_Pitch_Items = Find<ScrollView>("m_SRect_Pitch_Items");
        m_Rect_Pitch_Item = Find("m_Rect_Pitch_Item");
        m_Rect_CustomPanel = Find("m_Rect_CustomPanel");
        m_Btn_CustomBack = Find<MyButton>("m_Btn_CustomBack");
        m_Rect_Recommend_Panel = Find("m_Rect_Recommend_Panel");
        m_Rect_Recommend_Suit_Items = Find("m_Rect_Recommend_Suit_Items");
        m_Rect_Recommend_Prop_Items = Find("m_Rect_Recommend_Prop_Items");
        m_Rect_Enpty = Find("m_Rect_Enpty");
        m_Rect_StoreItem = Find("m_Rect_StoreItem");
        m_Rect_FirstPanel = Find("m_Rect_FirstPanel");
        m_Img_first_type = Find<Image>("m_Img_first_type");
        m_Btn_Recommend = Find<MyButton>("m_Btn_Recommend");
        m_Btn_Dress = Find<MyButton>("m_Btn_Dress");
        m_Trans_RP_Dress = Find("m_Trans_RP_Dress");
        m_Btn_Face = Find<MyButton>("m_Btn_Face");
        m_Trans_RP_Face = Find("m_Trans_RP_Face");
        m_Btn_Prop = Find<MyButton>("m_Btn_Prop");
        m_Trans_RP_Prop = Find("m_Trans_RP_Prop");
        m_Btn_PitchFace = Find<MyButton>("m_Btn_PitchFace");
        m_Rect_Toast_Panel = Find("m_Rect_Toast_Panel");
        m_Txt_Toast = Find<MyText>("m_Txt_Toast");
        m_Btn_Toast_Unlock = Find<MyButton>("m_Btn_Toast_Unlock");
        m_Img_Toast_Icon = Find<Image>("m_Img_Toast_Icon");
        m_Txt_Toast_Info = Find<MyText>("m_Txt_Toast_Info");
        m_Btn_Back = Find<MyButton>("m_Btn_Back");
    }

    public override void InitEventListener()
    {
        AddUIEventListener(m_Btn_Store_Icon, OnStore);
        AddUIEventListener(m_Btn_Mine_Icon, OnMine);
        AddUIEventListener(m_Btn_Recommend, OnRecommed);
        AddUIEventListener(m_Btn_Dress, OnDress);
        AddUIEventListener(m_Btn_Face, OnFace);
        AddUIEventListener(m_Btn_Prop, OnProp);
        AddUIEventListener(m_Btn_PitchFace, OnPitchFace);
        AddUIEventListener(m_Btn_CustomBack, EndCustomPitch);
        AddUIEventListener(m_Btn_Buy, OnBuy);
        AddUIEventListener(m_Btn_Back, OnBackClick);
        AddUIEventListener(m_Btn_Toast_Unlock, OnToastClick);
        // Unlike the button handlers above, these go to the global EventManager. Each one added
        // here needs a matching removal in UIOnDestroy with the same key, argument types and
        // method.
        EventManager.AddListener<bool>(CloseShoppingCart, OnCloseShoppingCart);
        EventManager.AddListener(RefreshStore, RefStore);
        EventManager.AddListener(PurchaseSuccessEvent, PurchaseSuccess);
        EventManager.AddListener<bool, int>(ShoppingCartSelect, SelectCallback);
        EventManager.AddListener(AvatarTouchManager.ClickDisplayModel, OnClickDisplayModel);
    }

    /// <summary>
    /// Undoes the EventManager registrations of InitEventListener and stops the countdown before
    /// the base class tears down. A listener left behind would let a later event call into a
    /// destroyed page.
    /// </summary>
    public override void UIOnDestroy()
    {
        EventManager.RemoveListener<bool>(CloseShoppingCart, OnCloseShoppingCart);
        EventManager.RemoveListener(RefreshStore, RefStore);
        EventManager.RemoveListener(PurchaseSuccessEvent, PurchaseSuccess);
        EventManager.RemoveListener<bool, int>(ShoppingCartSelect, SelectCallback);
        EventManager.RemoveListener(AvatarTouchManager.ClickDisplayModel, OnClickDisplayModel);
        StopDiscountTimer();
        base.UIOnDestroy();
    }

    /// <summary>Shows or hides the page's picture without leaving; the host reveals it after the entrance.</summary>
    public void SetVisible(bool visible) => gameObject?.SetActive(visible);

    // ---- activation ----

    public override void Active()
    {
        base.Active();
        closing = false;
        var watch = Stopwatch.StartNew();
        // Cart, tab and categories survive a reactivation unless something has set `needInit`
        // again.
        if (needInit)
            Reset();
        // Dropping any earlier subscription first keeps one timer running however often the page
        // is activated. The first tick comes after a full second, so the initial text is
        // RefAvsatarText's job.
        StopDiscountTimer();
        _observable = Observable
            .Interval(TimeSpan.FromSeconds(1))
            .Subscribe(_ => RefDiscountText());
        Logger.LogInfo(Tag, "InitUI StorePanel Awake total: {0} ms", watch.ElapsedMilliseconds);
    }

    /// <summary>
    /// Puts the page back to its starting state. The order matters: fields are cleared, the cart is
    /// filled from the avatar, the starting tab is chosen, and only then does OnStore draw, because
    /// drawing reads all of these.
    /// </summary>
    private void Reset()
    {
        LaunchBinder.HideNativeView();
        _isSuit = false;
        nowBuyType = BuyType.ShoppingCart;
        nowPitchProductType = ProductType.Hair;
        _firstType = FirstType.Empty;
        _dressProductTypes = ProductType.Suit;
        _faceProductType = ProductType.Glasses;
        skinChanged = false;
        // Takes Beard out of the list that pitch mode and Swipe walk through, so a girl avatar
        // cannot reach that category. Removing it again on a later Reset changes nothing.
        if (UserSex == Sex.Girl)
            pitchProductTypes.Remove(ProductType.Beard);
        particle = Host?.Scenes.FindNode(StoreScene.SwitchEffect)?.Get<ParticleEmitter>();
        shoppingCart.Clear();
        hairColorBuffer.Clear();
        // Seeds the cart with what the avatar already wears, one slot at a time with Headwear
        // included. Without a feature controller the cart simply stays empty.
        if (Feature is { } feature)
            for (var slot = ProductType.Empty; slot <= ProductType.Headwear; slot++)
            {
                var id = feature.GetOriFeature(slot);
                // Id 0 marks an empty slot; storing it would put a key for nothing into the cart.
                if (id == 0)
                    continue;
                shoppingCart[slot] = id;
                if (slot == ProductType.Hair)
                    hairColorBuffer[id] = feature.GetOriColors(ProductType.Hair).ToHexRgb();
                if (slot == ProductType.Suit)
                    _isSuit = true;
            }
        // Decides which tab OnStore will open through RefStore: Dress if the avatar controller
        // reports pitch, otherwise Recommed, also when there is no controller.
        _firstType =
            StoreAvatarController.Current?.IsPitch == true ? FirstType.Dress : FirstType.Recommed;
        OnStore();
        RefreshRedPoint();
        // Set only after the first draw, so if an exception interrupts the steps above, the next
        // activation runs Reset again.
        needInit = false;
        AttachDrags();
    }

    private static EngineHost? Host => EngineHost.CurrentOrNull;

    private void AttachDrags()
    {
        // Removing before adding makes repeated calls harmless: after two Resets each handler is
        // still attached once, so one drag moves one category and not two.
        foreach (var list in (ScrollView?[])[m_SRect_Items, m_SRect_Pitch_Items])
        {
            list?.DragBegan.RemoveListener(OnListDragBegan);
            list?.DragEnded.RemoveListener(OnListDragEnded);
            list?.DragBegan.AddListener(OnListDragBegan);
            list?.DragEnded.AddListener(OnListDragEnded);
        }
        // RefItems deactivates the item list when it has no entries and shows this node instead,
        // so it needs the same handlers for the user to swipe away from an empty category.
        if (m_Rect_Enpty?.Get<SwipeArea>() is { } empty)
        {
            empty.Began = OnListDragBegan;
            empty.Ended = OnListDragEnded;
        }
    }

    /// <summary>
    /// Reverses AttachDrags for both lists and the empty area. Handlers added there have to be
    /// removed here as well.
    /// </summary>
    private void DetachDrags()
    {
        foreach (var list in (ScrollView?[])[m_SRect_Items, m_SRect_Pitch_Items])
        {
            list?.DragBegan.RemoveListener(OnListDragBegan);
            list?.DragEnded.RemoveListener(OnListDragEnded);
        }
        if (m_Rect_Enpty?.Get<SwipeArea>() is { } empty)
            empty.Began = empty.Ended = null;
    }

    /// <summary>
    /// Can be called at any time, also twice in a row, because the field is null after the first
    /// call.
    /// </summary>
    private void StopDiscountTimer()
    {
        _observable?.Dispose();
        _observable = null;
    }

    // ---- modes ----

    public void OnStore()
    {
        m_Rect_Enpty?.SetActive(false);
        StaticsInfo.TrackPage(PageDef.Store, "商城页面", "");
        m_Rect_Store_Icon_Panel?.SetActive(true);
        m_Rect_Mine_Icon_Panel?.SetActive(false);
        // Set before RefStore, which uses it to leave pitch mode and to pick the store's goods
        // over the user's own.
        nowStoreType = StoreType.Store;
        RefStore();
        // Cleared after RefStore because RefItems has just assigned it; the text and buy button
        // are then refreshed again for an empty selection.
        nowSelectModel = null;
        RefAvsatarText();
        RefBuy();
    }

    /// <summary>
    /// Switches to the user's own goods. In contrast to OnStore, the selection is cleared before
    /// RefStore, so on the dress and face tabs the worn item found by RefItems stays selected and
    /// named.
    /// </summary>
    public void OnMine()
    {
        // The chosen prop is dropped on entry, so a prop picked in the store does not remain in
        // the cart here. Avatar categories keep their entries.
        shoppingCart.Remove(ProductType.PorpStart);
        StaticsInfo.TrackPage(PageDef.Dress, "换装页面", "");
        m_Rect_Mine_Icon_Panel?.SetActive(true);
        m_Rect_Store_Icon_Panel?.SetActive(false);
        skinChanged = false;
        nowSelectModel = null;
        RefAvsatarText();
        nowStoreType = StoreType.StoreMine;
        RefStore();
        RefBuy();
    }

    /// <summary>
    /// Redraws whatever is open by running the current tab's own method again, which also resets
    /// that tab's camera and panels. Pitch mode has its own list and returns early, without RefBuy.
    /// With FirstType.Empty no case matches and only RefBuy runs.
    /// </summary>
    public void RefStore()
    {
        if (IsPitchMode)
        {
            RefPitchItems(nowPitchProductType);
            return;
        }
        switch (_firstType)
        {
            case FirstType.Recommed:
                OnRecommed();
                break;
            case FirstType.Dress:
                OnDress();
                break;
            case FirstType.Face:
                OnFace();
                break;
            case FirstType.Prop:
                OnProp();
                break;
        }
        RefBuy();
    }

    /// <summary>
    /// Shows the one icon panel that belongs to the current mode. Recommed and pitch mode have no
    /// such switch, so both panels and both badges go. Outside those cases the badges are left
    /// alone, since RefreshRedPoint turns them on.
    /// </summary>
    private void RefStoreBtn()
    {
        if (_firstType == FirstType.Recommed || IsPitchMode)
        {
            foreach (
                var node in (Node?[])
                    [
                        m_Rect_Store_Icon_Panel,
                        m_Rect_Mine_Icon_Panel,
                        m_Trans_RP_Store,
                        m_Trans_RP_Mine,
                    ]
            )
                node?.SetActive(false);
            return;
        }
        m_Rect_Store_Icon_Panel?.SetActive(nowStoreType == StoreType.Store);
        m_Rect_Mine_Icon_Panel?.SetActive(IsMine);
    }

    // ---- tabs ----

    private void SelectTab(MyButton? selected)
    {
        foreach (var tab in (MyButton?[])[m_Btn_Recommend, m_Btn_Dress, m_Btn_Face, m_Btn_Prop])
            tab?.SetInteractableImage(tab == selected);
        // Slides the marker under the chosen tab by copying only X; its height and depth stay as
        // laid out.
        if (m_Img_first_type is not null && selected is not null)
            m_Img_first_type.Node.Position = m_Img_first_type.Node.Position with
            {
                X = selected.Node.Position.X,
            };
    }

    public void OnRecommed()
    {
        SelectTab(m_Btn_Recommend);
        // Must precede the assignment of `_firstType` below: OnPropClose checks whether the tab
        // being left is Prop.
        OnPropClose();
        CameraControl.Current?.FarCam();
        m_Img_Bottom_Bg?.SetActive(false);
        m_Rect_Enpty?.SetActive(false);
        _firstType = FirstType.Recommed;
        RefreshRedPoint();
        m_SRect_Product?.Node.SetActive(false);
        m_SRect_Items?.Node.SetActive(false);
        m_Rect_Recommend_Panel?.SetActive(true);
        HideAllCellItem(m_Rect_StoreItem);
        // Both groups take cells from the same sample, so the index runs on across the two loops.
        // With three suits at 0, 1 and 2, the first other item gets 3; restarting at 0 would ask
        // for the suits' cells again.
        var index = 0;
        foreach (var model in StoreStorage.Instance.GetRecommendCloth())
            FillCell(index++, m_Rect_Recommend_Suit_Items, model, false);
        foreach (var model in StoreStorage.Instance.GetRecommendOther())
            FillCell(index++, m_Rect_Recommend_Prop_Items, model, false);
        RefItemsSelect();
        RefStoreBtn();
        ShowRig(true);
        m_Rect_Porp_Panel?.SetActive(false);
    }

    private void FillCell(int index, Node? parent, StoreModel model, bool selected)
    {
        var cell = GetCellItem<StoreItem>(m_Rect_StoreItem, index, parent);
        if (cell is null)
            return;
        // Init comes before OnRefresh on each fill, so the cell has its click handler before it
        // receives its model, the mode and the tab.
        cell.Init(OnItemClick);
        cell.OnRefresh(model, selected, nowStoreType, _firstType);
    }

    public void OnDress() => OpenCategoryTab(FirstType.Dress);

    public void OnFace() => OpenCategoryTab(FirstType.Face);

    /// <summary>
    /// Shared body of the dress and face tabs, which differ in camera, category list and remembered
    /// category. The bottom image goes with the face close-up and is hidden for the far view, a
    /// pairing that OnClickDisplayModel keeps too.
    /// </summary>
    private void OpenCategoryTab(FirstType tab)
    {
        var dress = tab == FirstType.Dress;
        SelectTab(dress ? m_Btn_Dress : m_Btn_Face);
        // Called while `_firstType` still names the old tab, so a prop chosen there is dropped
        // before this tab is drawn.
        OnPropClose();
        _firstType = tab;
        if (dress)
            CameraControl.Current?.FarCam();
        else
            CameraControl.Current?.CloseUpFaceCam();
        m_Img_Bottom_Bg?.SetActive(!dress);
        m_SRect_Product?.Node.SetActive(true);
        m_SRect_Items?.Node.SetActive(true);
        SetHeight(m_SRect_Items?.Node, GridHeight);
        SetHeight(m_Rect_Enpty, GridHeight);
        m_Rect_Recommend_Panel?.SetActive(false);
        var current = dress ? _dressProductTypes : _faceProductType;
        RefProductTypes(dress ? dressProductTypes : faceProductTypes, current);
        RefItems(current);
        RefStoreBtn();
        // Badges are drawn before the open category's items are marked as seen, so marks written
        // by this visit count from the next redraw on.
        RefreshRedPoint();
        RefreshRedPointWithProductType(current);
        ShowRig(true);
        m_Rect_Porp_Panel?.SetActive(false);
    }

    /// <summary>
    /// Opens the props list. It does not call OnPropClose, so a refresh while this tab is open
    /// keeps the chosen prop.
    /// </summary>
    public void OnProp()
    {
        SelectTab(m_Btn_Prop);
        CameraControl.Current?.FarCam();
        m_Img_Bottom_Bg?.SetActive(false);
        _firstType = FirstType.Prop;
        m_SRect_Product?.Node.SetActive(false);
        m_SRect_Items?.Node.SetActive(true);
        SetHeight(m_SRect_Items?.Node, PropGridHeight);
        SetHeight(m_Rect_Enpty, PropGridHeight);
        m_Rect_Recommend_Panel?.SetActive(false);
        RefItems(ProductType.PorpStart);
        RefreshRedPoint();
        RefStoreBtn();
        RefreshPropRedPoint(nowStoreType);
    }

    /// <summary>
    /// Changes the height only and keeps the width. A null node, or one without a UIRect, is left
    /// as it is.
    /// </summary>
    private static void SetHeight(Node? node, float height)
    {
        if (node?.TryGet<UIRect>(out var rect) == true)
            rect.SizeDelta = rect.SizeDelta with { Y = height };
    }

    private void OnPropClose()
    {
        // Nothing to drop when the tab being left is not Prop and the selection is empty or
        // wearable. A chest picked on the Recommed tab fails that test, so it is cleared along
        // with its cart entry.
        if (_firstType != FirstType.Prop && (nowSelectModel is null || nowSelectModel.IsAvatarType))
            return;
        nowSelectModel = null;
        shoppingCart.Remove(ProductType.PorpStart);
        RefBuy();
    }

    /// <summary>Shows or hides the avatar and its cameras' subject, as the prop panel takes its place.</summary>
    private static void ShowRig(bool shown)
    {
        if (StoreAvatarController.Current?.Character is { } character)
            character.Node.SetActive(shown);
    }

    // ---- categories ----

    private void RefProductTypes(IReadOnlyList<ProductType> set, ProductType current)
    {
        HideAllCellItem(m_Rect_ProductTypeItem);
        var content = m_SRect_Product?.Content;
        for (var i = 0; i < set.Count; i++)
        {
            var member = set[i];
            // Hair and Hat are highlighted as a pair: with Hat as the current category, the Hair
            // entry is marked too, and the other way round.
            var selected =
                member == current
                || (member == ProductType.Hair && current == ProductType.Hat)
                || (member == ProductType.Hat && current == ProductType.Hair);
            var cell = GetCellItem<ProductTypeItem>(m_Rect_ProductTypeItem, i, content);
            if (cell is null)
                continue;
            cell.Init(OnProductTypeItemClick);
            cell.OnRefresh(member, selected, nowStoreType);
        }
    }

    /// <summary>
    /// Entry point for both a tap on the category bar and a swipe. It remembers the category for
    /// its tab, rebuilds bar and list, then corrects the highlight and the badges.
    /// </summary>
    public void OnProductTypeItemClick(ProductType type)
    {
        // Memory is released before the new category's cells are filled, not after.
        if (SessionHooks.LowMemory())
            SessionHooks.ReleaseIdleMemory();
        if (IsPitchMode)
        {
            OnPitchCategory(type);
            return;
        }
        if (_firstType == FirstType.Face)
        {
            _faceProductType = type;
            RefProductTypes(faceProductTypes, type);
            RefItems(type);
        }
        else if (_firstType == FirstType.Dress)
        {
            _dressProductTypes = type;
            RefProductTypes(dressProductTypes, type);
            RefItems(type);
        }
        // RefItems highlights the cart's entry in store mode; this pass then goes by what the
        // avatar has on, so that decides the final highlight and `nowSelectModel`.
        RefItemsSelect();
        // Items are marked as seen before the badges are redrawn, the reverse of OpenCategoryTab,
        // so the redraw already runs with the new marks in place.
        RefreshRedPointWithProductType(Shown(type));
        RefreshRedPoint();
        RefAvsatarText();
    }

    private void OnListDragBegan(PointerEvent e) => beginPointer = e.PressPosition;

    private void OnListDragEnded(PointerEvent e) => Swipe(e.Position - beginPointer);

    /// <summary>A mostly sideways drag of more than 50 pixels moves one category along the bar.</summary>
    public void Swipe(Vector2 distance)
    {
        // A drag of (60, 10) passes. (60, -70) is mostly vertical and is left to scrolling, and
        // (50, 0) is not longer than the limit.
        if (
            MathF.Abs(distance.X) <= MathF.Abs(distance.Y)
            || MathF.Abs(distance.X) <= SwipeDistance
        )
            return;
        IReadOnlyList<ProductType>? set;
        ProductType current;
        // Picks the list to step through and the position in it. The recommended and prop tabs
        // have no categories, so a swipe there ends at the last branch.
        if (IsPitchMode)
            (set, current) = (pitchProductTypes, nowPitchProductType);
        else if (_firstType == FirstType.Face)
            (set, current) = (faceProductTypes, _faceProductType);
        else if (_firstType == FirstType.Dress)
            (set, current) = (dressProductTypes, _dressProductTypes);
        else
            return;
        // Dragging to the right (positive X) asks for the previous category and to the left for
        // the next. Null means there is no neighbour to move to, and the page stays put.
        if (Neighbour(set, current, previous: distance.X > 0) is not { } next)
            return;
        OnProductTypeItemClick(next);
        if (!IsPitchMode || m_SRect_Product?.Content is not { } content)
            return;
        // After a swipe in pitch mode the bar is moved so the new category can be seen: back to 0
        // for the first three, to -300 for Mouth and Beard. For other categories null leaves the
        // bar where it is.
        float? x = next switch
        {
            ProductType.Hair or ProductType.Face or ProductType.EyeBrow => 0,
            ProductType.Mouth or ProductType.Beard => -300,
            _ => null,
        };
        if (x is { } at && content.TryGet<UIRect>(out var rect))
            rect.AnchoredPosition = rect.AnchoredPosition with { X = at };
    }

    // ---- item lists ----

    public void RefItems(ProductType type)
    {
        // The pitch list and this list take the same place in turn, so the pitch one is hidden
        // before this one is filled.
        m_SRect_Pitch_Items?.Node.SetActive(false);
        List<StoreModel> list;
        int selectedId;
        // On the prop tab the `type` argument plays no part: the list comes from GetPropStoreModel
        // and the highlight from the current selection, with 0 for none. That selection is not
        // replaced here.
        if (_firstType == FirstType.Prop)
        {
            list = StoreStorage.Instance.GetPropStoreModel(
                UserSex,
                IsMine,
                nowStoreType == StoreType.Store
            );
            selectedId = nowSelectModel?.ID ?? 0;
        }
        else
        {
            list = StoreStorage.Instance.GetAvatarStoreModel(
                UserSex,
                type,
                IsMine,
                nowStoreType == StoreType.Store || type == ProductType.Hair
            );
            // For own goods the highlight follows what the avatar wears, in the store what the
            // cart holds. Either way 0 stands for nothing found.
            selectedId = IsMine
                ? Feature?.GetLastFeatureId(type, _isSuit) ?? 0
                : shoppingCart.GetValueOrDefault(type);
            nowSelectModel = StoreStorage.Instance.GetStoreModel(selectedId);
            RefAvsatarText();
        }
        HideAllCellItem(m_Rect_StoreItem);
        HideAllCellItem(m_Rect_Pitch_Item);
        // Exactly one of the two is visible: the notice for an empty list, or the list itself.
        m_Rect_Enpty?.SetActive(list.Count == 0);
        m_SRect_Items?.Node.SetActive(list.Count > 0);
        for (var i = 0; i < list.Count; i++)
            FillCell(i, m_SRect_Items?.Content, list[i], list[i].ID == selectedId);
    }

    /// <summary>
    /// Updates the highlight on cells already shown without rebuilding the list, so the scroll
    /// position is not disturbed by refilling.
    /// </summary>
    public void RefItemsSelect()
    {
        if (IsPitchMode)
        {
            RefPitchItemsSelect();
            return;
        }
        var id = 0;
        foreach (var cell in ActiveCells<StoreItem>(m_Rect_StoreItem))
        {
            if (cell.storeItemInfo is not { } model)
                continue;
            // A wearable cell is compared with the feature the avatar has in that cell's own
            // category, a prop or chest with the cart's PorpStart entry. This lets the Recommed
            // tab, which mixes both kinds, highlight one of each.
            if (model.IsAvatarType)
                id = Feature?.GetLastFeatureId(model.ProductType, _isSuit) ?? 0;
            else if (shoppingCart.TryGetValue(ProductType.PorpStart, out var prop))
                id = prop;
            cell.RefreshSelect(id == model.ID);
        }
        // The id left from the last cell handled becomes the selection. On Recommed the cells span
        // several categories, so that id would not stand for the page and the selection is kept.
        if (_firstType != FirstType.Recommed)
            nowSelectModel = StoreStorage.Instance.GetStoreModel(id);
        RefAvsatarText();
    }

    private IEnumerable<T> ActiveCells<T>(Node? sample)
        where T : CellBase
    {
        if (sample is null || !cellMap.TryGetValue(sample.InstanceId, out var cells))
            yield break;
        // Cells stay in `cellMap` while hidden, so destroyed and inactive ones are skipped;
        // otherwise leftovers from a longer earlier list would take part in the selection.
        foreach (var cell in cells)
            if (EngineObject.Exists(cell) && cell.Node.ActiveSelf && cell is T typed)
                yield return typed;
    }

    // ---- name bubble and discount ----

    public void RefAvsatarText()
    {
        var name = nowSelectModel?.Name ?? "";
        // A prop or chest names itself on its detail panel; the bubble is for what the avatar wears.
        var bubble = nowSelectModel is { IsAvatarType: true } && !IsPitchMode && name.Length > 0;
        m_Rect_AvatarDesc_Bg?.SetActive(bubble);
        if (bubble && m_Txt_Avatar_Desc is not null)
        {
            // The text is set before the rebuild, because the bubble's layout has to be worked out
            // from the new name.
            m_Txt_Avatar_Desc.text = name;
            if (m_Rect_AvatarDesc_Bg?.TryGet<UIRect>(out var rect) == true)
                Marrowfen.Engine.UI.Layout.Rebuild(rect);
        }
        var discount = ShowsDiscount(nowSelectModel);
        m_Rect_Discount_Panel?.SetActive(discount);
        // The `!` holds because ShowsDiscount returns false for a null model.
        if (discount && m_Txt_Discount_Time is not null)
            m_Txt_Discount_Time.text = nowSelectModel!.DiscountTimeDesc;
    }

    /// <summary>
    /// Runs on each tick of the timer started in Active. It hides the panel once the discount no
    /// longer applies but never opens it; that is left to RefAvsatarText when the selection
    /// changes.
    /// </summary>
    public void RefDiscountText()
    {
        if (!ShowsDiscount(nowSelectModel))
        {
            m_Rect_Discount_Panel?.SetActive(false);
            return;
        }
        if (m_Rect_Discount_Panel?.ActiveSelf == true && m_Txt_Discount_Time is not null)
            m_Txt_Discount_Time.text = nowSelectModel!.DiscountTimeDesc;
    }

    // A discount without an end has no countdown to show: its remaining time would read as a huge negative.
    public static bool ShowsDiscount(StoreModel? model) =>
        model is { Has: false, IsDiscount: true } && model.StoreItem.discount_finish > 0;

    // ---- badges ----

    public void RefreshRedPoint()
    {
        if (IsPitchMode)
            return;
        // Runs before the first ShowRedPoint query below, so the badges that follow are all worked
        // out after the clear.
        RedPointHelper.ClearRedPoint();
        if (_firstType is FirstType.Dress or FirstType.Face)
        {
            var dress = _firstType == FirstType.Dress;
            // The category cells get their badges by event, not by direct call, one event for each
            // category of the open tab.
            foreach (var category in dress ? dressProductTypes : faceProductTypes)
                EventManager.Invoke(
                    RefreshStoreProductRedPoint,
                    category,
                    RedPointHelper.ShowRedPoint(RedPointTag.Category(IsMine, dress, category))
                );
        }
        // A tab's badge covers both modes, so something new among the user's own goods shows on
        // the tab even while the store is open.
        m_Trans_RP_Dress?.SetActive(
            Badge(RedPointTag.StorePanel_Store_Dress) || Badge(RedPointTag.StorePanel_Mine_Dress)
        );
        m_Trans_RP_Face?.SetActive(
            Badge(RedPointTag.StorePanel_Store_Face) || Badge(RedPointTag.StorePanel_Mine_Face)
        );
        m_Trans_RP_Prop?.SetActive(
            Badge(RedPointTag.StorePanel_Store_Prop) || Badge(RedPointTag.StorePanel_Mine_Prop)
        );
        if (_firstType is FirstType.Dress or FirstType.Face or FirstType.Prop)
        {
            var tab = _firstType.ToString();
            // The tag is built from the enum member's name, for example "StorePanel_Store_Dress",
            // so renaming a FirstType member changes the tag being looked up.
            m_Trans_RP_Store?.SetActive(Badge($"StorePanel_Store_{tab}"));
            m_Trans_RP_Mine?.SetActive(Badge($"StorePanel_Mine_{tab}"));
        }
        else
        {
            m_Trans_RP_Store?.SetActive(false);
            m_Trans_RP_Mine?.SetActive(false);
        }
    }

    private static bool Badge(string tag) => RedPointHelper.ShowRedPoint(tag);

    /// <summary>
    /// Marks each item of one category as seen in the current mode, writing a setting per item id.
    /// It redraws nothing itself; the badges change at the next RefreshRedPoint.
    /// </summary>
    private void RefreshRedPointWithProductType(ProductType type)
    {
        if (_firstType is not (FirstType.Dress or FirstType.Face) || IsPitchMode)
            return;
        var dress = _firstType == FirstType.Dress;
        var tag = RedPointTag.Category(IsMine, dress, type);
        foreach (
            var model in StoreStorage.Instance.GetAvatarStoreModel(UserSex, type, IsMine, false)
        )
            GameEntry.Setting.SetBool(RedPointTag.Seen(tag, model.ID), true);
    }

    private static void RefreshPropRedPoint(StoreType mode)
    {
        var mine = mode == StoreType.StoreMine;
        foreach (var model in StoreStorage.Instance.GetPropStoreModel(UserSex, mine, false))
        {
            // Other props get a seen flag under the tag of the mode. A chest gets that flag only
            // among the user's own goods; in the store it goes through StampChest instead.
            if (model.ProductType != ProductType.Chest)
                GameEntry.Setting.SetBool(
                    RedPointTag.Seen(
                        mine ? RedPointTag.StorePanel_Mine_Prop : RedPointTag.StorePanel_Store_Prop,
                        model.ID
                    ),
                    true
                );
            else if (mine)
                GameEntry.Setting.SetBool(
                    RedPointTag.Seen(RedPointTag.StorePanel_Mine_Prop, model.ID),
                    true
                );
            else
                RedPointHelper.StampChest(model.ID);
        }
    }

    /// <summary>
    /// Marks a single store item as seen and redraws the badges. It does nothing for own goods, on
    /// the recommended tab or for an unknown id.
    /// </summary>
    public void RefreshRedPointWithId(int id)
    {
        if (
            nowStoreType != StoreType.Store
            || _firstType is not (FirstType.Dress or FirstType.Face or FirstType.Prop)
        )
            return;
        if (StoreStorage.Instance.GetStoreModel(id) is not { } model)
            return;
        // Chests are stamped whether or not they carry a new tag. An item without that tag returns
        // before the redraw, since nothing was written. Wearables use the category tag of the open
        // tab, with false for own goods because the check above admits only the store.
        if (model.ProductType == ProductType.Chest)
            RedPointHelper.StampChest(id);
        else if (!model.ShowNewTag)
            return;
        else if (!model.IsAvatarType)
            GameEntry.Setting.SetBool(
                RedPointTag.Seen(RedPointTag.StorePanel_Store_Prop, id),
                true
            );
        else
            GameEntry.Setting.SetBool(
                RedPointTag.Seen(
                    RedPointTag.Category(
                        false,
                        _firstType == FirstType.Dress,
                        Shown(model.ProductType)
                    ),
                    id
                ),
                true
            );
        RefreshRedPoint();
    }

    // ---- the avatar tap ----

    public void OnClickDisplayModel()
    {
        // Only the face tab outside pitch mode reacts to a tap on the avatar, and only while a
        // camera control exists.
        if (_firstType != FirstType.Face || IsPitchMode || CameraControl.Current is not { } rig)
            return;
        // Each tap flips between close-up and far view, and the bottom image is switched with it
        // so that it appears only behind the close-up, as when the tab is opened.
        if (rig.IsCloseFace)
        {
            rig.FarCam();
            m_Img_Bottom_Bg?.SetActive(false);
        }
        else
        {
            rig.CloseUpFaceCam();
            m_Img_Bottom_Bg?.SetActive(true);
        }
    }
}
