/*
 * Drives the store page's face shaping mode through its own handlers and dialog buttons, and
 * checks what is asked, charged, sent and shown. EnterFaceShaping sets up the user and wallet and
 * opens the mode, ShapeFace makes a change to save, and Press clicks a button in PitchTipsPanel or
 * on the page. The fixture records saves, purchases, unlocks and toasts; a save is pending until
 * the test calls AnswerSave, so results that depend on the reply are asserted after that call.
 */
using Avatar;
using Brimlet;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using Store;

namespace Marrowfen.Game.Tests.Store.Screen;

/// <summary>
/// Saving in face shaping as a player does it: the save card, the face-lift purchase it may need, a hair
/// saved alone, and unlocking a locked colour, each through the page, its banner and its confirm dialog.
/// </summary>
public sealed class FaceShapingSaveTests
{
    private const int Lift = ValueResType.FaceLife;
    private const int Dye = ValueResType.Colouring;

    // Colour 7 of every hair palette is locked until a dye card opens it.
    private const string LockedHairColour = "6B8ED6";

    /// <summary>
    /// Expected wording is looked up by id in the language table, so the assertions do not depend
    /// on the wording itself.
    /// </summary>
    private static string Text(string id) => LanguageTable.GetCurrentLanguageText(id);

    /// <summary>
    /// Looked up anew at each use, so after a press that moves on to another question the helpers
    /// read what the dialog shows now.
    /// </summary>
    private static Node Dialog => UIPage.GetPage<PitchTipsPanel>()!.gameObject!;

    /// <summary>
    /// False both when the dialog has never been created and when it exists but is hidden.
    /// </summary>
    private static bool DialogOpen =>
        UIPage.GetPage<PitchTipsPanel>() is { } page && page.isActive();

    private static string DialogText(string child) =>
        Dialog.FindDescendant(child)!.Get<MyText>()!.text;

    private static void Press(Node root, string button)
    {
        var node = root.FindDescendant(button)!;
        // Click is called directly on the component, so without this check a test could press a
        // button that a player cannot see.
        Assert.True(node.ActiveInHierarchy, button + " is not shown");
        node.Get<MyButton>()!.Click();
    }

    /// <summary>
    /// The user's FaceInit and the wallet are set after the fixture is built but before the page
    /// enters dressing and then face shaping, so the page opens with them in place.
    /// </summary>
    private static StoreScreenFixture EnterFaceShaping(int faceInit, params (int, int)[] held)
    {
        var store = new StoreScreenFixture();
        UserStorage.FaceInit = faceInit;
        store.Hold(held);
        store.Page.OnDress();
        store.Page.OnPitchFace();
        return store;
    }

    /// <summary>Moves the first face slider, as a finger on it does, and goes back to the items.</summary>
    private static void ShapeFace(StorePanel page)
    {
        page.OnProductTypeItemClick(ProductType.Face);
        page.OnPitchItemClick(PitchType.PitchType, 0, true);
        // Picks the value on the far side of the middle, so the slider really moves wherever it
        // stands: 0.5 goes to 0.8, and 0.8 goes to 0.2. Shaping twice in one test therefore makes
        // two real changes.
        page.HorizontalSliderValue(page.GetHorizontalSliderValue() > 0.5f ? 0.2f : 0.8f);
        page.EndCustomPitch();
    }

    /// <summary>
    /// A face lift costs 5 diamonds. With 10 the purchase leaves 5 and the save goes on; with 4 it
    /// is refused and nothing is saved.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, string?> FaceSaves =>
        new()
        {
            // case, FaceInit, face lifts held, diamonds, a face lift is bought, toast after the last press
            { "first shaping is free", 0, 0, 0, false, "620" },
            { "a held face lift pays", 1, 1, 0, false, "620" },
            { "a face lift is bought first", 1, 0, 10, true, "620" },
            { "too few diamonds for one", 1, 0, 4, false, "657" },
        };

    [Theory]
    [MemberData(nameof(FaceSaves))]
    public void Saving_a_shaped_face_costs_a_face_lift_once_the_face_is_set(
        string _,
        int faceInit,
        int lifts,
        int diamonds,
        bool buys,
        string? toast
    )
    {
        using var store = EnterFaceShaping(
            faceInit,
            (Lift, lifts),
            (ValueResType.Diamond, diamonds)
        );
        ShapeFace(store.Page);

        store.Page.OnBuy();

        // FaceInit 0 means the face was never set and the save is free, so the card has no icon
        // and no "x1 " before its button text. Otherwise both announce that one face lift will be
        // used.
        Assert.Equal(Text(faceInit == 0 ? "613" : "618"), DialogText("ContentMsg"));
        Assert.Equal(faceInit != 0, Dialog.FindDescendant("CenterIv")!.ActiveSelf);
        Assert.EndsWith(Text("616"), DialogText("CenterTv"));
        Assert.Equal(
            faceInit != 0,
            DialogText("CenterTv").StartsWith("x1 ", StringComparison.Ordinal)
        );
        Press(Dialog, "CenterBtn");
        // With no face lift held, the first press turns the dialog into an offer to buy one at 5
        // diamonds. The second press buys it, and the save follows without a third.
        if (faceInit != 0 && lifts == 0)
        {
            Assert.Equal(Text("624"), DialogText("TitleTv"));
            Assert.Equal(
                LanguageTable.GetCurrentText(
                    "625",
                    StoreStorage.Instance.GetStoreModel(Lift)!.Name
                ),
                DialogText("ContentMsg")
            );
            Assert.Equal(" 5 ", DialogText("CenterTv"));
            Press(Dialog, "CenterBtn");
        }
        var saved = toast == "620";
        if (saved)
        {
            var (_, props, sentFaceInit) = Assert.Single(store.Saves);
            // The request carries 1 just for the first shaping, which uses no item. Later ones
            // send 0 and name the face lift as the item spent.
            Assert.Equal(faceInit == 0 ? 1 : 0, sentFaceInit);
            Assert.Equal(faceInit == 0 ? null : [Lift], props);
            store.AnswerSave(ok: true);
        }
        else
            Assert.Empty(store.Saves);

        Assert.Equal(buys, store.Bought.Any(b => b is { id: Lift, num: 1, cost_num: 5 }));
        Assert.Equal(Text(toast!), store.Toasts.Last());
        // A successful save leaves FaceInit at 1, whether it was the first or not; a save that
        // never went out leaves it as it was.
        Assert.Equal(saved ? 1 : faceInit, UserStorage.FaceInit);
        Assert.Equal(diamonds - (buys ? 5 : 0), PackStorage.GetDiamond());
    }

    [Fact]
    public void After_the_free_first_shaping_the_next_one_asks_for_a_face_lift()
    {
        using var store = EnterFaceShaping(0);
        ShapeFace(store.Page);
        store.Page.OnBuy();
        Press(Dialog, "CenterBtn");
        store.AnswerSave(ok: true);

        // The page is not reopened in between, so the price has to follow from the FaceInit that
        // the answered save has just changed.
        ShapeFace(store.Page);
        store.Page.OnBuy();

        Assert.Equal(1, UserStorage.FaceInit);
        Assert.Equal(Text("618"), DialogText("ContentMsg"));
        Assert.StartsWith("x1 ", DialogText("CenterTv"));
    }

    [Fact]
    public void A_new_hair_alone_is_saved_with_the_clothes_and_then_there_is_nothing_to_save()
    {
        using var store = EnterFaceShaping(1, (40901, 1));
        // The face itself is not touched. That is why the card uses the free wording although
        // FaceInit is 1, and the save names no item and sends 0.
        store.Page.OnPitchItemClick(PitchType.StoreModelType, 40901, true);

        store.Page.OnBuy();
        Assert.Equal(Text("613"), DialogText("ContentMsg"));
        Press(Dialog, "CenterBtn");
        var (clothes, props, faceInit) = Assert.Single(store.Saves);
        Assert.Contains("40901", clothes);
        Assert.Null(props);
        Assert.Equal(0, faceInit);
        store.AnswerSave(ok: true);
        Assert.Equal(Text("620"), store.Toasts.Last());

        // The answered save has become the new starting point, so a second press finds no
        // difference: it shows a toast, opens no dialog and sends nothing.
        store.Page.OnBuy();

        Assert.Equal(Text("617"), store.Toasts.Last());
        Assert.False(DialogOpen);
        Assert.Single(store.Saves);
    }

    /// <summary>
    /// A dye card costs 30 gold, so 100 leaves 70 and 10 is too little. With a card already held no
    /// gold is needed.
    /// </summary>
    public static TheoryData<string, int, int, bool, string> Unlocks =>
        new()
        {
            // case, dye cards held, gold, a dye card is bought, toast after the last press
            { "a held dye card", 1, 0, false, "664" },
            { "a dye card bought first", 0, 100, true, "664" },
            { "too little gold for one", 0, 10, false, "658" },
        };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void A_locked_colour_is_opened_with_a_dye_card(
        string _,
        int dyes,
        int gold,
        bool buys,
        string toast
    )
    {
        using var store = EnterFaceShaping(1, (Dye, dyes), (ValueResType.Coin, gold));
        var page = store.Page;
        // Read before the colour is picked, as the unlock has to be recorded against the hair
        // being worn.
        var hair = store.Feature.GetLastFeatureId(ProductType.Hair);
        page.OnPitchItemClick(PitchType.ColorChooseType, null, true);

        page.OnPitchItemClick(PitchType.ColorType, LockedHairColour, true);

        var root = page.gameObject!;
        Assert.True(page.IsToastShown);
        Assert.Equal(Text("662"), root.FindDescendant("m_Txt_Toast")!.Get<MyText>()!.text);
        Assert.Equal(
            LanguageTable.GetCurrentText("665", "1"),
            root.FindDescendant("m_Txt_Toast_Info")!.Get<MyText>()!.text
        );
        // While the locked colour's banner is up, the save button just shows a toast; the way
        // forward is the banner's own unlock button.
        page.OnBuy();
        Assert.Equal(Text("530"), store.Toasts.Last());
        Press(root, "m_Btn_Toast_Unlock");
        // With a card held the unlock goes ahead at once. Without one, the dialog first offers the
        // card for 30 gold, and confirming both buys it and opens the colour.
        if (dyes == 0)
        {
            Assert.Equal(
                LanguageTable.GetCurrentText("625", StoreStorage.Instance.GetStoreModel(Dye)!.Name),
                DialogText("ContentMsg")
            );
            Assert.Equal(" 30 ", DialogText("CenterTv"));
            Press(Dialog, "CenterBtn");
        }

        var opened = toast == "664";
        Assert.Equal(Text(toast), store.Toasts.Last());
        Assert.Equal(buys, store.Bought.Any(b => b is { id: Dye, num: 1, cost_num: 30 }));
        Assert.Equal(opened ? [(hair, 7, Dye)] : [], store.Unlocked);
        // The banner goes away once the colour is open and stays when the purchase fails, so the
        // player can try again.
        Assert.Equal(!opened, page.IsToastShown);
        Assert.Equal(gold - (buys ? 30 : 0), PackStorage.GetCoin());
    }

    /// <summary>
    /// The confirming button drops the shape and returns to the plain store. The cancelling one
    /// stays in face shaping with the change still pending.
    /// </summary>
    [Theory]
    [InlineData("SureBtn", true)]
    [InlineData("CancelBtn", false)]
    public void Back_after_shaping_asks_with_labelled_buttons_and_leaving_discards_the_shape(
        string button,
        bool discards
    )
    {
        using var store = EnterFaceShaping(1);
        ShapeFace(store.Page);

        store.Page.OnBackClick();
        Assert.Equal(Text("612"), DialogText("ContentMsg"));
        Assert.Equal(
            Text("622"),
            Dialog.FindDescendant("SureBtn")!.FindChild("Text")!.Get<MyText>()!.text
        );
        Assert.Equal(
            Text(PitchTipsPanel.CancelText),
            Dialog.FindDescendant("CancelBtn")!.FindChild("Text")!.Get<MyText>()!.text
        );
        Press(Dialog, button);

        Assert.Equal(discards ? StoreType.Store : StoreType.PitchFace, store.Page.nowStoreType);
        Assert.Equal(!discards, store.Page.IsChangePitch);
    }
}
