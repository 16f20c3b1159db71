/*
 * Shows a single store item in detail, and lists what a chest holds. PreviewPropPanel takes an
 * item id as page data, looks up its model in Active and picks one of three layouts by product
 * type: icon, avatar or chest. The chest layout hands over to ChestContents, which fills two lists
 * with TreasurePropItem cells, and a tap on a cell opens the preview for that cell's item. An
 * avatar preview borrows a renderer from the scene, which Hide must give up again.
 */
using Avatar;
using Brimlet.UI;
using LibOwner.UIFramework;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using Store;

namespace Brimlet;

/// <summary>One line of a chest's contents: the item and how many; a tap previews the item.</summary>
public sealed partial class TreasurePropItem : CellBase
{
    public const float CurrencyIconSize = 101;
    public const float IconSize = 151;

    /// <summary>
    /// Data of another type leaves the cell as it was. An id without a model still shows its count,
    /// with the larger icon size and null passed for both pictures.
    /// </summary>
    public override void OnRefresh(object? data, int i = 0)
    {
        if (data is not ChestRewardEntity line)
            return;
        var model = StoreStorage.Instance.GetStoreModel(line.id);
        if (Find<MyText>("CountTv") is { } count)
            count.text = "x " + CommerceKit.Number(line.num);
        if (Find<Image>("IconImg") is { } icon)
        {
            var size = model?.IsCurrencyType == true ? CurrencyIconSize : IconSize;
            icon.Node.R().SizeDelta = new(size, size);
            CommerceKit.Show(icon, model?.GetProductIcon(GetRewardPropItem.UserSex));
            // Assigned, not added, so a cell used again for another line previews only its latest
            // item.
            UIEventTrigger.Get(icon.Node).onClick = () => PreviewPropPanel.Open(line.id);
        }
        CommerceKit.Show(Find<Image>("LevelImg"), model?.GetLevelIcon());
    }
}

/// <summary>
/// One item in detail: a prop, currency or value with its icon; an avatar item worn by a preview avatar; or a
/// chest with what it always and possibly holds.
/// </summary>
public sealed partial class PreviewPropPanel : UIPage
{
    public const float DescMaxWidth = 633;

    private MyButton? bgBtn;
    private RawImage? avatarImg;
    private Node? iconBg;
    private Image? iconImg;
    private Image? levelImg;
    private MyText? nameTv;
    private Node? typeBg;
    private MyText? typeTv;
    private MyText? descTv;
    private Node? chestView;
    private MyText? sureDescTv;
    private Node? sureList;
    private MyText? mayDescTv;
    private Node? mayList;
    private MyText? getDescTv;
    private Node? layoutBg;
    /// <summary>
    /// The sample that chest cells are made from; loaded in Awake and released in UIOnDestroy.
    /// </summary>
    private Node? m_ChestItem;

    public StoreModel? model { get; private set; }

    /// <summary>The renderer of the preview avatar, held while an avatar item is shown.</summary>
    public UiAvatarController? previewRenderer { get; private set; }

    public PreviewPropPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) =>
        uiPath = StoreUIPathDef.PreviewPropPanel;

    /// <summary>
    /// The id travels boxed as the page's data, and Active unpacks it; data of any other type ends
    /// Active early.
    /// </summary>
    public static void Open(int id) => ShowPage<PreviewPropPanel>((object)id);

    public override void Awake(Node go)
    {
        bgBtn = Find<MyButton>("BgBtn");
        avatarImg = Find<RawImage>("AvatarImg");
        iconBg = Find("IconBg");
        iconImg = Find<Image>("IconImg");
        levelImg = Find<Image>("LevelImg");
        nameTv = Find<MyText>("NameTv");
        typeBg = Find("TypeBg");
        typeTv = Find<MyText>("TypeTv");
        descTv = Find<MyText>("DescTv");
        chestView = Find("ChestView");
        sureDescTv = Find<MyText>("SureDescTv");
        sureList = Find("SureList");
        mayDescTv = Find<MyText>("MayDescTv");
        mayList = Find("MayList");
        getDescTv = Find<MyText>("GetDescTv");
        layoutBg = Find("Bg");
        m_ChestItem = StoreCells.Load(StoreUIPathDef.TreasurePropItem, go);
        AddUIEventListener(bgBtn, Hide);
    }

    public override void Active()
    {
        base.Active();
        if (data is not int id)
            return;
        model = StoreStorage.Instance.GetStoreModel(id);
        if (model is null)
        {
            // Nothing is known of the item: nothing of it shows.
            ShowNothing();
            return;
        }
        nameTv?.text = model.Name;
        if (descTv is not null)
        {
            descTv.text = model.Desc;
            // The text has to be set before it is fitted, and fitted before the layout below
            // measures it.
            descTv.FitOneLine(DescMaxWidth);
        }
        CommerceKit.Relayout(layoutBg);
        getDescTv?.text = model.StoreItem.get_desc;
        // Switched off before the choice because ShowAvatar does not touch it; ShowIcon and
        // ShowChest switch it back on.
        CommerceKit.Active(iconBg, false);
        var kind = (int)model.ProductType;
        // The last branch takes whatever the first two do not name, so a new product type without
        // a model to wear needs its own case here or it is sent to the avatar renderer.
        if (StoreDef.IsProp(kind) || model.IsCurrencyType || kind == (int)ProductType.ValueRes)
            ShowIcon();
        else if (StoreDef.IsChest(kind))
            ShowChest();
        else
            ShowAvatar();
        // Laid out a second time, since the chosen branch has changed which blocks are active and
        // what they hold.
        CommerceKit.Relayout(layoutBg);
    }

    /// <summary>
    /// Clears what an earlier opening may have left in the widgets, as the same ones are filled
    /// again for each item.
    /// </summary>
    private void ShowNothing()
    {
        nameTv?.text = "";
        descTv?.text = "";
        getDescTv?.text = "";
        CommerceKit.Active(iconBg, false);
        CommerceKit.Active(avatarImg, false);
        CommerceKit.Active(chestView, false);
        CommerceKit.Active(typeBg, false);
    }

    // Props, currencies and values such as road experience have no model to wear: their icon stands in.
    private void ShowIcon()
    {
        CommerceKit.Active(iconBg, true);
        CommerceKit.Active(avatarImg, false);
        CommerceKit.Active(chestView, false);
        CommerceKit.Active(typeBg, false);
        CommerceKit.Show(iconImg, model!.GetProductIcon());
        CommerceKit.Show(levelImg, model.GetLevelIcon());
    }

    private void ShowAvatar()
    {
        CommerceKit.Active(avatarImg, true);
        CommerceKit.Active(chestView, false);
        CommerceKit.Active(typeBg, true);
        typeTv?.text = model!.TypeName;
        // The search includes inactive nodes, so the camera is found even while it is switched
        // off. If there is none, the renderer stays null, no avatar is drawn and Hide has nothing
        // to give up.
        previewRenderer = EngineHost
            .Current.Scenes.FindNode(AvatarStage.CameraName, includeInactive: true)
            ?.Get<UiAvatarController>();
        if (previewRenderer is not null && avatarImg is not null)
            previewRenderer.ShowAvatar(model!.ID, avatarImg);
    }

    private void ShowChest()
    {
        CommerceKit.Active(avatarImg, false);
        CommerceKit.Active(chestView, true);
        CommerceKit.Active(typeBg, false);
        CommerceKit.Active(iconBg, true);
        // A refused path yields null, so the chest then shows without a cover while its contents
        // are still listed.
        CommerceKit.Show(iconImg, ChestCover(model!.StoreItem.cover_img));
        CommerceKit.Show(levelImg, model.GetLevelIcon());
        ChestContents.Fill(this, m_ChestItem, model.ID, sureDescTv, sureList, mayDescTv, mayList);
    }

    /// <summary>
    /// A chest's cover comes with the downloaded catalogue, so only a plain path inside the content is
    /// loaded: a rooted path or one that climbs out gives no picture.
    /// </summary>
    public static Sprite? ChestCover(string? path) =>
        IsContentPath(path) ? ResourceManager.LoadSprite(path!) : null;

    /// <summary>
    /// Accepts only relative paths made of ordinary parts. "Store/Chest/gold" passes; null, blank
    /// text, "/a", "C:a", "../a", "a//b" and "a/" do not.
    /// </summary>
    public static bool IsContentPath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0') || path.Contains(':'))
            return false;
        // Both slashes are tested by hand because IsPathRooted takes a leading backslash as a root
        // only on Windows.
        if (path.StartsWith('/') || path.StartsWith('\\') || Path.IsPathRooted(path))
            return false;
        // Whole parts are compared, so "a..b" passes while "a/../b" fails; a doubled or trailing
        // slash leaves an empty part and fails too.
        return !path.Split('/', '\\').Any(part => part is ".." or "." or "");
    }

    public override void Hide()
    {
        base.Hide();
        // Only an avatar preview holds a renderer. Clearing the field at the end makes a second
        // Hide stop here, so HideAvatar runs once for each preview.
        if (previewRenderer is null)
            return;
        CommerceKit.Active(avatarImg, false);
        previewRenderer.HideAvatar();
        previewRenderer = null;
    }

    public override void UIOnDestroy()
    {
        StoreCells.Release(ref m_ChestItem);
        RemoveUIEventListener(bgBtn, Hide);
        base.UIOnDestroy();
    }
}

/// <summary>Fills the "always" and "possibly" lists of a chest, shared by the preview and the dialogs.</summary>
public static class ChestContents
{
    public static void Fill(
        UIPage page,
        Node? sample,
        int chestId,
        MyText? sureDesc,
        Node? sureList,
        MyText? mayDesc,
        Node? mayList
    )
    {
        // Hides the cells of the previous chest first; a shorter list would otherwise leave old
        // lines showing.
        page.HideAllCellItem(sample);
        var chest = ChestStorage.Instance.GetChestEntityById(chestId);
        // An unknown chest, or one without a list, counts as empty, and Part then hides both the
        // heading and the list.
        var sure = chest?.sure_reward ?? [];
        var may = chest?.may_reward ?? [];
        Part(page, sample, sure, 0, chest?.sure_desc, sureDesc, sureList);
        // Both lists draw cells from one numbering on the page, so the second starts where the
        // first ends: with 2 sure and 3 possible rewards the cells are 0 to 1 and 2 to 4.
        Part(page, sample, may, sure.Count, chest?.may_desc, mayDesc, mayList);
        CommerceKit.Relayout(sureList?.Parent);
    }

    private static void Part(
        UIPage page,
        Node? sample,
        List<ChestRewardEntity> lines,
        int first,
        string? heading,
        MyText? desc,
        Node? list
    )
    {
        var shown = lines.Count > 0;
        CommerceKit.Active(desc, shown);
        CommerceKit.Active(list, shown);
        if (!shown)
            return;
        desc?.text = heading ?? "";
        // The cell is fetched by its number on the page, first + i, but refreshed with its place
        // within its own list, i.
        for (var i = 0; i < lines.Count; i++)
            page.GetCellItem<TreasurePropItem>(sample, first + i, list)?.OnRefresh(lines[i], i);
    }
}
