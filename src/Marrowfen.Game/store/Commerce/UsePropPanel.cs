/*
 * Lets the player pick how many owned chests of one kind to open and opens them in one request.
 * Open passes the chest id as page data; Active checks it, caps the count and hands both to the
 * base dialog, whose stepper changes ProductCount. OpenChests then sends that count through
 * StoreActions, which updates the inventory before the rewards are shown.
 */
using Avatar;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Store;

namespace Brimlet;

/// <summary>Opens owned chests, as many at once as the player chooses, up to 99.</summary>
public sealed partial class UsePropPanel : ItemDialog
{
    private MyButton? openBtn;

    public UsePropPanel()
        : base(StepperRule.PropUse) => uiPath = StoreUIPathDef.UsePropPanel;

    /// <summary>
    /// Boxed as page data; Active reads it back with a check for int.
    /// </summary>
    public static void Open(int chestId) => ShowPage<UsePropPanel>((object)chestId);

    public int canOpenCount => Stepper.canBuyCount;

    public override void Awake(Node go)
    {
        base.Awake(go);
        openBtn = Find<MyButton>("OpenBtn");
        openBtn?.Node.FindChild("Text")?.Get<MyText>()?.SetText("666");
        AddUIEventListener(openBtn, OpenChests);
    }

    public override void Active()
    {
        base.Active();
        model =
            data is int id
            && StoreStorage.Instance.GetStoreModel(id) is { } found
            && StoreDef.IsChest((int)found.ProductType)
                ? found
                : null;
        // Data that is no int, an unknown id or an item that is no chest closes the page at once.
        if (model is null)
        {
            Hide();
            return;
        }
        // Owning 250 chests gives MaxCount, owning 3 gives 3, and no entry or an empty one gives
        // 0.
        var owned = PackStorage.GetPackEntity(model.ID) is { num: > 0 } entry
            ? Math.Min(entry.num, QuantityStepper.MaxCount)
            : 0;
        Open(owned, model.GetProductIcon());
        Draw();
    }

    public override void Draw()
    {
        countTv?.text = CommerceKit.Number(ProductCount);
        Stepper.DrawButtons(minusImg, plusImg);
    }

    public void OpenChests()
    {
        if (model is null || ProductCount <= 0)
            return;
        StoreActions.OpenChests(
            model.ID,
            ProductCount,
            rewards =>
            {
                Hide();
                GetRewardPanel.Show(rewards);
                EventManager.Invoke(CommonEvent.RefreshStore);
            },
            (_, message) => Toast(message)
        );
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(openBtn, OpenChests);
        base.UIOnDestroy();
    }
}
