/*
 * Drives the store panel's face-shaping mode: picking items per slot, recolouring them, moving
 * feature sliders, then saving or leaving. BindPitchControls must run first, since the slider code
 * depends on the panels, default toggles and listeners it sets up. OnPitchFace enters the mode,
 * cell clicks go through OnPitchItemClick to the item list, the colour list or the sliders, and
 * OnBackToMine restores the earlier store page. These paths share nowPitchProductType,
 * nowSelectModel, hairColorBuffer and mIsChangePitch, and what the avatar wears is read and
 * written through Feature.
 */
using Avatar;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;
using NativeBind.Statics;
using Store;
using static Brimlet.StoreCategories;

namespace Brimlet;

public sealed partial class StorePanel
{
    /// <summary>
    /// A SysPrefs key, set to true at the end of OnPitchFace. The numeric strings below it are
    /// LanguageTable keys, not text to show as they stand.
    /// </summary>
    public const string ShowPichFaceGuide = "ShowPichFaceGuide";
    public const string NothingToSaveText = "617";
    public const string SavedText = "620";
    public const string LockedColourText = "662";
    public const string UnlockedText = "664";
    public const string UnlockCountText = "665";
    public const string NotOwnedUnlockText = "626";
    public const string NoDiamondText = "657";
    public const string NoGoldText = "658";
    /// <summary>
    /// Joined to the ProductType name to find a slot's slider panel, so Hair gives "Panel_Hair".
    /// Renaming an enum member or a page node breaks the match.
    /// </summary>
    public const string PanelPrefix = "Panel_";

    /// <summary>
    /// Slots whose slider panel was found on the page. A slot without an entry has no sliders to
    /// open.
    /// </summary>
    public readonly Dictionary<ProductType, Node> CustomObj = [];
    public Dictionary<ProductType, List<AvatarUIInfo>> uiInfo = [];
    public Node? PitchControllerPF;
    public Node? curCustomController;
    public Slider? horizontalSlider;
    public Slider? verticalSlider;

    // ---- building the controls ----

    private void BindPitchControls()
    {
        // Run this once per page: a second run would clone another set of controls into every
        // panel.
        horizontalSlider = Find<Slider>("horizontal");
        verticalSlider = Find<Slider>("vertical");
        PitchControllerPF = Host?.Templates.Load(StorePrefabsDef.PitchControllerPrefabPath);
        // Walks the enum by numeric value, so only slots from Empty up to Headwear are looked for.
        // A slot added after Headwear needs this bound moved.
        for (var slot = ProductType.Empty; slot <= ProductType.Headwear; slot++)
            if (Find(PanelPrefix + slot) is { } panel)
            {
                CustomObj[slot] = panel;
                panel.SetActive(false);
            }
        uiInfo = AvatarCharacter.uiInfo;
        foreach (var (slot, groups) in uiInfo)
        {
            // A slot that the configuration lists but the page has no panel for has no sliders to show.
            if (
                !CustomObj.TryGetValue(slot, out var panel)
                || panel.Get<ToggleGroup>() is not { } group
            )
            {
                Logger.LogWarning(Tag, "no slider panel for {0}", slot);
                continue;
            }
            group.mToggleSelectedEvent.AddListener(onCustomControllerSelected);
            foreach (var info in groups)
            {
                // Without the prefab no controls are cloned, but the toggles already in the panel
                // are still registered below.
                if (PitchControllerPF is null)
                    break;
                var control = Node.Clone(PitchControllerPF, panel, markAsClone: false);
                control.SetActive(true);
                control.LocalPosition = new System.Numerics.Vector3(info.pos.x, info.pos.y, 0);
                control.Get<PitchController>()?.SetInfo(info);
                // The first control with a ToggleItem becomes the default unless the group already
                // has one. startCustomPitch opens the sliders on this item and selects nothing
                // when it is missing.
                group.defaultItem ??= control.Get<ToggleItem>();
            }
            // Has to follow the cloning loop, because the new controls only become children of the
            // panel there.
            group.addAllChildrenToggleItem(false);
        }
        horizontalSlider?.Changed.AddListener(OnHorizontalChanged);
        verticalSlider?.Changed.AddListener(OnVerticalChanged);
    }

    // ---- entering ----

    public void OnPitchFace()
    {
        // Must be read before nowStoreType is overwritten below; OnBackToMine uses it to return to
        // the page the user came from.
        pitchStoreType = nowStoreType;
        StaticsInfo.TrackPage(PageDef.DiyFace, "捏脸页面", "");
        nowStoreType = StoreType.PitchFace;
        nowBuyType = BuyType.PitchFice;
        nowPitchProductType = ProductType.Hair;
        ShowRig(true);
        CameraControl.Current?.CloseUpFaceCam();
        m_Img_Bottom_Bg?.SetActive(true);
        m_SRect_Product?.Node.SetActive(true);
        m_Rect_Enpty?.SetActive(false);
        m_SRect_Items?.Node.SetActive(true);
        SetHeight(m_SRect_Items?.Node, GridHeight);
        foreach (
            var node in (Node?[])
                [
                    m_Rect_Porp_Panel,
                    m_Rect_Recommend_Panel,
                    m_Rect_FirstPanel,
                    m_Rect_AvatarDesc_Bg,
                    m_Btn_PitchFace?.Node,
                ]
        )
            node?.SetActive(false);
        RefProductTypes(pitchProductTypes, ProductType.Hair);
        RefStoreBtn();
        RefPitchItems(ProductType.Hair);
        Feature?.SaveShopFeature();
        RefBuy();
        // Preselects the worn hair, so nowSelectModel is set before a colour is picked;
        // ChooseColour uses its ID as the buffer key and for the lock check.
        if (Feature?.GetLastFeature(ProductType.Hair) is { } hair)
        {
            OnItemClick(hair.id, true);
            nowSelectModel = StoreStorage.Instance.GetStoreModel(hair.id);
        }
        SysPrefs.SetBool(ShowPichFaceGuide, true);
    }

    // ---- cells ----

    public void OnPitchItemClick(PitchType type, object? data, bool select)
    {
        switch (type)
        {
            case PitchType.PitchType:
                m_Btn_Buy?.Node.SetActive(false);
                // Returns instead of breaking, so the RefBuy after the switch is skipped while the
                // sliders are open and the buy button is hidden. EndCustomPitch calls RefBuy
                // later.
                startCustomPitch();
                return;
            case PitchType.ColorChooseType:
                RefPitchColorItems();
                break;
            // The type test on data is part of the case: a click with other data matches nothing
            // and only refreshes the buy state.
            case PitchType.ColorType when data is string colour:
                ChooseColour(colour);
                break;
            case PitchType.BackType:
                RefPitchItems(nowPitchProductType);
                // Leaving the colour list rebuilds the item cells, so an item that is selected but
                // not owned is clicked again to bring its selection back.
                if (nowSelectModel is { Has: false } pending)
                    OnPitchItemClick(PitchType.StoreModelType, pending.ID, true);
                break;
            case PitchType.StoreModelType when data is int id:
                OnItemClick(id, select);
                break;
        }
        RefBuy();
    }

    /// <summary>
    /// Fills the item list for one slot by reusing cells: all are hidden first, then taken in order
    /// from index 0. The slider and colour entries come first when the slot supports them, so items
    /// start at cell 2 with both, at 1 with one and at 0 with neither.
    /// </summary>
    public void RefPitchItems(ProductType slot)
    {
        m_SRect_Pitch_Items?.Node.SetActive(true);
        m_SRect_Items?.Node.SetActive(false);
        var list = StoreStorage.Instance.GetAvatarStoreModel(UserSex, slot, false, false);
        var current = Feature?.GetLastFeatureId(slot, _isSuit) ?? 0;
        HideAllCellItem(m_Rect_StoreItem);
        HideAllCellItem(m_Rect_Pitch_Item);
        var index = 0;
        if (canPichProductTypes.Contains(slot))
            PitchCell(index++)?.OnRefresh(PitchType.PitchType, false);
        if (canColorProductTypes.Contains(slot))
            PitchCell(index++)?.OnRefresh(PitchType.ColorChooseType, false);
        foreach (var item in list)
            PitchCell(index++)?.OnRefresh(item, item.ID == current);
    }

    /// <summary>
    /// Gives the cell its click handler on each fetch, so callers only have to fill in its content.
    /// </summary>
    private PitchItem? PitchCell(int index)
    {
        var cell = GetCellItem<PitchItem>(m_Rect_Pitch_Item, index, m_SRect_Pitch_Items?.Content);
        cell?.Init(OnPitchItemClick);
        return cell;
    }

    /// <summary>
    /// Updates the marks without rebuilding the list. Cells with no storeItemInfo are left alone,
    /// and each item is checked against its own slot.
    /// </summary>
    private void RefPitchItemsSelect()
    {
        foreach (var cell in ActiveCells<PitchItem>(m_Rect_Pitch_Item))
            if (cell.storeItemInfo is { } item)
                cell.RefreshSelect(Feature?.GetLastFeatureId(item.ProductType) == item.ID);
    }

    // ---- colours ----

    private (AvatarCharacterModel? Worn, List<string>? Palette, Color Current)? PaletteOf(
        ProductType slot
    )
    {
        // Finds the colours for a slot. A worn item's own palette wins; with nothing worn, only
        // Face and Mouth have a fallback, and other slots give null. Worn is null in the fallback,
        // so no lock is shown there, and Palette is null when the worn item has no entry for this
        // sex.
        if (Feature is not { } feature)
            return null;
        var sex = StoreAvatarController.Current?.Sex ?? UserSex;
        if (feature.GetFeature(slot) is { } worn)
            return (worn, worn.colorConfig.GetValueOrDefault(sex), feature.GetLasetColors(slot));
        return slot switch
        {
            ProductType.Face => (null, Config.getSkinColorConfig(sex), feature.skinColor),
            ProductType.Mouth => (null, Config.getMouthColorConfig(sex), feature.mouthColor),
            _ => null,
        };
    }

    public void RefPitchColorItems()
    {
        m_SRect_Pitch_Items?.Node.SetActive(true);
        m_SRect_Items?.Node.SetActive(false);
        // With no colours for the slot, this leaves before hiding anything, so the cells already
        // shown stay.
        if (PaletteOf(nowPitchProductType) is not var (worn, palette, current))
            return;
        HideAllCellItem(m_Rect_StoreItem);
        HideAllCellItem(m_Rect_Pitch_Item);
        PitchCell(0)?.OnRefresh(PitchType.BackType, false);
        var currentText = current.ToHexRgb();
        // Colours count from 1 because cell 0 is the back entry, and IsColorLock takes the same
        // number. With three colours, cells 1 to 3 show palette[0] to palette[2] and ask about
        // locks 1 to 3. A null palette leaves only the back cell.
        for (var n = 1; palette is not null && n <= palette.Count; n++)
            PitchCell(n)
                ?.OnRefresh(
                    palette[n - 1],
                    worn?.IsColorLock(n) == true,
                    palette[n - 1] == currentText
                );
    }

    /// <summary>
    /// Applies the colour first and checks locks afterwards, so a locked colour still shows on the
    /// avatar while the banner offers to unlock it.
    /// </summary>
    private void ChooseColour(string colour)
    {
        var id = nowSelectModel?.ID ?? 0;
        // Remembers the colour by item ID, or under 0 with nothing selected. OnPitchCategory looks
        // it up to decide whether the item still has a locked colour.
        hairColorBuffer[id] = colour;
        if (Color.TryParseHex(colour, out var parsed))
            Feature?.SetColor(nowPitchProductType, parsed);
        // Redrawn after SetColor, because the selected mark compares each palette entry with the
        // colour now worn.
        RefPitchColorItems();
        var worn = Feature?.GetFeature(nowPitchProductType);
        var sex = StoreAvatarController.Current?.Sex ?? UserSex;
        if (
            worn is not null
            && nowSelectModel is not null
            && worn.IsColorLock(sex, colour, out var number)
        )
        {
            RefreshToastPanel(
                true,
                StoreResUtil.GetProductIcon(ProductType.Colouring, ValueResType.Colouring),
                LanguageTable.GetCurrentLanguageText(LockedColourText),
                LanguageTable.GetCurrentText(UnlockCountText, "1"),
                () => UnlockColour(number)
            );
            // A locked colour takes precedence: the not-owned banner below is not reached, and
            // UnlockColour does its own ownership check.
            return;
        }
        if (nowSelectModel is not { } selected)
            return;
        if (selected.Has)
            RefreshToastPanel(false);
        else
            ShowNotOwnedBanner(selected);
    }

    /// <summary>
    /// Unlocking needs an owned item. A Colouring prop already held is used at once; otherwise one
    /// is offered for sale and the unlock runs only after the purchase.
    /// </summary>
    private void UnlockColour(int number)
    {
        if (nowSelectModel is not { } selected)
            return;
        if (!selected.Has)
        {
            ToastCtrl.ShowToast(LanguageTable.GetCurrentLanguageText(NotOwnedUnlockText));
            return;
        }
        if (PackStorage.HasProduct(ValueResType.Colouring))
        {
            Unlock(selected.ID, number);
            return;
        }
        if (StoreStorage.Instance.GetStoreModel(ValueResType.Colouring) is not { } prop)
            return;
        PitchTipsPanel.ShowBuy(prop, () => BuyThen(prop, () => Unlock(selected.ID, number)));
    }

    /// <summary>Buys one of a prop when the wallet holds its price, then goes on.</summary>
    private static void BuyThen(StoreModel prop, Action then)
    {
        var price = prop.Price;
        // Only diamonds and coins are checked here. A price of 30 stops at a balance of 29 and
        // passes at 30; a price in another currency goes straight to BuyProduct, whose error
        // message is shown if it fails.
        if (prop.PriceEntity?.id == ValueResType.Diamond && PackStorage.GetDiamond() < price)
        {
            ToastCtrl.ShowToast(LanguageTable.GetCurrentLanguageText(NoDiamondText));
            return;
        }
        if (prop.PriceEntity?.id == ValueResType.Coin && PackStorage.GetCoin() < price)
        {
            ToastCtrl.ShowToast(LanguageTable.GetCurrentLanguageText(NoGoldText));
            return;
        }
        PackStorage.BuyProduct(prop, 1, _ => then(), (_, message) => ToastCtrl.ShowToast(message));
    }

    /// <summary>
    /// On success the banner closes and the colour cells are redrawn so that their lock state is
    /// read again; on failure only the message appears.
    /// </summary>
    private void Unlock(int id, int number) =>
        PackStorage.PropUnLockColor(
            id,
            number,
            () =>
            {
                ToastCtrl.ShowToast(LanguageTable.GetCurrentLanguageText(UnlockedText));
                RefreshToastPanel(false);
                RefPitchColorItems();
            },
            (_, message) => ToastCtrl.ShowToast(message)
        );

    // ---- sliders ----

    public void startCustomPitch()
    {
        m_SRect_Pitch_Items?.Node.SetActive(false);
        m_SRect_Product?.Node.SetActive(false);
        m_Btn_Buy?.Node.SetActive(false);
        m_Rect_CustomPanel?.SetActive(true);
        // Hides the panels of the other slots too, so one left open by an earlier visit does not
        // stay on screen.
        foreach (var (slot, panel) in CustomObj)
            panel.SetActive(slot == nowPitchProductType);
        if (
            CustomObj.GetValueOrDefault(nowPitchProductType)?.Get<ToggleGroup>() is
            { defaultItem: { } first } group
        )
        {
            first.mButton?.Click();
            group.onSelected(first);
            // Called directly as well, so the sliders are loaded for the first control whatever
            // the click and the group's own event do.
            onCustomControllerSelected(first.Node);
        }
    }

    public void onCustomControllerSelected(Node control)
    {
        // Kept because ApplySlider looks up the selected control on each slider move to know which
        // items to change.
        curCustomController = control;
        if (control.Get<PitchController>()?.uiInfo is { } info)
            ShowGroup(info);
    }

    /// <summary>
    /// Shows only the sliders the group has items for and sets them from the avatar. If several
    /// items share an axis, the slider ends on the last one's value, while moving it writes to all
    /// of them.
    /// </summary>
    private void ShowGroup(AvatarUIInfo info)
    {
        horizontalSlider?.Node.SetActive(false);
        verticalSlider?.Node.SetActive(false);
        var character = StoreAvatarController.Current?.Character;
        foreach (var item in info.items)
        {
            var vertical =
                item.direction
                is CustomItem.CustomDirection.vertical
                    or CustomItem.CustomDirection.vertical_reverse;
            var slider = vertical ? verticalSlider : horizontalSlider;
            if (slider is null)
                continue;
            slider.Node.SetActive(true);
            // Without a character the slider rests in the middle.
            var value = character?.GetPitchCurPercent(item) ?? 0.5f;
            slider.Value = Reversed(item) ? 1 - value : value;
        }
    }

    /// <summary>
    /// Reversed items are mirrored with 1 - value both when shown and when written: a stored 0.3
    /// shows as 0.7, and dragging to 0.7 stores 0.3. ShowGroup and ApplySlider must keep using the
    /// same rule.
    /// </summary>
    private static bool Reversed(CustomItem item) =>
        item.direction
            is CustomItem.CustomDirection.horizontal_reverse
                or CustomItem.CustomDirection.vertical_reverse;

    private void OnVerticalChanged(float v) => ApplySlider(v, vertical: true);

    private void OnHorizontalChanged(float v) => ApplySlider(v, vertical: false);

    private void ApplySlider(float value, bool vertical)
    {
        // Sets the field rather than the IsChangePitch property, whose setter would run RefBuy on
        // every slider step.
        mIsChangePitch = true;
        if (curCustomController?.Get<PitchController>()?.uiInfo is not { } info)
            return;
        var character = StoreAvatarController.Current?.Character;
        foreach (var item in info.items)
        {
            var itemVertical =
                item.direction
                is CustomItem.CustomDirection.vertical
                    or CustomItem.CustomDirection.vertical_reverse;
            if (itemVertical != vertical)
                continue;
            character?.SetPitchPercent(item, Reversed(item) ? 1 - value : value);
        }
    }

    /// <summary>
    /// Undoes the visibility changes of startCustomPitch. RefBuy comes last so that it has the
    /// final say after the button is shown again.
    /// </summary>
    public void EndCustomPitch()
    {
        m_SRect_Pitch_Items?.Node.SetActive(true);
        m_SRect_Product?.Node.SetActive(true);
        m_Btn_Buy?.Node.SetActive(true);
        m_Rect_CustomPanel?.SetActive(false);
        RefBuy();
    }

    /// <summary>
    /// Gives -1, outside the 0 to 1 scale, when the slider is missing or it or a parent is hidden,
    /// so callers must test for it before using the value.
    /// </summary>
    public float GetVerticalSliderValue() =>
        verticalSlider is { Node.ActiveInHierarchy: true } s ? s.Value : -1;

    public float GetHorizontalSliderValue() =>
        horizontalSlider is { Node.ActiveInHierarchy: true } s ? s.Value : -1;

    public void VerticalSliderValue(float v)
    {
        if (verticalSlider is not null)
            verticalSlider.Value = v;
    }

    public void HorizontalSliderValue(float v)
    {
        if (horizontalSlider is not null)
            horizontalSlider.Value = v;
    }

    public void SetSliderSelect(bool vertical) => SliderMark(vertical, true);

    public void SetSliderUnSelect(bool vertical) => SliderMark(vertical, false);

    private void SliderMark(bool vertical, bool on) =>
        (vertical ? verticalSlider : horizontalSlider)
            ?.Handle?.FindDescendant("SelectImg")
            ?.SetActive(on);

    // ---- change detection ----

    public bool IsChangePitch
    {
        // Another item or colour in a slot counts as a change, but hair is judged by colour alone:
        // a new hair in its default colour is left to HairChanged, while one in another colour
        // counts here. Hair with no character model also counts. If no slot differs, the slider
        // flag decides.
        get
        {
            if (Feature is not { } feature)
                return mIsChangePitch;
            foreach (var slot in pitchProductTypes)
            {
                var last = feature.GetLastFeatureId(slot);
                var shop = feature.GetShopFeature(slot);
                if (slot != ProductType.Hair && last != shop)
                    return true;
                var colour = feature.GetLasetColors(slot);
                if (last == shop && colour == feature.GetShopColor(slot))
                    continue;
                if (slot != ProductType.Hair || Config.GetCharacterModel(last) is not { } hair)
                    return true;
                if (colour != StoreFeatureController.GetDefColors(hair))
                    return true;
            }
            return mIsChangePitch;
        }
        // Stores only the slider flag. After setting false, the getter can still return true if a
        // slot differs.
        set
        {
            mIsChangePitch = value;
            RefBuy();
        }
    }

    /// <summary>
    /// Kept apart from IsChangePitch so that OnSavePitch can tell a plain hair swap from a face
    /// change.
    /// </summary>
    public bool HairChanged =>
        Feature is { } feature
        && feature.GetLastFeatureId(ProductType.Hair) != feature.GetShopFeature(ProductType.Hair);

    // ---- saving ----

    private void OnSavePitch()
    {
        if (IsToastShown)
        {
            ToastCtrl.ShowToast(
                LanguageTable.GetCurrentLanguageText(StoreFeatureController.RefusedSaveText)
            );
            return;
        }
        var face = IsChangePitch;
        if (!face && !HairChanged)
        {
            ToastCtrl.ShowToast(LanguageTable.GetCurrentLanguageText(NothingToSaveText));
            return;
        }
        // Only the hair item differs, so this path saves without asking for a FaceLife prop.
        if (!face)
        {
            PitchTipsPanel.ShowSave(0, SaveHairOnly);
            return;
        }
        var initialised = UserStorage.FaceInit != 0;
        PitchTipsPanel.ShowSave(
            initialised ? 1 : 0,
            () =>
            {
                // The first face save, with FaceInit still 0, needs no prop. Later ones need a
                // FaceLife in the pack, or the user is offered one and the save follows the
                // purchase.
                if (PackStorage.HasProduct(ValueResType.FaceLife) || !initialised)
                {
                    SavePitchData();
                    return;
                }
                if (StoreStorage.Instance.GetStoreModel(ValueResType.FaceLife) is { } lift)
                    PitchTipsPanel.ShowBuy(lift, () => BuyThen(lift, SavePitchData));
            }
        );
    }

    private void SaveHairOnly()
    {
        var sent = Feature?.SaveSkin(
            () =>
            {
                ToastCtrl.ShowToast(LanguageTable.GetCurrentLanguageText(SavedText));
                skinChanged = false;
                Feature?.SaveShopFeature();
            },
            (_, _) => closing = false
        );
        // Covers a missing Feature as well as a refused save: sent is then null or false, and
        // closing is cleared here without waiting for a callback.
        if (sent != true)
            closing = false;
    }

    public void SavePitchData()
    {
        var initialised = UserStorage.FaceInit != 0;
        Feature?.SavePitchData(
            initialised ? 0 : 1,
            () =>
            {
                // Set inside the callback, not before the request, so a save that does not get
                // this far still counts as the first one next time.
                if (UserStorage.FaceInit == 0)
                    UserStorage.FaceInit = 1;
                mIsChangePitch = false;
                RefBuy();
                ToastCtrl.ShowToast(LanguageTable.GetCurrentLanguageText(SavedText));
                if (
                    Feature is { } feature
                    && feature.GetOriFeature(ProductType.Hair) is var hair and not 0
                )
                    hairColorBuffer[hair] = feature.GetOriColors(ProductType.Hair).ToHexRgb();
            }
        );
    }

    // ---- leaving face shaping ----

    private void OnPitchBack()
    {
        // Unsaved face changes need a confirmation, and confirming resets the avatar; with none,
        // the page closes without a reset.
        if (IsChangePitch)
            PitchTipsPanel.ShowBack(() => OnBackToMine(true));
        else
            OnBackToMine(false);
    }

    public void OnBackToMine(bool reset)
    {
        // Has to run before the pitch list is hidden below, because it makes that list visible
        // again.
        EndCustomPitch();
        // Restored before RefStore and RefBuy, so that they run with the earlier page as the
        // current one.
        nowStoreType = pitchStoreType;
        m_SRect_Pitch_Items?.Node.SetActive(false);
        HideAllCellItem(m_Rect_Pitch_Item);
        m_Rect_FirstPanel?.SetActive(true);
        m_Btn_PitchFace?.Node.SetActive(true);
        RefreshToastPanel(false);
        RefStore();
        RefBuy();
        if (reset)
            StoreAvatarController.Current?.ResetPitchAndAvatar(_isSuit);
        // Drops colours tried in this visit, then seeds the buffer with the hair's colour again.
        // This follows the reset, so the colour is read from the restored state; a hair ID of 0
        // means there is nothing to seed.
        hairColorBuffer.Clear();
        if (
            Feature is { } feature
            && feature.GetDefaultOriFeature(ProductType.Hair) is var hair and not 0
        )
            hairColorBuffer[hair] = feature.GetOriColors(ProductType.Hair).ToHexRgb();
        foreach (var slot in pitchProductTypes)
            shoppingCart.Remove(slot);
        mIsChangePitch = false;
        // Repeated because the cart and the change flag have been altered since the call above.
        RefBuy();
    }

    private void OnPitchCategory(ProductType slot)
    {
        // An item that is not owned, or whose buffered colour is locked, is not carried along when
        // the user moves to another slot. Tapping the current slot again skips this and only
        // refreshes the list.
        if (slot != nowPitchProductType && Feature is { } feature && nowSelectModel is { } selected)
        {
            var worn = feature.GetFeature(nowPitchProductType);
            var locked =
                hairColorBuffer.TryGetValue(selected.ID, out var buffered)
                && worn?.IsColorLock(UserSex, buffered) == true;
            if (!selected.Has || locked)
            {
                hairColorBuffer.Remove(feature.GetOriFeature(nowPitchProductType));
                OnItemClick(selected.ID, false);
                // Color.Clear is taken as having no colour to put back, so the slot's colour is
                // then left as it is.
                if (
                    feature.GetOriColors(nowPitchProductType) is var colour
                    && colour != Color.Clear
                )
                    feature.SetColor(nowPitchProductType, colour);
                feature.SetOriFeature(nowPitchProductType, false);
            }
        }
        if (slot != nowPitchProductType)
            RefreshToastPanel(false);
        // Changed only after the clean-up above, which works on the slot being left.
        nowPitchProductType = slot;
        RefProductTypes(pitchProductTypes, slot);
        RefPitchItems(slot);
        RefAvsatarText();
    }
}
