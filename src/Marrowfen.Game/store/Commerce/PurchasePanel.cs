/*
 * Holds the common base of the item dialogs and the dialog that buys a catalogue item. ItemDialog
 * finds the shared widgets, lays out an item by its type and runs the quantity stepper; a derived
 * dialog sets model, calls Open with a bound and an icon, and supplies Draw. PurchasePanel does
 * this in Active, working out the bound from the price and the money held. Each step calls Draw to
 * show the new totals, and Purchase checks the money again before it sends the order.
 */
using Avatar;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using Store;

namespace Brimlet;

/// <summary>The widgets the purchase and prop-use dialogs share: the item, its chest contents and the stepper.</summary>
public abstract class ItemDialog : UIPage
{
    protected MyButton? closeBtn;
    protected Image? iconImg;
    protected MyText? nameTv;
    protected Node? typeGroup;
    protected MyText? typeTv;
    protected MyText? descTv;
    protected Node? chestView;
    protected MyText? sureDescTv;
    protected Node? sureList;
    protected MyText? mayDescTv;
    protected Node? mayList;
    protected Node? quantityGroup;
    protected MyText? countTv;
    protected Image? minusImg;
    protected Image? plusImg;
    protected Node? minusTouch;
    protected Node? plusTouch;
    /// <summary>
    /// Loaded by Open when the first chest is shown, then kept for later openings until UIOnDestroy
    /// releases it.
    /// </summary>
    protected Node? m_ChestItem;

    /// <summary>
    /// Must be set before Open is called, which reads it without a null check.
    /// </summary>
    public StoreModel? model { get; protected set; }
    public QuantityStepper Stepper { get; }

    protected ItemDialog(StepperRule rule)
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg)
    {
        // The stepper calls Changed from Release and Tick, so the abstract Draw is not reached
        // while the derived constructor has yet to run.
        Stepper = new QuantityStepper(rule) { Changed = () => Draw() };
    }

    public int ProductCount => Stepper.ProductCount;

    public override void Awake(Node go)
    {
        closeBtn = Find<MyButton>("closeBtn");
        iconImg = Find<Image>("IconImg");
        nameTv = Find<MyText>("NameTv");
        typeGroup = Find("TypeGroup");
        typeTv = Find<MyText>("TypeTv");
        descTv = Find<MyText>("DescTv");
        chestView = Find("ChestView");
        sureDescTv = Find<MyText>("SureDescTv");
        sureList = Find("SureList");
        mayDescTv = Find<MyText>("MayDescTv");
        mayList = Find("MayList");
        quantityGroup = Find("QuantityGroup");
        countTv = Find<MyText>("CountTv");
        minusImg = Find<Image>("Trans_Minus");
        plusImg = Find<Image>("Trans_Plus");
        // Opening owned chests steps on the pictures alone: a wider area beside minus would count as plus.
        if (Stepper.Rule == StepperRule.Purchase)
        {
            minusTouch = Find("Trans_MinusTouch");
            plusTouch = Find("Trans_PlusTouch");
        }
        Find<MyText>("QuantityTitleTv")?.SetText(CommerceKit.Captions.Quantity);
        AddUIEventListener(closeBtn, Hide);
    }

    /// <summary>The stepper's hit objects: the pictures, and their touch areas where the dialog has them.</summary>
    private IEnumerable<Node?> StepperTargets =>
        [minusImg?.Node, plusImg?.Node, minusTouch, plusTouch];

    /// <summary>Lays out the item for a new opening; the stepper starts at 1 within the bound.</summary>
    protected void Open(int bound, Sprite? icon)
    {
        // Puts the count back to 1 and drops any press left from the last opening.
        Stepper.Reset(bound);
        // The three groups are switched off first, and each branch below switches on only what its
        // type needs. An item that matches no branch shows just icon, name and description.
        CommerceKit.Active(typeGroup, false);
        CommerceKit.Active(chestView, false);
        CommerceKit.Active(quantityGroup, false);
        var kind = (int)model!.ProductType;
        // Avatar items get no quantity group, so their count stays at the 1 set by Reset.
        if (model.IsAvatarType)
        {
            CommerceKit.Active(typeGroup, true);
            typeTv?.text = model.TypeName;
        }
        else if (StoreDef.IsChest(kind))
        {
            CommerceKit.Active(quantityGroup, true);
            CommerceKit.Active(chestView, true);
            m_ChestItem ??= StoreCells.Load(StoreUIPathDef.TreasurePropItem, gameObject);
            ChestContents.Fill(
                this,
                m_ChestItem,
                model.ID,
                sureDescTv,
                sureList,
                mayDescTv,
                mayList
            );
        }
        else if (StoreDef.IsProp(kind))
            CommerceKit.Active(quantityGroup, true);
        CommerceKit.Show(iconImg, icon);
        nameTv?.text = model.Name;
        descTv?.text = model.Desc;
        // Runs on each opening without doubling the steps, because Attach assigns the handlers and
        // Run disposes the earlier subscription.
        Stepper.Attach(StepperTargets);
        Stepper.Run();
    }

    public abstract void Draw();

    public override void OnBackKeyDown() => Hide();

    public override void Hide()
    {
        // Ends the frame ticks and any hold in progress. The count itself is kept until Reset on
        // the next opening.
        Stepper.Stop();
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        Stepper.Stop();
        // The handlers stay on the pictures through Hide and are taken off only here.
        QuantityStepper.Detach(StepperTargets);
        StoreCells.Release(ref m_ChestItem);
        RemoveUIEventListener(closeBtn, Hide);
        base.UIOnDestroy();
    }

    protected static void Toast(int id) => ToastCtrl.ShowToast(id, 1.5f);

    protected static void Toast(string message) => ToastCtrl.ShowToast(message, 1.5f);
}

/// <summary>
/// Buys one catalogue item, several at once for chests and props: it checks the money held, sends the
/// purchase and shows what was received.
/// </summary>
public sealed partial class PurchasePanel : ItemDialog
{
    /// <summary>
    /// Text ids for the toasts with which Purchase refuses an order.
    /// </summary>
    public const int NotEnoughDiamonds = 657;
    public const int NotEnoughGold = 658;

    private MyButton? purchaseBtn;
    private Node? originalGroup;
    private MyText? originalTv;
    private Image? currencyImg;
    private MyText? priceTv;

    public PurchasePanel()
        : base(StepperRule.Purchase) => uiPath = StoreUIPathDef.PurchasePanel;

    public static void Open(int id) => ShowPage<PurchasePanel>((object)id);

    public override void Awake(Node go)
    {
        // The base finds the shared widgets and hooks up the close button; this override adds only
        // what the purchase needs.
        base.Awake(go);
        purchaseBtn = Find<MyButton>("PurchaseBtn");
        originalGroup = Find("OriginalGroup");
        originalTv = Find<MyText>("OriginalTv");
        currencyImg = Find<Image>("CurrencyImg");
        priceTv = Find<MyText>("PriceTv");
        purchaseBtn?.Node.FindChild("Text")?.Get<MyText>()?.SetText("624");
        AddUIEventListener(purchaseBtn, Purchase);
    }

    public override void Active()
    {
        base.Active();
        if (data is not int id)
            return;
        model = StoreStorage.Instance.GetStoreModel(id);
        if (model is null)
        {
            // Without a model there is nothing to count, so a stepper still running from an
            // earlier item is stopped.
            Stepper.Stop();
            return;
        }
        // Open needs the model set above. It does not draw the prices or the count, hence the call
        // to Draw at the end.
        Open(Bound(model), model.GetProductIcon(GetRewardPropItem.UserSex));
        CommerceKit.Show(currencyImg, model.GetCurrencySmallIcon());
        CommerceKit.Active(originalGroup, model.IsDiscount);
        Draw();
    }

    /// <summary>
    /// As many as the money held pays for, at least 1 so the dialog always offers one; a free item up to 99;
    /// a limited item no more than its purchases left.
    /// </summary>
    public static int Bound(StoreModel item)
    {
        var price = item.Price;
        int bound;
        if (price == 0)
            bound = QuantityStepper.MaxCount;
        else
        {
            // Only a price in coins is measured against the coins; any other price, or a missing
            // price entity, is measured against the diamonds.
            var held =
                item.PriceEntity?.id == ValueResType.Coin
                    ? PackStorage.GetCoin()
                    : PackStorage.GetDiamond();
            // Whole division rounds down: 100 held at a price of 30 gives 3. With 20 held it gives
            // 0, which is raised to 1 so the dialog can still open, and Purchase then refuses the
            // order.
            bound = held / price;
            if (bound == 0)
                bound = 1;
        }
        // A limited item with 2 purchases left gives 2 even when the money would pay for 5. The
        // limit of 99 for paid items is not applied here but by the stepper as it counts up.
        return item.IsLimitBuy ? Math.Min(bound, item.HasRemainBuyCount) : bound;
    }

    public override void Draw()
    {
        if (model is null)
            return;
        // Widened to long before the multiplication, so a high price times the count does not
        // overflow an int.
        priceTv?.text = CommerceKit.Number((long)model.Price * ProductCount);
        originalTv?.text = CommerceKit.Number((long)model.OriginalPrice * ProductCount);
        countTv?.text = CommerceKit.Number(ProductCount);
        Stepper.DrawButtons(minusImg, plusImg);
    }

    public void Purchase()
    {
        if (model is null)
            return;
        // Checked here as well as in Bound, because a bound of 1 is given even when the money does
        // not reach. A free item totals 0 and passes both checks.
        var total = (long)ProductCount * model.Price;
        var currency = model.PriceEntity?.id;
        if (currency == ValueResType.Diamond && PackStorage.GetDiamond() < total)
        {
            Toast(NotEnoughDiamonds);
            return;
        }
        if (currency == ValueResType.Coin && PackStorage.GetCoin() < total)
        {
            Toast(NotEnoughGold);
            return;
        }
        var item = model;
        // On success the dialog closes first, then the store is told to refresh, and the rewards
        // open last, after the dialog has gone. On failure the message shows and the dialog stays
        // open with its count.
        PackStorage.BuyProduct(
            item,
            ProductCount,
            rewards =>
            {
                Hide();
                EventManager.Invoke(CommonEvent.RefreshStore);
                GetRewardPanel.Show(rewards);
            },
            (_, message) => Toast(message)
        );
    }

    public override void UIOnDestroy()
    {
        // Takes off the one listener added by this class; the base then stops the stepper and
        // removes its own.
        RemoveUIEventListener(purchaseBtn, Purchase);
        base.UIOnDestroy();
    }
}
