/*
 * Sells gold for diamonds in a pop-up, at the rate of a configured offer and within a daily number
 * of exchanges. Active reads the offer, the exchanges left and the diamonds held, bounds the
 * stepper with them and starts it. Each step then calls Draw, which rewrites the texts and,
 * through OfferTexts, the amounts in buyEntity. Exchange sends those amounts, so the purchase
 * matches what was last drawn. Hide and UIOnDestroy stop the stepper, whose frame subscription
 * would otherwise go on ticking after the panel is gone.
 */
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Brimlet;

/// <summary>Turns diamonds into gold at the offer's rate, a limited number of times a day.</summary>
public sealed partial class GoldExchangePanel : UIPage
{
    public const string Path = "Home/Prefabs/UIPanel/GoldExchangePanel";
    /// <summary>
    /// Stands as the day's limit when the configuration holds no offer.
    /// </summary>
    public const int DefaultDayLimit = 10;
    public const int NoneLeft = 609;
    public const int NotEnoughDiamonds = 657;

    private MyButton? closeBt;
    private MyButton? sureBt;
    private MyText? limitTv;
    private MyText? goldTv;
    private MyText? diamondTv;
    private MyText? goldCountTv;
    private MyText? diamondCountTv;
    private Node? descPanel;
    private Node? descPanelJa;
    private MyText? countTv;
    private Image? minusImg;
    private Image? plusImg;
    private Node? minusTouch;
    private Node? plusTouch;

    /// <summary>
    /// One instance serves the whole life of the panel: the two currency ids stay fixed, while
    /// OfferTexts rewrites num and cost_num for the quantity drawn.
    /// </summary>
    public BuyEntity buyEntity { get; } =
        new() { id = ValueResType.Coin, cost_id = ValueResType.Diamond };
    public QuantityStepper Stepper { get; }
    public int dayLimit { get; private set; } = DefaultDayLimit;
    /// <summary>
    /// A snapshot taken in Active for the limit text and the bound; Exchange reads the stored count
    /// afresh.
    /// </summary>
    public int leftToday { get; private set; }

    public GoldExchangePanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = Path;
        needShowAnim = false;
        needHideAnim = false;
        Stepper = new QuantityStepper(StepperRule.Purchase) { Changed = Draw };
    }

    public static void Show() => ShowPage<GoldExchangePanel>();

    public int ProductCount => Stepper.ProductCount;

    /// <summary>
    /// Built anew on each read, so it holds nulls before Awake, which Attach and Detach skip. The
    /// stepper tells the direction from the node's name: "Trans_MinusTouch" contains "Trans_Minus"
    /// and steps down, "Trans_PlusTouch" does not and steps up.
    /// </summary>
    private IEnumerable<Node?> StepperTargets =>
        [minusImg?.Node, plusImg?.Node, minusTouch, plusTouch];

    private static ConfigEntity.Coin_exchange? Offer => ConfigStorage.Instance.CoinExchange;

    private static bool Japanese => LanguageTable.Language == Language.ja;

    public override void Awake(Node go)
    {
        closeBt = Find<MyButton>("CloseBt");
        sureBt = Find<MyButton>("SureBt");
        limitTv = Find<MyText>("LimitTv");
        descPanel = Find("DescPanel");
        descPanelJa = Find("DescPanelJa");
        countTv = Find<MyText>("CountTv");
        minusImg = Find<Image>("Trans_Minus");
        plusImg = Find<Image>("Trans_Plus");
        minusTouch = Find("Trans_MinusTouch");
        plusTouch = Find("Trans_PlusTouch");
        Find<MyText>("QuantityTitleTv")?.SetText(CommerceKit.Captions.Quantity);
        sureBt?.Node.FindChild("Text")?.Get<MyText>()?.SetText(CommerceKit.Captions.Exchange);
        AddUIEventListener(closeBt, Hide);
        AddUIEventListener(sureBt, Exchange);
    }

    public override void Active()
    {
        base.Active();
        // The texts of the panel of the display language are the ones written.
        var panel = Japanese ? descPanelJa : descPanel;
        CommerceKit.Active(descPanel, !Japanese);
        CommerceKit.Active(descPanelJa, Japanese);
        // Both language panels are searched for the same names, so the lookup runs beneath the
        // chosen panel. Doing it on each opening lets a changed language take effect the next time
        // the panel shows.
        goldTv = panel is null ? null : FindInChildren<MyText>(panel, "GoldTv");
        diamondTv = panel is null ? null : FindInChildren<MyText>(panel, "DiamondTv");
        goldCountTv = panel is null ? null : FindInChildren<MyText>(panel, "GoldCountTv");
        diamondCountTv = panel is null ? null : FindInChildren<MyText>(panel, "DiamondCountTv");

        Stepper.Reset(0);
        dayLimit = DefaultDayLimit;
        if (Offer is { } offer)
        {
            OfferTexts(1);
            dayLimit = offer.day_limit;
        }
        // The smaller number wins, so the text cannot read more than the limit: 12 stored against
        // a limit of 10 shows as 10/10.
        leftToday = Math.Min(UserStorage.RemainExchangeGoldCount, dayLimit);
        limitTv?.SetText(
            "606",
            string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "{0}/{1}",
                leftToday,
                dayLimit
            )
        );
        var diamonds = PackStorage.GetDiamond();
        // With 4 exchanges left and 250 diamonds the bound is 4; with 3 diamonds it is 3. No
        // diamonds gives 1, and the next line raises the 0 of a spent day to 1, so the panel still
        // shows one exchange and Exchange does the refusing.
        var bound = diamonds <= 0 ? 1 : Math.Min(leftToday, diamonds);
        Stepper.Reset(bound == 0 ? 1 : bound);
        Stepper.Attach(StepperTargets);
        Stepper.Run();
        // Reset does not call Changed, so the first count has to be drawn here.
        Draw();
    }

    /// <summary>The purchase line of a number of exchanges at the offer's rate.</summary>
    public static BuyEntity Line(int quantity) =>
        new()
        {
            id = ValueResType.Coin,
            cost_id = ValueResType.Diamond,
            num = quantity * (Offer?.num ?? 0),
            cost_num = quantity * (Offer?.price?.num ?? 0),
        };

    /// <summary>
    /// Writes the texts and the purchase amounts together, so they cannot drift apart. For an offer
    /// of 100 gold at 10 diamonds, a quantity of 3 gives 300 gold and 30 diamonds. Without an offer
    /// nothing is touched.
    /// </summary>
    private void OfferTexts(int quantity)
    {
        if (Offer is not { } offer)
            return;
        var gold = quantity * offer.num;
        buyEntity.num = gold;
        if (Japanese)
        {
            // The Japanese words stand after their own number, so the text is written without it.
            goldTv?.text = LanguageTable.GetCurrentText("605", "");
            goldCountTv?.text = CommerceKit.Number(gold) + " ";
        }
        else
            goldTv?.SetText("605", CommerceKit.Number(gold));
        if (offer.price is { } price)
        {
            var cost = quantity * price.num;
            buyEntity.cost_num = cost;
            if (Japanese)
            {
                diamondCountTv?.text = CommerceKit.Number(cost) + " ";
                diamondTv?.text = LanguageTable.GetCurrentText("604", "");
            }
            else
                diamondTv?.SetText("604", CommerceKit.Number(cost));
        }
        CommerceKit.Relayout(Japanese ? descPanelJa : descPanel);
    }

    public void Draw()
    {
        OfferTexts(ProductCount);
        countTv?.text = CommerceKit.Number(ProductCount);
        Stepper.DrawButtons(minusImg, plusImg);
    }

    public void Exchange()
    {
        if (UserStorage.RemainExchangeGoldCount <= 0)
        {
            ToastCtrl.ShowToast(NoneLeft, 1.5f);
            return;
        }
        if (PackStorage.GetDiamond() < buyEntity.cost_num)
        {
            ToastCtrl.ShowToast(NotEnoughDiamonds, 1.5f);
            return;
        }
        // Each exchange counts once against the day, whatever it costs.
        var exchanges = ProductCount;
        // The entity sent is a copy, because a further step could rewrite buyEntity before the
        // answer arrives; the count is kept in a local for the same reason. A failure shows its
        // message and leaves the panel open.
        PackStorage.BuyProduct(
            [
                new BuyEntity
                {
                    id = buyEntity.id,
                    num = buyEntity.num,
                    cost_id = buyEntity.cost_id,
                    cost_num = buyEntity.cost_num,
                },
            ],
            rewards =>
            {
                Hide();
                UserStorage.ExchangeGoldSuccess(exchanges);
                GetRewardPanel.Show(rewards);
            },
            (_, message) => ToastCtrl.ShowToast(message, 1.5f)
        );
    }

    public override void Hide()
    {
        // Detaching here is matched by Active, which attaches the handlers again on the next
        // opening.
        Stepper.Stop();
        QuantityStepper.Detach(StepperTargets);
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        // Repeats the work of Hide for a panel destroyed while still open; after a Hide, a second
        // Stop or Detach changes nothing.
        Stepper.Stop();
        QuantityStepper.Detach(StepperTargets);
        RemoveUIEventListener(closeBt, Hide);
        RemoveUIEventListener(sureBt, Exchange);
        CommerceKit.Show(minusImg, null);
        CommerceKit.Show(plusImg, null);
        base.UIOnDestroy();
    }
}
