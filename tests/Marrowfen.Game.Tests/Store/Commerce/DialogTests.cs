/*
 * Opens the commerce dialogs on a CommerceStage and checks prices, quantity limits, refusals, and
 * what reaches the server and the wallet. Most tests set the holdings through PackStorage, open a
 * dialog, act on its page object or tap its nodes, then read the stage's records. OverridePackData
 * sets the counts of the ids given and leaves the rest, while ProcessEntityData applies a change
 * to them. In the wallet id 1 is diamonds and id 2 is gold.
 */
using Avatar;
using Brimlet;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Game.Tests.Store.Commerce;

/// <summary>The purchase, cart, exchange and chest dialogs as a player uses them, with a scripted server.</summary>
public sealed class DialogTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the override there acts on a wallet that is
    /// already stocked.
    /// </summary>
    private readonly CommerceStage _s = new();

    // The stocked wallet holds one part of the magician's suit; these tests start without it.
    public DialogTests() => PackStorage.OverridePackData([new PackEntity { id = 41901, num = 0 }]);

    public void Dispose() => _s.Dispose();

    private static int Gold => PackStorage.GetCoin();
    private static int Diamonds => PackStorage.GetDiamond();

    private static StoreModel Item(int id) => StoreStorage.Instance.GetStoreModel(id)!;

    /// <summary>
    /// The held part is worth 30, so the suit falls from 100 to 70. The line sent must carry that
    /// reduced price in gold (cost_id 2), and the wallet must lose the same 70.
    /// </summary>
    [Fact]
    public void A_suit_costs_its_price_less_the_parts_held_and_the_dialog_buys_it_for_that()
    {
        Assert.Equal(100, Item(20009).Price);
        PackStorage.ProcessEntityData([new PackEntity { id = 41901, num = 1 }]);
        Assert.Equal(70, Item(20009).Price);

        PurchasePanel.Open(20009);
        _s.Page<PurchasePanel>().Purchase();

        var line = Assert.Single(Assert.Single(_s.Sent));
        Assert.Equal((20009, 1, 2, 70), (line.id, line.num, line.cost_id, line.cost_num));
        Assert.Equal(2450 - 70, Gold);
        Assert.True(_s.Showing<GetRewardPanel>());
        Assert.Contains(CommonEvent.RefreshStore, _s.Raised);
    }

    /// <summary>
    /// The first row asks for 21 at 6 diamonds, 126 against the 120 held. The first two rows are
    /// stopped by the client's own money check; the last two pass it and are refused by the
    /// scripted answer.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Refusals =>
        new()
        {
            // what happens, item, quantity, the toast's text id (0: the server's own message)
            { "too few diamonds", 33002, 21, 657, 0 },
            { "too little gold", 20005, 1, 658, 0 },
            { "a limit reached on the server", 20008, 1, 0, 530 },
            { "the server down", 40203, 1, 0, PackStorage.StoreErrorCode },
        };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_purchase_that_cannot_go_through_says_why_costs_nothing_and_the_dialog_stays(
        string what,
        int id,
        int quantity,
        int textId,
        int serverCode
    )
    {
        // Leaves 50 of the 2450 gold, too little for this item. The wallet is noted only
        // afterwards, so the later comparison sees just what the purchase does.
        if (id == 20005)
            PackStorage.ProcessEntityData([new PackEntity { id = 2, num = -2400 }]);
        var wallet = (Gold, Diamonds);
        _s.Answer = _ => (null, (serverCode, $"refused: {what}"));
        PurchasePanel.Open(id);
        var dialog = _s.Page<PurchasePanel>();
        // Set directly instead of by taps, because 21 lies beyond the bound of 20 that 120
        // diamonds allow.
        dialog.Stepper.ProductCount = quantity;
        dialog.Purchase();

        var toast = Assert.Single(_s.Toasts);
        Assert.Equal(textId != 0 ? CommerceStage.Text(textId) : $"refused: {what}", toast);
        // A refusal for lack of money must come before the server is asked, so nothing is sent; a
        // server refusal leaves exactly one request.
        Assert.Equal(textId != 0 ? 0 : 1, _s.Sent.Count);
        Assert.Equal(wallet, (Gold, Diamonds));
        Assert.True(_s.Showing<PurchasePanel>());
        Assert.False(_s.Showing<GetRewardPanel>());

        // The store is still usable: the next purchase goes through.
        _s.Answer = CommerceStage.Grant;
        PurchasePanel.Open(40202);
        _s.Page<PurchasePanel>().Purchase();
        Assert.True(_s.Showing<GetRewardPanel>());
    }

    /// <summary>
    /// The bound is what the diamonds pay for, rounded down, but at least 1: 5 / 6 gives 0 and
    /// still yields 1, while 120 / 6 gives 20. A free item stops at 99, and a daily limit wins when
    /// it is lower than the affordable number.
    /// </summary>
    public static TheoryData<string, int, int, int> Bounds =>
        new()
        {
            // item, diamonds held, expected bound
            { "a free item", 30016, 0, 99 },
            { "5 diamonds at 6", 33002, 5, 1 },
            { "120 diamonds at 6", 33002, 120, 20 },
            { "a daily limit of 1 with 12 affordable", 40906, 144, 1 },
        };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void The_quantity_is_bounded_by_money_held_and_by_purchases_left(
        string what,
        int id,
        int diamonds,
        int bound
    )
    {
        PackStorage.OverridePackData([new PackEntity { id = 1, num = diamonds }]);
        Assert.True(bound == PurchasePanel.Bound(Item(id)), what);
    }

    /// <summary>
    /// The quantity starts at 1. Both the touch area and the plus picture take a tap, giving 3, and
    /// the price follows as 3 × 6 = 18.
    /// </summary>
    [Fact]
    public void Tapping_plus_and_minus_on_the_screen_changes_the_quantity_and_the_price()
    {
        PurchasePanel.Open(33002);
        var dialog = _s.Root.FindDescendant(nameof(PurchasePanel))!;
        _s.Tap(dialog.FindDescendant("Trans_PlusTouch")!);
        _s.Tap(dialog.FindDescendant("Trans_Plus")!);
        Assert.Equal(3, _s.Page<PurchasePanel>().ProductCount);
        Assert.Equal("18", dialog.FindDescendant("PriceTv")!.Get<MyText>()!.text);
        _s.Tap(dialog.FindDescendant("Trans_MinusTouch")!);
        Assert.Equal(2, _s.Page<PurchasePanel>().ProductCount);
    }

    /// <summary>
    /// A press alone changes nothing; the step comes on release, and holding adds more. Here 1
    /// becomes 2 after the tap, the two short ticks of the fast phase make 4, and the release makes
    /// 5, which is the bound and disables plus.
    /// </summary>
    [Fact]
    public void The_stepper_steps_once_per_tap_and_fast_while_held_within_its_bound()
    {
        var stepper = new QuantityStepper(StepperRule.Purchase);
        stepper.Reset(5);
        stepper.Press("Trans_PlusTouch");
        stepper.Release();
        Assert.Equal(2, stepper.ProductCount);
        stepper.Press("Trans_Plus");
        stepper.Tick(1.0f); // the fast phase starts, no step yet
        Assert.Equal(2, stepper.ProductCount);
        stepper.Tick(0.1f);
        stepper.Tick(0.1f);
        Assert.Equal(4, stepper.ProductCount);
        stepper.Release();
        Assert.Equal(5, stepper.ProductCount);
        Assert.False(stepper.PlusEnabled);
        stepper.Press("Trans_MinusTouch");
        stepper.Release();
        Assert.Equal(4, stepper.ProductCount);

        // Opening chests: minus is only the picture named so; a bound of 0 lets plus reach 0.
        var chests = new QuantityStepper(StepperRule.PropUse);
        chests.Reset(0);
        chests.Press("Trans_MinusTouch");
        chests.Release();
        Assert.Equal(0, chests.ProductCount);
        Assert.True(chests.IsMinus("Trans_Minus"));
    }

    [Fact]
    public void The_cart_charges_a_suit_less_its_ticked_parts_and_buys_the_suit_alone()
    {
        PackStorage.ProcessEntityData([new PackEntity { id = 41901, num = 1 }]);
        ShoppingCartPanel.Show(
            new()
            {
                [ProductType.Suit] = 20009,
                [ProductType.Glasses] = 40701,
                [ProductType.Hat] = 41803,
                [ProductType.Up] = 30053,
            }
        );
        var cart = _s.Page<ShoppingCartPanel>();
        // The default top is owned already; the hat comes after the suit's glasses.
        Assert.Equal([20009, 40701, 41803], cart.productList.Select(p => p.ID));
        // 100 less the held bow (30) and the ticked glasses (20); the glasses' own row adds them back.
        Assert.Equal(50, Item(20009).GetPriceWithPartIds(cart.selectIds));
        // The suit at 50, the glasses at 20 and the hat at 40 make 110, the same as the suit at 70
        // plus the hat.
        Assert.Equal(70 + 40, cart.currencyCoin);

        cart.Purchase();
        var lines = Assert.Single(_s.Sent);
        // The glasses are part of the suit, so they get no line of their own and their 20 goes
        // back into the suit's price: 100 less only the held 30. Sending both would charge for
        // them twice.
        Assert.Equal([(20009, 70), (41803, 40)], lines.Select(l => (l.id, l.cost_num)));
        Assert.False(_s.Showing<ShoppingCartPanel>());
        // What was bought also loses its tick, so it does not stay selected for the next cart.
        Assert.False(cart.selectFlags.ContainsKey(20009));
    }

    [Fact]
    public void Whatever_the_store_sells_in_any_slot_is_listed_ticked_in_the_cart()
    {
        var sold = new Dictionary<ProductType, int>();
        // Takes the first item in each slot that is for sale and not owned, and passes over slots
        // without one. End is a limit, not a slot.
        for (var slot = ProductType.Suit; slot < ProductType.End; slot++)
        {
            var item = StoreStorage
                .Instance.GetStoreModelByType(slot)
                ?.FirstOrDefault(m => !m.Has && m.SourceGetType == SourceGetType.TypeBuy);
            if (item is not null)
                sold[slot] = item.ID;
        }
        // These guard the sweep itself: if the catalogue offered nothing in these slots, the
        // comparison below would pass without having tested them.
        Assert.Contains(ProductType.Hat, sold.Keys);
        Assert.Contains(ProductType.Headwear, sold.Keys);
        Assert.Contains(ProductType.Beard, sold.Keys);

        ShoppingCartPanel.Show(sold);
        var cart = _s.Page<ShoppingCartPanel>();
        // Both sides are sorted because the cart has an order of its own; only the set of ids
        // matters here.
        Assert.Equal(sold.Values.Order(), cart.productList.Select(p => p.ID).Order());
        Assert.Equal(sold.Values.Order(), cart.selectIds.Order());
    }

    [Fact]
    public void Deselecting_the_only_diamond_item_hides_the_diamond_total()
    {
        ShoppingCartPanel.Show(new() { [ProductType.Shoes] = 40402, [ProductType.Up] = 40203 });
        var cart = _s.Page<ShoppingCartPanel>();
        Assert.Equal((9, 60), (cart.currencyDiamond, cart.currencyCoin));
        // The cart listens for this event, so raising it with false does what unticking the row
        // does.
        EventManager.Invoke(CommonEvent.ShoppingCart_Select, false, 40402);
        Assert.Equal(0, cart.currencyDiamond);
        Assert.False(_s.Root.FindDescendant("DiamondGroup")!.ActiveSelf);
    }

    [Fact]
    public void Each_exchange_counts_once_against_the_day_whatever_it_costs()
    {
        // A price of 3 keeps the number of exchanges apart from their cost: two exchanges cost 6
        // diamonds but must take only 2 from the 7 left.
        ConfigStorage.Instance.CoinExchange!.price!.num = 3;
        GoldExchangePanel.Show();
        var exchange = _s.Page<GoldExchangePanel>();
        Assert.Equal((7, 10), (exchange.leftToday, exchange.dayLimit));
        exchange.Stepper.ProductCount = 2;
        exchange.Draw();
        exchange.Exchange();

        var line = Assert.Single(Assert.Single(_s.Sent));
        // One line covers both exchanges: 2 × 100 gold for 2 × 3 diamonds.
        Assert.Equal((2, 200, 1, 6), (line.id, line.num, line.cost_id, line.cost_num));
        Assert.Equal(5, UserStorage.RemainExchangeGoldCount);
        Assert.Equal((2450 + 200, 120 - 6), (Gold, Diamonds));
    }

    [Fact]
    public void No_exchange_left_today_or_no_diamonds_is_refused_before_asking()
    {
        UserStorage.SetCoinInfo(new CoinRemainEntity { coin_exchange = 0 });
        GoldExchangePanel.Show();
        _s.Page<GoldExchangePanel>().Exchange();
        // Gives exchanges back, so that the second refusal can come only from the empty diamond
        // purse.
        UserStorage.SetCoinInfo(new CoinRemainEntity { coin_exchange = 3 });
        PackStorage.OverridePackData([new PackEntity { id = 1, num = 0 }]);
        GoldExchangePanel.Show();
        // Without any diamonds the stepper still allows 1, so the refusal has to come from
        // Exchange and not from the quantity.
        Assert.Equal(1, _s.Page<GoldExchangePanel>().Stepper.canBuyCount);
        _s.Page<GoldExchangePanel>().Exchange();
        Assert.Equal([CommerceStage.Text(609), CommerceStage.Text(657)], _s.Toasts);
        Assert.Empty(_s.Sent);
    }

    /// <summary>
    /// Of 150 chests held, 99 is the most for one opening. Asking for 1005, which is no chest, must
    /// leave no dialog showing, even though the one for 33002 was just open.
    /// </summary>
    [Fact]
    public void Owned_chests_open_up_to_99_at_once_and_nothing_else_opens_the_dialog()
    {
        PackStorage.OverridePackData([new PackEntity { id = 33002, num = 150 }]);
        UsePropPanel.Open(33002);
        Assert.Equal(99, _s.Page<UsePropPanel>().canOpenCount);
        UsePropPanel.Open(1005);
        Assert.False(_s.Showing<UsePropPanel>());
    }

    /// <summary>
    /// PurchaseSuccess is raised by Show itself, before any time passes. The seen flag is read with
    /// a default of true, so the last check passes only if false was really stored.
    /// </summary>
    [Fact]
    public void The_reward_dialog_shows_its_items_one_by_one_after_half_a_second()
    {
        GetRewardPanel.Show([new() { id = 2, num = 50 }, new() { id = 33001, num = 1 }]);
        var rewards = _s.Page<GetRewardPanel>();
        Assert.Contains(CommonEvent.PurchaseSuccess, _s.Raised);
        // The checks fall at 0.6, 0.8 and 1.05 seconds in total, between the reveals instead of on
        // them, so a frame more or less does not change the counts.
        _s.Run(0.6f);
        Assert.Equal(0, rewards.RevealedCount);
        _s.Run(0.2f);
        Assert.Equal(1, rewards.RevealedCount);
        _s.Run(0.25f);
        Assert.Equal(2, rewards.RevealedCount);
        _s.Run(1f);
        Assert.False(rewards.Revealing);
        // A count shows on its chip; a single item has neither.
        var cells = _s
            .Root.FindDescendant("RewardList")!
            .Children.Where(c => c.ActiveSelf)
            .ToArray();
        Assert.Equal("x50", cells[0].FindDescendant("CountTv")!.Get<MyText>()!.text);
        Assert.True(cells[0].FindDescendant("CountBg")!.ActiveInHierarchy);
        Assert.False(cells[1].FindDescendant("CountBg")!.ActiveSelf);
        // A received chest lights the owned props' badge again.
        Assert.False(
            GameEntry.Setting.GetBool(
                global::Store.UI.Helper.RedPointTag.Seen(
                    global::Store.UI.Helper.RedPointTag.StorePanel_Mine_Prop,
                    33001
                ),
                true
            )
        );
    }
}
