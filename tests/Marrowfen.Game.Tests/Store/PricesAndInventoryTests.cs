/*
 * Checks how StoreStorage prices items from the holdings in PackStorage, and how PackStorage
 * changes when a purchase is answered. No server takes part: Catalogue and Hold fill the two
 * stores in memory, and the purchase tests replace StoreApi.Buy with a handler that answers inside
 * the call, so results can be asserted straight away. That state is static and shared, so the
 * constructor and Dispose both reset it. The balance text test stands apart and builds a label in
 * a headless engine.
 */
using Avatar;
using Store;

namespace Marrowfen.Game.Tests.Store;

/// <summary>What an item costs with its held parts and discounts, and how the wallet follows purchases.</summary>
public sealed class PricesAndInventoryTests : IDisposable
{
    private const int Suit = 20005;
    private const int Coat = 40201;
    private const int Trousers = 40301;
    /// <summary>
    /// Read once for the class. The discount windows are set 100 and 10 seconds back from it, so
    /// they have started or ended however long the run takes.
    /// </summary>
    private static readonly long Now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// Builds a catalogue entry whose kind follows from its parts: with parts it gets type 1 and a
    /// part list, without them type 9 and a null list. The price is in currency 2, which the
    /// purchase test below shows to be the one held as ValueResType.Coin.
    /// </summary>
    private static StoreEntity Item(int id, int price, int discount = 0, params int[] parts) =>
        new()
        {
            id = id,
            type = parts.Length > 0 ? 1 : 9,
            get_type = 2,
            open = true,
            price = new PriceEntity
            {
                id = 2,
                num = price,
                discount_num = discount,
            },
            part_ids = parts.Length > 0 ? [.. parts] : null,
        };

    private static void Catalogue(params StoreEntity[] items) =>
        StoreStorage.Instance.Process(new StoreConfig { item_list = [.. items] }, null);

    private static void Hold(params (int Id, int Num)[] entries) =>
        PackStorage.UpdatePack(
            new PackDataEntity
            {
                item_list = [.. entries.Select(e => new PackEntity { id = e.Id, num = e.Num })],
            }
        );

    /// <summary>
    /// The test framework builds a new instance for every case, so each one, theory rows included,
    /// starts from an empty catalogue and wallet.
    /// </summary>
    public PricesAndInventoryTests()
    {
        StoreStorage.ResetForTests();
        PackStorage.ResetForTests();
    }

    /// <summary>
    /// The suit costs 100 and the trousers 20. With the coat at 30 held the price is 100 - 30 = 70,
    /// and with both held it is 50. An active discount replaces the 100 before parts come off, so
    /// 80 - 30 = 50. In the last row the parts are worth 90 + 20 = 110, and the result stops at 0
    /// instead of reaching -10.
    /// </summary>
    public static TheoryData<string, int, int, long, int[], int> Suits =>
        new()
        {
            // name, coat price, discount, discount end (0 none, <0 past), held parts, expected
            { "nothing held", 30, 0, 0, [], 100 },
            { "the coat held", 30, 0, 0, [Coat], 70 },
            { "both parts held", 30, 0, 0, [Coat, Trousers], 50 },
            { "discount inside its window", 30, 80, 0, [Coat], 50 },
            { "discount after its window", 30, 80, -1, [Coat], 70 },
            { "discount equal to the price is none", 30, 100, 0, [Coat], 70 },
            { "held parts worth more than the suit cost nothing", 90, 0, 0, [Coat, Trousers], 0 },
        };

    [Theory]
    [MemberData(nameof(Suits))]
    public void A_suit_costs_its_price_less_the_parts_already_held(
        string name,
        int coatPrice,
        int discount,
        long discountEnd,
        int[] held,
        int expected
    )
    {
        var suit = Item(Suit, 100, discount, Coat, Trousers);
        suit.discount_start = Now - 100;
        // An end of 0 is passed on as it is and means the discount has no end, while a negative
        // value becomes a moment ten seconds ago.
        suit.discount_finish = discountEnd < 0 ? Now - 10 : discountEnd;
        Catalogue(suit, Item(Coat, coatPrice), Item(Trousers, 20));
        Hold([.. held.Select(id => (id, 1))]);

        // The case name is passed as the message, so a failing row can be told from the others.
        Assert.True(expected == StoreStorage.Instance.GetStoreModel(Suit)!.Price, name);
    }

    [Fact]
    public void A_suit_listing_itself_among_its_parts_is_priced_once_and_ends()
    {
        // The suit is both listed as its own part and held. Its own entry must take nothing off
        // and must not send the pricing round in a loop, so just the coat counts: 100 - 30 = 70.
        Catalogue(Item(Suit, 100, 0, Suit, Coat), Item(Coat, 30));
        Hold((Suit, 1), (Coat, 1));

        Assert.Equal(70, StoreStorage.Instance.GetStoreModel(Suit)!.Price);
        Assert.Equal(70, StoreStorage.Instance.GetStoreModel(Suit)!.OriginalPrice);
    }

    [Fact]
    public void Parts_chosen_in_the_cart_beside_the_suit_are_not_charged_twice()
    {
        Catalogue(Item(Suit, 100, 0, Coat, Trousers), Item(Coat, 30), Item(Trousers, 20));
        Hold((Coat, 1));

        var suit = StoreStorage.Instance.GetStoreModel(Suit)!;
        // The held coat already brings 100 down to 70, and trousers chosen alongside take off
        // another 20. Null stands for no chosen parts and gives the same as the plain price.
        Assert.Equal(50, suit.GetPriceWithPartIds([Trousers]));
        Assert.Equal(70, suit.GetPriceWithPartIds(null));
    }

    [Fact]
    public void An_inventory_listing_an_item_twice_holds_the_sum_and_both_colour_lists()
    {
        // Counts the currency event, to show that an update with several rows raises it once and
        // not once per row.
        var changes = 0;
        Action count = () => changes++;
        EventManager.AddListener(PackStorage.UpdateCurrencyEvent, count);
        try
        {
            PackStorage.UpdatePack(
                new PackDataEntity
                {
                    item_list =
                    [
                        new PackEntity
                        {
                            id = Coat,
                            num = 1,
                            colors = [3],
                            buy_time = 5,
                        },
                        new PackEntity
                        {
                            id = Coat,
                            num = 2,
                            colors = [7],
                            buy_time = 9,
                        },
                    ],
                }
            );
        }
        finally
        {
            EventManager.RemoveListener(PackStorage.UpdateCurrencyEvent, count);
        }

        var held = PackStorage.GetPackEntity(Coat)!;
        // The counts add up to 1 + 2 = 3. The buy time stays at 5, which in this data is both the
        // first row's value and the earlier one.
        Assert.Equal((3, 5L), (held.num, held.buy_time));
        Assert.Equal([3, 7], held.colors);
        Assert.True(PackStorage.HasPitchColor(Coat, 7));
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// Starts from 1000 gold and buys a coat for 300. Without a wallet in the reply the client
    /// subtracts the cost itself and reaches 700. When the reply lists 650, that becomes the
    /// balance and nothing more is taken off; the figure differs from 700 so that the two routes
    /// cannot be confused.
    /// </summary>
    [Theory]
    [InlineData(false, 700)]
    [InlineData(true, 650)]
    public void A_purchase_adds_the_goods_and_takes_the_cost_unless_the_server_lists_the_wallet(
        bool serverListsGold,
        int goldAfter
    )
    {
        Catalogue(Item(Coat, 300));
        Hold((ValueResType.Coin, 1000));
        List<BuyEntity>? posted = null;
        StoreApi.Buy = (lines, ok, _) =>
        {
            // Keeps the lines that were sent, so the test can check the item, count, currency and
            // cost the client worked out.
            posted = lines;
            ok(
                new BuyResultData
                {
                    reward = [new RewardEntity { id = Coat, num = 1 }],
                    item_list = serverListsGold
                        ? [new PackEntity { id = ValueResType.Coin, num = 650 }]
                        : null,
                }
            );
        };
        List<RewardEntity>? granted = null;

        PackStorage.BuyProduct(
            StoreStorage.Instance.GetStoreModel(Coat)!,
            1,
            r => granted = r,
            null
        );

        Assert.Equal(
            (Coat, 1, 2, 300),
            (posted![0].id, posted[0].num, posted[0].cost_id, posted[0].cost_num)
        );
        Assert.Equal(goldAfter, PackStorage.GetCoin());
        Assert.True(PackStorage.HasProduct(Coat));
        Assert.Single(granted!);
    }

    [Fact]
    public void Refused_or_empty_purchases_cost_nothing_and_say_why()
    {
        Catalogue(Item(Coat, 300));
        Hold((ValueResType.Coin, 1000));
        var errors = new List<(int, string)>();
        // A success reply without rewards. The empty list below still reports "data is null" and
        // not "data error", so it is refused before this reply could matter, while the coat
        // purchase reaches it and fails.
        StoreApi.Buy = (_, ok, _) => ok(new BuyResultData());

        PackStorage.BuyProduct([], null, (c, m) => errors.Add((c, m)));
        PackStorage.BuyProduct(
            StoreStorage.Instance.GetStoreModel(Coat)!,
            1,
            null,
            (c, m) => errors.Add((c, m))
        );
        StoreApi.Buy = (_, _, fail) => fail(530, "limit reached");
        PackStorage.BuyProduct(
            StoreStorage.Instance.GetStoreModel(Coat)!,
            1,
            null,
            (c, m) => errors.Add((c, m))
        );

        // The client's own refusals share the code -1001 and differ in text; the server's code and
        // message are handed on unchanged.
        Assert.Equal(
            [(-1001, "data is null"), (-1001, "data error"), (530, "limit reached")],
            errors
        );
        Assert.Equal(1000, PackStorage.GetCoin());
        Assert.False(PackStorage.HasProduct(Coat));
    }

    [Fact]
    public void Paying_is_refused_when_the_lines_together_cost_more_than_is_held()
    {
        // Each line alone fits into 300, but 200 + 150 = 350 does not, so costs in one currency
        // have to be summed before the check. Spending exactly the balance is allowed.
        Hold((ValueResType.Coin, 300));
        Assert.False(
            PackStorage.CheckToPay([
                new BuyEntity { cost_id = 2, cost_num = 200 },
                new BuyEntity { cost_id = 2, cost_num = 150 },
            ])
        );
        Assert.True(PackStorage.CheckToPay([new BuyEntity { cost_id = 2, cost_num = 300 }]));
    }

    /// <summary>
    /// Tenths are cut and not rounded, so 999,999 reads 999.9k, and a zero tenth is left out, so
    /// 1050 reads 1k. The steps differ at their edges: 1000 already switches to k, but 1,000,000
    /// still reads 1000k and m begins one above it. The text ends in a space.
    /// </summary>
    [Theory]
    [InlineData(999, "999 ")]
    [InlineData(1000, "1k ")]
    [InlineData(1050, "1k ")]
    [InlineData(1300, "1.3k ")]
    [InlineData(999_999, "999.9k ")]
    [InlineData(1_000_000, "1000k ")]
    [InlineData(1_000_001, "1m ")]
    [InlineData(25_400_000, "25.4m ")]
    public void Balances_read_compactly_with_tenths_cut_off(long count, string text)
    {
        // The host is created before the node and label and disposed after their last use, so both
        // live inside its lifetime.
        var line = new Marrowfen.Engine.EngineHost(Marrowfen.Engine.Platform.Devices.Headless);
        try
        {
            var item = new Marrowfen.Engine.Node("Gold").Add<CurrencyItem>();
            item.text = item.Node.Add<Marrowfen.Engine.UI.Widgets.Label>();
            item.UpdateCurrency(count);
            Assert.Equal(text, item.text.Text);
        }
        finally
        {
            line.Dispose();
        }
    }

    public void Dispose()
    {
        // Buy is a static handler, so a replacement left in place would answer purchases in later
        // tests.
        StoreApi.Buy = StoreApi.BuyProduct;
        StoreStorage.ResetForTests();
        PackStorage.ResetForTests();
    }
}
