/*
 * Plays the store page through its public handlers and checks what the player would see or what
 * would be sent. Each page test opens a StoreScreenFixture, which catches saves, dialogs and
 * toasts, then calls handlers such as OnDress, OnItemClick and OnBackClick in the order a player
 * would trigger them. The page starts from the state the fixture loads, so a test must enter a
 * mode before it picks a category or an item. Tests of leaving hold an item first when the look
 * has to be owned, and use AnswerSave to decide how the pending save ends. A few theories check
 * plain formatting or rules without opening the page.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Avatar;
using Brimlet;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using Store;

namespace Marrowfen.Game.Tests.Store.Screen;

/// <summary>The store page as a player browses it: tabs, swipes, the buy button, leaving and face shaping.</summary>
public sealed class StoreScreenTests
{
    /// <summary>
    /// Finds the label by node name in the page's tree, so renaming the node in the layout breaks
    /// the tests that read it.
    /// </summary>
    private static string BuyLabel(StorePanel page) =>
        page.gameObject!.FindDescendant("m_Txt_Buy")!.Get<MyText>()!.text;

    private static bool BuyShown(StorePanel page) =>
        page.gameObject!.FindDescendant("m_Btn_Buy")!.ActiveSelf;

    [Fact]
    public void The_balances_on_the_store_page_follow_a_purchase()
    {
        using var store = new StoreScreenFixture();
        // 5000 coins read "5k ". After a cost of 90 the balance is 4910, whose tenths are cut to
        // "4.9k ". The trailing space belongs to the label's text.
        store.Hold((ValueResType.Coin, 5000), (ValueResType.Diamond, 500));
        store.Frames(1);
        var gold = store.Page.gameObject!.FindDescendant("Gold")!.Get<CurrencyItem>()!.text!;
        Assert.Equal("5k ", gold.Text);

        // No frame is stepped after the cost, so the label has to change within this call.
        PackStorage.UpdateCost(ValueResType.Coin, 90);

        Assert.Equal("4.9k ", gold.Text);
    }

    /// <summary>
    /// Digits past the tenths are dropped, not rounded: 1050 is 1.05 thousand and reads "1k", and
    /// 25,499,999 stays at "25.4m". The step to millions comes only above 1,000,000, so that exact
    /// value still reads "1000k".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1k")]
    [InlineData(1050, "1k")]
    [InlineData(1300, "1.3k")]
    [InlineData(1500, "1.5k")]
    [InlineData(999_999, "999.9k")]
    [InlineData(1_000_000, "1000k")]
    [InlineData(1_000_001, "1m")]
    [InlineData(25_400_000, "25.4m")]
    [InlineData(25_499_999, "25.4m")]
    public void Balances_read_in_compact_form_with_the_tenths_cut_off(long count, string text) =>
        Assert.Equal(text, CurrencyDef.GetCurrencyNum(count));

    [Fact]
    public void Each_store_mode_reports_its_page_view_to_the_host()
    {
        // The host is a static, so the one in place is remembered and restored in the finally
        // block, even when a handler throws.
        var previous = NativeHost.Current;
        var host = new Launch.ScriptedHost();
        using var store = new StoreScreenFixture();
        // Swapped in after the fixture has loaded the store, so views reported during loading do
        // not reach this host and the list below holds just the three mode changes.
        NativeHost.Current = host;
        try
        {
            store.Page.OnStore();
            store.Page.OnMine();
            store.Page.OnPitchFace();
        }
        finally
        {
            NativeHost.Current = previous;
        }

        // Other messages may reach the host as well, so the records are picked by their uri before
        // they are parsed.
        var views = host
            .Sent.Where(e => e.uri == "staticsInfo")
            .Select(e => JsonNode.Parse(e.reqData)!)
            .ToList();
        // The keys are compared as a sequence, so page_url must be written before page_name and
        // nothing may follow them.
        Assert.All(
            views,
            v =>
            {
                Assert.Equal((2, "AppView"), ((int)v["type"]!, (string)v["uri"]!));
                Assert.Equal(
                    ["page_url", "page_name"],
                    v["paramData"]!.AsObject().Select(p => p.Key)
                );
            }
        );
        Assert.Equal(
            [
                ("brimlet://store", "商城页面"),
                ("brimlet://dress", "换装页面"),
                ("brimlet://diyface", "捏脸页面"),
            ],
            views.Select(v =>
                ((string)v["paramData"]!["page_url"]!, (string)v["paramData"]!["page_name"]!)
            )
        );
    }

    [Fact]
    public void A_statistics_record_keeps_the_last_value_of_a_key_and_writes_each_kind_as_its_json_type()
    {
        // The key item is added twice with different types. The number 7 replaces "hat" but keeps
        // the first place in the object, and an empty string is written rather than skipped.
        var record = NativeBind
            .Statics.StaticsInfo.NewEvent("buy")
            .AddParam("item", "hat")
            .AddParam("item", 7)
            .AddParam("price", 2.5)
            .AddParam("gift", true)
            .AddParam("from_source", "");

        Assert.Equal(
            """{"type":1,"uri":"buy","paramData":{"item":7,"price":2.5,"gift":true,"from_source":""}}""",
            record.ToJson()
        );
    }

    /// <summary>
    /// Dress mode opens on Suit, so the rows expecting Suit are swipes that must not move the bar:
    /// 50 across is too short, and 80 across with 120 down is more vertical than sideways. A swipe
    /// of 120 to the right gives Shoes, and the same distance to the left gives Up.
    /// </summary>
    public static TheoryData<float, float, ProductType> Swipes =>
        new()
        {
            { 120, 10, ProductType.Shoes },
            { -120, 10, ProductType.Up },
            { 50, 0, ProductType.Suit },
            { 80, 120, ProductType.Suit },
        };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_sideways_swipe_on_the_grid_moves_one_category_round_the_bar(
        float dx,
        float dy,
        ProductType expected
    )
    {
        using var store = new StoreScreenFixture();
        store.Page.OnDress();

        store.Page.Swipe(new Vector2(dx, dy));

        Assert.Equal(expected, store.Page.NowDressProductType);
    }

    [Fact]
    public void The_chosen_tab_writes_its_caption_dark_on_its_bright_picture_and_the_others_light()
    {
        using var store = new StoreScreenFixture();
        store.Page.OnDress();

        Marrowfen.Engine.Graphics.Color Caption(string tab) =>
            store.Page.Find(tab)!.GetInChildren<Label>()!.Color;
        Assert.Equal(Theme.Current.Colour("TextOnBright"), Caption("m_Btn_Dress"));
        Assert.Equal(Theme.Current.Colour("TextOnDark"), Caption("m_Btn_Recommend"));
    }

    [Fact]
    public void Trying_on_counts_what_is_to_be_bought_and_the_cart_opens_with_it()
    {
        using var store = new StoreScreenFixture();
        var page = store.Page;
        page.OnDress();
        // The baseline: with nothing tried on there is nothing to buy, so the button must be
        // hidden before the clicks below can prove anything.
        Assert.False(BuyShown(page));

        // Neither piece is held, and they fill different slots, so both count and the label is
        // formatted with 2.
        page.OnItemClick(40202, true);
        page.OnItemClick(40302, true);

        Assert.True(BuyShown(page));
        Assert.Equal(LanguageTable.GetCurrentText(StorePanel.BuyCountText, 2), BuyLabel(page));
        page.OnBuy();
        var (name, data) = Assert.Single(store.Dialogs);
        Assert.Equal(StoreDialogs.ShoppingCartPanel, name);
        // The cart receives a dictionary from slot to item id, so each slot can carry one item at
        // most.
        var cart = Assert.IsType<Dictionary<ProductType, int>>(data);
        Assert.Equal(40202, cart[ProductType.Up]);
    }

    /// <summary>
    /// Chest 33001 can be bought at 4 purchases and no longer at 5, which puts the edge exactly at
    /// its limit. Chest 33002 stays buyable at 0 and at 9.
    /// </summary>
    [Theory]
    [InlineData(33002, 0, true)]
    [InlineData(33002, 9, true)]
    [InlineData(33001, 4, true)]
    [InlineData(33001, 5, false)]
    public void A_chest_can_be_bought_until_its_limit_and_an_unlimited_one_always(
        int chest,
        int bought,
        bool buyable
    )
    {
        using var store = new StoreScreenFixture();
        // Built by hand rather than with Hold, because Hold fills only id and num, while this case
        // also sets buy, the number already purchased.
        PackStorage.UpdatePack(
            new PackDataEntity
            {
                item_list =
                [
                    new PackEntity
                    {
                        id = chest,
                        num = bought,
                        buy = bought,
                    },
                ],
            }
        );
        store.Page.OnProp();

        // The click selects the chest, and both the button's state and nowBuyType follow from that
        // selection.
        store.Page.OnItemClick(chest, true);

        Assert.Equal(buyable, BuyShown(store.Page));
        Assert.Equal(BuyType.BuyProp, store.Page.nowBuyType);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-5, false)]
    [InlineData(1_900_000_000, true)]
    public void The_countdown_shows_only_for_a_discount_that_ends(long end, bool shown)
    {
        // All three rows share a discounted price, 60 against 80, so only the end time decides.
        // Zero and negative ends count as a discount without an end, which shows no countdown.
        var item = new StoreModel(
            new StoreEntity
            {
                id = 9,
                type = 2,
                get_type = 2,
                open = true,
                price = new PriceEntity
                {
                    id = 2,
                    num = 80,
                    discount_num = 60,
                },
                discount_finish = end,
            }
        );

        Assert.Equal(shown, StorePanel.ShowsDiscount(item));
    }

    [Fact]
    public void Back_after_trying_owned_clothes_saves_once_and_then_goes_home()
    {
        using var store = new StoreScreenFixture();
        // The shirt is held so that the look is fully owned. Otherwise going back would open the
        // tips dialog instead of saving.
        store.Hold((40202, 1));
        store.Page.OnDress();
        store.Page.OnItemClick(40202, true);

        store.Page.OnBackClick();
        // The first save is still unanswered here, so this second press must not send another one.
        store.Page.OnBackClick();

        Assert.Single(store.Saves);
        // The page waits for the answer: the player goes home only when the save succeeds.
        Assert.False(store.WentHome);
        store.AnswerSave(ok: true);
        Assert.True(store.WentHome);
    }

    /// <summary>
    /// SureBtn leaves without saving. CancelBtn stays and opens the shopping cart, so the count of
    /// cart dialogs is 0 in one case and 1 in the other.
    /// </summary>
    [Theory]
    [InlineData("SureBtn", true)]
    [InlineData("CancelBtn", false)]
    public void Leaving_in_unbought_clothes_asks_whether_to_leave_unsaved_or_to_buy(
        string button,
        bool leaves
    )
    {
        using var store = new StoreScreenFixture();
        store.Page.OnDress();
        store.Page.OnItemClick(40202, true);

        store.Page.OnBackClick();
        // The tips panel is a real page found through UIPage, not one of the dialogs the fixture
        // records in Dialogs.
        var dialog = UIPage.GetPage<PitchTipsPanel>()!.gameObject!;
        Assert.Equal(LanguageTable.GetCurrentText("622"), Label(dialog, "SureBtn"));
        Assert.Equal(LanguageTable.GetCurrentText("623"), Label(dialog, "CancelBtn"));
        var message = dialog.FindDescendant("ContentMsg")!;
        // The message has to wrap onto more than one line, and its box must be at least as tall as
        // the wrapped text needs, or the text would run out of it.
        Assert.True(message.Get<MyText>()!.label.LineCount > 1);
        Assert.True(
            message.Get<UIRect>()!.SizeDelta.Y >= message.Get<MyText>()!.label.PreferredHeight
        );
        dialog.FindDescendant(button)!.Get<MyButton>()!.Click();

        Assert.Empty(store.Saves);
        Assert.Equal(leaves, store.WentHome);
        Assert.Equal(
            leaves ? 0 : 1,
            store.Dialogs.Count(d => d.Page == StoreDialogs.ShoppingCartPanel)
        );
    }

    /// <summary>
    /// Reads a caption from the button's direct child named Text, whereas the button itself may sit
    /// at any depth in the dialog.
    /// </summary>
    private static string Label(Node dialog, string button) =>
        dialog.FindDescendant(button)!.FindChild("Text")!.Get<MyText>()!.text;

    [Fact]
    public void A_failed_save_on_the_way_out_keeps_the_player_in_the_store_and_back_works_again()
    {
        using var store = new StoreScreenFixture();
        store.Hold((40202, 1));
        store.Page.OnDress();
        store.Page.OnItemClick(40202, true);
        store.Page.OnBackClick();

        // The failure must release the pending state. Without that, the next press would be
        // swallowed like a repeated one, and only one save would be counted.
        store.AnswerSave(ok: false);
        store.Page.OnBackClick();

        // The second save is left unanswered, which is why the player is still in the store.
        Assert.Equal(2, store.Saves.Count);
        Assert.False(store.WentHome);
    }

    [Fact]
    public void A_save_refused_on_the_way_out_leaves_back_working()
    {
        using var store = new StoreScreenFixture();
        store.Hold((40202, 1));
        store.Page.OnDress();
        store.Page.OnItemClick(40202, true);
        // A locked colour of an owned item makes the try-on model refuse the save before sending it.
        var shirt = store.Feature.FeatureInfo[ProductType.Up];
        // The lock and the colour list are set together: the worn colour becomes the only one
        // listed for the boy, so the lock applies to what the model is wearing.
        shirt.lockColors = [1];
        shirt.colorConfig[Sex.Boy] = [shirt.color.ToHexRgb()];

        store.Page.OnBackClick();
        Assert.Empty(store.Saves);
        // A refusal calls neither callback of the fixture, so the page itself has to clear
        // closing, or back would stay dead.
        Assert.False(store.Page.closing);

        // With the lock gone the same look can be saved, so the single save proves that the second
        // press got through.
        shirt.lockColors = [];
        store.Page.OnBackClick();
        Assert.Single(store.Saves);
    }

    [Fact]
    public void Discarding_face_shaping_puts_the_tried_brows_lashes_and_beard_back()
    {
        using var store = new StoreScreenFixture();
        // All three items are held, so ownership plays no part and the reset alone decides what is
        // worn afterwards.
        store.Hold((41102, 1), (41402, 1), (41702, 1));
        var feature = store.Feature;
        // Read before anything is tried on, as the value the reset has to bring back.
        var brows = feature.GetLastFeatureId(ProductType.EyeBrow);
        store.Page.OnDress();
        store.Page.OnPitchFace();

        store.Page.OnProductTypeItemClick(ProductType.EyeBrow);
        store.Page.OnPitchItemClick(PitchType.StoreModelType, 41102, true);
        store.Page.OnProductTypeItemClick(ProductType.Eyelash);
        store.Page.OnPitchItemClick(PitchType.StoreModelType, 41402, true);
        store.Page.OnProductTypeItemClick(ProductType.Beard);
        store.Page.OnPitchItemClick(PitchType.StoreModelType, 41702, true);
        store.Page.OnBackToMine(reset: true);

        Assert.Equal(brows, feature.FeatureInfo[ProductType.EyeBrow].id);
        // The slot may be empty after the reset, in which case the id is null and the check still
        // passes. What matters is that the tried lashes are gone.
        Assert.NotEqual(41402, feature.FeatureInfo.GetValueOrDefault(ProductType.Eyelash)?.id);
        // The beard's slot has to disappear altogether, not merely hold another id.
        Assert.DoesNotContain(ProductType.Beard, feature.FeatureInfo.Keys);
        Assert.Equal(StoreType.Store, store.Page.nowStoreType);
    }

    [Fact]
    public void An_unowned_hair_in_face_shaping_asks_to_be_bought_and_blocks_the_save()
    {
        using var store = new StoreScreenFixture();
        store.Page.OnDress();
        store.Page.OnPitchFace();
        Assert.False(store.Page.IsToastShown);

        store.Page.OnPitchItemClick(PitchType.StoreModelType, 40904, true);
        Assert.True(store.Page.IsToastShown);
        // Nothing was put in the pack, so the hair is unowned. Pressing the button must then
        // neither send a save nor open the tips dialog.
        store.Page.OnBuy();

        Assert.Empty(store.Saves);
        Assert.Null(UIPage.GetPage<PitchTipsPanel>());
    }

    /// <summary>
    /// A slider at 0.2 gives 0.2 on a horizontal item. On a reversed one it counts from the other
    /// end, 1 - 0.2 = 0.8.
    /// </summary>
    [Theory]
    [InlineData(CustomItem.CustomDirection.horizontal, 0.2f)]
    [InlineData(CustomItem.CustomDirection.horizontal_reverse, 0.8f)]
    public void Moving_a_slider_reshapes_the_face_the_way_its_item_runs(
        CustomItem.CustomDirection direction,
        float expected
    )
    {
        using var store = new StoreScreenFixture();
        var page = store.Page;
        page.OnDress();
        page.OnPitchFace();
        page.OnProductTypeItemClick(ProductType.Face);
        page.OnPitchItemClick(PitchType.PitchType, 0, true);
        // The item is copied from the shipped list with only its direction changed, so the blend
        // shapes exist on the character while the shipped item stays untouched.
        var shipped = page.curCustomController!.Get<PitchController>()!.uiInfo!.items[0];
        var item = new CustomItem
        {
            name = shipped.name,
            ctype = shipped.ctype,
            blendShapes = shipped.blendShapes,
            direction = direction,
        };
        page.onCustomControllerSelected(page.curCustomController);
        // Replaced after the controller is selected, so the slider works on this one item when its
        // value is set below.
        page.curCustomController.Get<PitchController>()!.uiInfo = new AvatarUIInfo
        {
            title = "one",
            items = [item],
        };

        page.HorizontalSliderValue(0.2f);

        // Compared to two decimals, since the value passes through float arithmetic on its way to
        // the character.
        Assert.Equal(expected, store.Host.Character!.GetPitchCurPercent(item), 2);
        Assert.True(page.IsChangePitch);
    }
}
