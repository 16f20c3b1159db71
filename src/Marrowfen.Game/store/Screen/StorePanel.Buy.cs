/*
 * Turns item clicks into changes of the avatar, the cart and the buy button, and handles buying
 * and leaving. OnItemClick looks up the store model, then PutOn, TakeOff or SelectProp updates the
 * avatar or detail panel and records the choice in shoppingCart by slot. RefBuy derives nowBuyType
 * and the button's look from mode, selection and cart; OnBuy later acts on that stored type, so a
 * change to any of the three needs a RefBuy after it. skinChanged marks an outfit not yet saved,
 * which OnBackClick checks after rebuilding the cart from what the avatar wears.
 */
using System.Globalization;
using Avatar;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Store;
using static Brimlet.StoreCategories;

namespace Brimlet;

public sealed partial class StorePanel
{
    /// <summary>
    /// These are ids into LanguageTable, not texts. BuyCountText is filled with the number of items
    /// to buy and NotOwnedText with a type name and an item name; the other four are fetched
    /// without arguments.
    /// </summary>
    public const string BuyCountText = "511";
    public const string BuyText = "512";
    public const string PitchText = "513";
    public const string GetItText = "514";
    public const string NotOwnedText = "515";
    public const string OpenChestText = "666";
    /// <summary>
    /// The widest one-line description still shown on the short label: at 570 it stays there, at
    /// 571 SelectProp switches to the wrapping paragraph.
    /// </summary>
    public const float LongDescWidth = 570;

    private static AvatarConfigStorage Config => AvatarConfigStorage.Instance;

    // ---- item clicks ----

    public void SelectCallback(bool select, int id) => OnItemClick(id, select);

    public void OnItemClick(int id, bool select)
    {
        RefreshRedPointWithId(id);
        RefreshRedPoint();
        // The selection is replaced before any check, so an unknown id leaves it null and returns
        // with the cart and the button as they were.
        nowSelectModel = StoreStorage.Instance.GetStoreModel(id);
        if (nowSelectModel is not { } item)
            return;
        if (!item.IsAvatarType)
        {
            // SelectProp returns false after putting the prop down; it has refreshed the button
            // itself by then, so the rest is skipped.
            if (!SelectProp(item, select))
                return;
        }
        else
        {
            ShowRig(true);
            m_Rect_Porp_Panel?.SetActive(false);
            // Without a character model or a feature controller there is nothing to dress: the
            // cart stays unchanged, though the selection already points at the tapped item.
            if (Config.GetCharacterModel(id) is not { } model || Feature is not { } feature)
                return;
            if (!select)
            {
                TakeOff(model, feature);
                return;
            }
            PutOn(item, model, feature);
        }
        RefItemsSelect();
        RefBuy();
    }

    /// <summary>
    /// Undoes PutOn for one item: drops it from the cart, returns the slot to its original feature
    /// and picks what stays selected. A suit also has its parts reset one by one before the suit
    /// slot itself.
    /// </summary>
    private void TakeOff(AvatarCharacterModel model, StoreFeatureController feature)
    {
        skinChanged = true;
        RefreshToastPanel(false);
        var slot = model.kind;
        shoppingCart.Remove(slot);
        StoreModel? selection = null;
        if (slot == ProductType.Suit)
        {
            foreach (var part in model.suit)
            {
                if (Config.GetCharacterModel(part) is not { } partModel)
                    continue;
                // Only parts still worn are reset. If a suit brought shoes A and the visitor has
                // since put on shoes B, the last id for that slot is B, so B stays on the avatar
                // and in the cart.
                if (feature.GetLastFeatureId(partModel.kind) != part)
                    continue;
                shoppingCart.Remove(partModel.kind);
                // A suit part falls back to the default feature for the user's sex, whereas the
                // tapped slot goes back to its original feature further down.
                feature.SetFeature(Config.getDefaultFeature(partModel.kind, UserSex), true, true);
                if (partModel.kind != ProductType.Hair)
                    continue;
                // Read again after SetFeature, so the colour and the selection belong to the hair
                // that has come back and not to the one just removed.
                var hair = feature.GetLastFeatureId(ProductType.Hair);
                HairColourRule(hair, model, feature);
                selection = StoreStorage.Instance.GetStoreModel(hair);
            }
            _isSuit = false;
        }
        feature.SetOriFeature(slot, true);
        if (slot == ProductType.Hair)
        {
            var hair = feature.GetLastFeatureId(ProductType.Hair);
            HairColourRule(hair, model, feature);
            selection = StoreStorage.Instance.GetStoreModel(hair);
        }
        // Taking off hair or a suit leaves the returned hair selected; for a suit that had no worn
        // hair part this is null. Other slots clear the selection.
        nowSelectModel = slot is ProductType.Hair or ProductType.Suit ? selection : null;
        RefAvsatarText();
        RefBuy();
    }

    /// <summary>The colour a hair takes when it comes back after an item was taken off.</summary>
    private void HairColourRule(
        int hair,
        AvatarCharacterModel tapped,
        StoreFeatureController feature
    )
    {
        // A colour buffered for this hair wins only in face shaping, when the tapped item does not
        // lock it for this sex and the hex text parses. If one test fails, the hair's default
        // colour is tried below.
        if (
            IsPitchMode
            && hairColorBuffer.TryGetValue(hair, out var buffered)
            && !tapped.IsColorLock(UserSex, buffered)
            && Color.TryParseHex(buffered, out var colour)
        )
        {
            feature.SetColor(ProductType.Hair, colour);
            return;
        }
        // Color.Clear stands for no default colour here; the hair then keeps the colour it has.
        if (
            StoreFeatureController.GetDefColors(Config.GetCharacterModel(hair)) is var def
            && def != Color.Clear
        )
            feature.SetColor(ProductType.Hair, def);
    }

    /// <summary>
    /// Dresses the avatar in one item. The cart entry is written first, then the banner is settled,
    /// then the feature is set, and only after that the hair colour, because it depends on the hair
    /// now worn.
    /// </summary>
    private void PutOn(StoreModel item, AvatarCharacterModel model, StoreFeatureController feature)
    {
        var slot = model.kind;
        if (!IsPitchMode && _firstType != FirstType.Face)
            particle?.Play();
        RefAvsatarText();
        skinChanged = true;
        // The cart holds one id per slot: tapping two tops in turn leaves only the second.
        shoppingCart[slot] = item.ID;
        if (!IsPitchMode || item.Has)
        {
            RefreshToastPanel(false);
            RefBuy();
        }
        else
            ShowNotOwnedBanner(item);
        // Changing a top, bottom or shoes breaks up a suit. OnBackClick passes _isSuit to
        // GetLastFeatureId when it works out what is worn.
        if (slot is ProductType.Up or ProductType.Down or ProductType.Shoes)
            _isSuit = false;
        feature.SetFeature(item.ID, true, true);
        var last = feature.GetLastFeatureId(slot);
        if (slot == ProductType.Suit)
        {
            foreach (var part in model.suit)
            {
                if (Config.GetCharacterModel(part) is not { kind: ProductType.Hair } hairPart)
                    continue;
                // A hair part that is also the avatar's original hair gets its original colour
                // back; another one takes its default colour. Color.Clear again means leaving the
                // colour alone.
                var colour =
                    part == feature.GetOriFeature(ProductType.Hair)
                        ? feature.GetOriColors(ProductType.Hair)
                        : StoreFeatureController.GetDefColors(hairPart);
                if (colour != Color.Clear)
                    feature.SetColor(ProductType.Hair, colour);
            }
            _isSuit = true;
        }
        else if (slot == ProductType.Hair)
        {
            // Three sources in falling order: the colour buffered in face shaping if it is
            // unlocked and parses, the original colour if this is the original hair, then the
            // model's default.
            var colour =
                IsPitchMode
                && hairColorBuffer.TryGetValue(last, out var buffered)
                && !model.IsColorLock(UserSex, buffered)
                && Color.TryParseHex(buffered, out var mine)
                    ? mine
                : last == feature.GetOriFeature(ProductType.Hair)
                    ? feature.GetOriColors(ProductType.Hair)
                : StoreFeatureController.GetDefColors(model);
            if (colour != Color.Clear)
                feature.SetColor(ProductType.Hair, colour);
        }
    }

    /// <summary>In face shaping an unowned choice asks to be bought or fetched before it can be saved.</summary>
    private void ShowNotOwnedBanner(StoreModel item) =>
        RefreshToastPanel(
            true,
            null,
            LanguageTable.GetCurrentText(NotOwnedText, item.TypeName, item.Name),
            LanguageTable.GetCurrentLanguageText(GetItText),
            () =>
            {
                // The callback holds on to the item passed in, so it still concerns that item if
                // the selection changes while the banner is up.
                if (item.SourceGetType == SourceGetType.TypeActivity)
                    JumpHelper.Jump(item.StoreItem.get_link);
                else
                    StoreDialogs.Purchase(item.ID);
            }
        );

    /// <summary>A prop or chest: its detail panel in place of the avatar. False when it was put down.</summary>
    private bool SelectProp(StoreModel item, bool select)
    {
        if (!select)
        {
            nowSelectModel = null;
            m_Rect_Porp_Panel?.SetActive(false);
            ShowRig(true);
            // PorpStart is the one cart key for props and chests, so picking a second prop
            // replaces the first. CountToBuy leaves such entries out because they are not avatar
            // items.
            shoppingCart.Remove(ProductType.PorpStart);
            RefBuy();
            return false;
        }
        ShowRig(false);
        m_Rect_Porp_Panel?.SetActive(true);
        if (m_Txt_Prop_Name is not null)
            m_Txt_Prop_Name.text = item.Name;
        if (m_Img_Prop is not null)
            StoreSprites.Set(m_Img_Prop, item.GetProductIcon());
        if (m_Txt_Desc is not null && m_Txt_Desc_Long is not null)
        {
            m_Txt_Desc.text = item.Desc;
            // Measured on the short label after its text is set. Exactly one of the two labels is
            // then active, and the parent is rebuilt because its visible child may have changed.
            var wide = m_Txt_Desc.preferredWidth > LongDescWidth;
            m_Txt_Desc.Node.SetActive(!wide);
            m_Txt_Desc_Long.Node.SetActive(wide);
            m_Txt_Desc_Long.text = wide ? item.Desc : "";
            if (m_Txt_Desc.Node.Parent?.TryGet<UIRect>(out var rect) == true)
                Marrowfen.Engine.UI.Layout.Rebuild(rect);
        }
        m_Rect_AvatarDesc_Bg?.SetActive(false);
        shoppingCart[ProductType.PorpStart] = item.ID;
        return true;
    }

    // ---- the banner ----

    public void RefreshToastPanel(
        bool show,
        Marrowfen.Engine.UI.Widgets.Sprite? icon = null,
        string text = "",
        string buttonText = "",
        Action? action = null
    )
    {
        m_Rect_Toast_Panel?.SetActive(show);
        if (show)
        {
            if (m_Img_Toast_Icon is not null)
            {
                m_Img_Toast_Icon.Node.SetActive(icon is not null);
                m_Img_Toast_Icon.Sprite = icon;
            }
            if (m_Txt_Toast is not null)
                m_Txt_Toast.text = text;
            if (m_Txt_Toast_Info is not null)
                m_Txt_Toast_Info.text = buttonText;
        }
        // Hiding the banner also drops its action, so a late click through OnToastClick does
        // nothing.
        toastAction = show ? action : null;
    }

    private void OnToastClick() => toastAction?.Invoke();

    public bool IsToastShown => m_Rect_Toast_Panel?.ActiveSelf == true;

    // ---- the buy button ----

    public void RefBuy()
    {
        if (IsPitchMode)
        {
            nowBuyType = BuyType.PitchFice;
            // The price line, x1 with the face-lift icon, appears only when the shape was changed
            // and FaceInit is 1; otherwise the button bears the plain caption. Both cases save
            // through OnSavePitch.
            if (IsChangePitch && UserStorage.FaceInit == 1)
                RefBuyBtn(
                    true,
                    string.Format(
                        CultureInfo.InvariantCulture,
                        "x1 {0}",
                        LanguageTable.GetCurrentLanguageText(PitchText)
                    ),
                    StoreResUtil.GetProductIcon(ProductType.FaceLift, ValueResType.FaceLife)
                );
            else
                RefBuyBtn(true, LanguageTable.GetCurrentLanguageText(PitchText), null);
            return;
        }
        var count = CountToBuy();
        if (nowSelectModel is { } selected)
        {
            // Tested before the prop branch, so an unowned activity item gets its own get_desc
            // caption whether it is clothing or a prop.
            if (!selected.Has && selected.SourceGetType == SourceGetType.TypeActivity)
            {
                nowBuyType = BuyType.JumpURI;
                RefBuyBtn(true, selected.StoreItem.get_desc, null);
                return;
            }
            if (!selected.IsAvatarType)
            {
                nowBuyType = BuyType.BuyProp;
                var chest = selected.ProductType == ProductType.Chest;
                // Among the visitor's own goods only a chest has an action, opening it, so other
                // props hide the button. In the shop the button is hidden only for a chest whose
                // purchase limit is reached.
                if (IsMine)
                {
                    if (chest)
                    {
                        nowBuyType = BuyType.UseProp;
                        RefBuyBtn(true, LanguageTable.GetCurrentLanguageText(OpenChestText), null);
                    }
                    else
                        RefBuyBtn(false, "", null);
                }
                else if (chest && LimitReached(selected))
                    RefBuyBtn(false, "", null);
                else
                    RefBuyBtn(true, LanguageTable.GetCurrentLanguageText(BuyText), null);
                return;
            }
        }
        // Clothing ends here whichever garment is selected: the caption counts the whole cart, and
        // a cart with nothing to buy hides the button.
        nowBuyType = BuyType.ShoppingCart;
        if (count == 0)
            RefBuyBtn(false, "", null);
        else
            RefBuyBtn(true, LanguageTable.GetCurrentText(BuyCountText, count), null);
    }

    // An unlimited chest has a limit of 0, which any bought count would reach: only a real limit hides the button.
    public static bool LimitReached(StoreModel item) =>
        item.StoreItem.limit_count > 0 && item.HasBuyCount >= item.StoreItem.limit_count;

    /// <summary>
    /// Counts clothing that is unowned and sold for purchase. A cart with an owned top, unowned
    /// shoes on sale, an unowned activity hat and a chest gives 1.
    /// </summary>
    private int CountToBuy() =>
        shoppingCart.Values.Count(id =>
            StoreStorage.Instance.GetStoreModel(id)
                is { IsAvatarType: true, Has: false, SourceGetType: SourceGetType.TypeBuy }
        );

    public void RefBuyBtn(bool visible, string text, Marrowfen.Engine.UI.Widgets.Sprite? icon)
    {
        if (m_Btn_Buy is null)
            return;
        m_Btn_Buy.Node.SetActive(visible);
        // A hidden button keeps its old caption and icon; they are replaced the next time it is
        // shown.
        if (!visible)
            return;
        if (m_Txt_Buy is not null)
            m_Txt_Buy.text = text;
        if (m_Img_Buy is not null)
        {
            m_Img_Buy.Sprite = icon;
            m_Img_Buy.Node.SetActive(icon is not null);
        }
        if (m_Txt_Buy?.Node.Parent?.TryGet<UIRect>(out var rect) == true)
            Marrowfen.Engine.UI.Layout.Rebuild(rect);
    }

    public void OnBuy()
    {
        // The when clauses guard against a selection that has gone since RefBuy ran: the click
        // then matches no case and does nothing.
        switch (nowBuyType)
        {
            case BuyType.ShoppingCart:
                // The main area stays hidden while the cart dialog is up; OnCloseShoppingCart
                // brings it back. The dialog gets a copy, so its edits do not reach the panel's
                // own cart.
                m_Rect_Main?.SetActive(false);
                StoreDialogs.ShoppingCart(
                    new Dictionary<ProductType, int>(shoppingCart),
                    clearCache: false
                );
                break;
            case BuyType.BuyProp when nowSelectModel is { } prop:
                StoreDialogs.Purchase(prop.ID);
                break;
            case BuyType.JumpURI when nowSelectModel is { } linked:
                if (linked.StoreItem.get_link == StoreDialogs.RoadToGrowthLink)
                    JumpHelper.OpenRoadToGrowth();
                break;
            case BuyType.PitchFice:
                OnSavePitch();
                break;
            case BuyType.UseProp when nowSelectModel is { ProductType: ProductType.Chest } chest:
                StoreDialogs.UseProp(chest.ID);
                break;
        }
    }

    // ---- dialog reactions ----

    public void OnCloseShoppingCart(bool bought)
    {
        m_Rect_Main?.SetActive(true);
        if (bought)
        {
            // skinChanged is cleared only by the save's success callback, so a failed save leaves
            // the outfit marked as unsaved, while the cart is emptied at once.
            Feature?.SaveSkin(() => skinChanged = false, null);
            shoppingCart.Clear();
        }
        RefStore();
    }

    public void PurchaseSuccess()
    {
        RefreshRedPoint();
        if (IsPitchMode)
            RefreshToastPanel(false);
    }

    // ---- leaving ----

    public override void OnBackKeyDown() => OnBackClick();

    public void OnBackClick()
    {
        // Set while a save is on its way, so a second back press cannot send another save or leave
        // twice.
        if (closing)
            return;
        if (IsPitchMode)
        {
            OnPitchBack();
            return;
        }
        if (Feature is not { } feature)
        {
            Hide();
            return;
        }
        // The cart is rebuilt from what the avatar wears, not from what was tapped, so unowned
        // parts brought in by a suit count too. Id 0 means an empty slot and is left out.
        shoppingCart.Clear();
        for (var slot = ProductType.Empty; slot <= ProductType.Headwear; slot++)
            if (feature.GetLastFeatureId(slot, _isSuit) is var id and not 0)
                shoppingCart[slot] = id;
        var toBuy = CountToBuy();
        // Ids unknown to the storage come back as null and fail the pattern. Of several unowned
        // activity items the one with the lowest id is taken, so the choice is the same each time.
        var activity = shoppingCart
            .Values.Select(StoreStorage.Instance.GetStoreModel)
            .Where(m =>
                m is { IsAvatarType: true, Has: false, SourceGetType: SourceGetType.TypeActivity }
            )
            .OrderBy(m => m!.ID)
            .FirstOrDefault();
        if (toBuy > 0 || activity is not null)
        {
            PitchTipsPanel.ShowSaveAvatar(Hide, () => OfferUnbought(toBuy, activity));
            return;
        }
        if (!skinChanged)
        {
            Hide();
            return;
        }
        // From here closing stays true until the save fails or is refused; on success Hide runs
        // and then skinChanged is cleared.
        closing = true;
        nowSelectModel = null;
        var sent = feature.SaveSkin(
            () =>
            {
                Hide();
                skinChanged = false;
            },
            (_, _) => closing = false
        );
        // A save the try-on model refuses before sending calls nothing back; the page must stay usable.
        if (!sent)
            closing = false;
    }

    /// <summary>
    /// Goods for sale come first: with two items to buy and one activity item, only the cart opens.
    /// The activity item is brought up only when nothing is left to buy.
    /// </summary>
    private void OfferUnbought(int toBuy, StoreModel? activity)
    {
        if (toBuy > 0)
        {
            m_Rect_Main?.SetActive(false);
            StoreDialogs.ShoppingCart(
                new Dictionary<ProductType, int>(shoppingCart),
                clearCache: true
            );
            return;
        }
        if (activity is null)
            return;
        var slot = activity.ProductType;
        // Shown(slot) is the category the item is listed under; it decides between the dress and
        // face tabs and is the same category clicked below.
        _firstType = dressProductTypes.Contains(Shown(slot)) ? FirstType.Dress : FirstType.Face;
        nowSelectModel = activity;
        nowPitchProductType = slot;
        OnStore();
        OnProductTypeItemClick(Shown(slot));
        RefBuy();
    }

    /// <summary>Leaves the store: the avatar goes back to its pool and the home scene loads.</summary>
    public override void Hide()
    {
        // The host may be missing, so its steps are conditional while the scene change and the
        // page's own cleanup run regardless. Drags are detached before the character is given
        // back.
        var host = StoreAvatarController.Current;
        host?.ResetAvatar();
        host?.Character?.AnimationController.StopSound();
        DetachDrags();
        host?.RestoreChracter();
        SceneUtil.Instance.LoadScene(SceneDef.HomePage);
        needInit = true;
        StopDiscountTimer();
        base.Hide();
    }
}
