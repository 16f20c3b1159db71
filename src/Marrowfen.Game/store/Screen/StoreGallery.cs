/*
 * Stages the store screen for gallery entries. An entry calls Open, which clears old pages,
 * prepares the avatar, loads the catalogue, a wallet and recommendations, registers the layouts
 * and builds the store scene. The page does not exist yet at that point, so a routine on the stage
 * waits one frame, makes the page visible and runs the entry's callback, which drives the panel
 * through its own click handlers. UIPage.AttachOverride is static state that spans this gap: Open
 * points it at the stage and Reveal clears it again.
 */
using System.Text.Json.Nodes;
using Avatar;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Data;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using Store;

namespace Brimlet;

/// <summary>The store screen in each of its modes, over the store scene with the shipped catalogue.</summary>
public static class StoreGallery
{
    /// <summary>Reads the shipped catalogue, holds a wallet and a few goods, and recommends some of them.</summary>
    public static void UseCatalogue()
    {
        // In the page's language, as the content network serves it.
        var text = Marrowfen.Rules.CatalogueEditions.Read(
            Path.Combine(AppContext.BaseDirectory, "data", "catalogue.json"),
            (int)ManifestStorage.Language
        );
        // The same text is handed over twice, once as typed StoreConfig records and once as a raw
        // JSON node. The null-forgiving mark means a catalogue that reads as null is not handled
        // here.
        StoreStorage.Instance.Process(JsonRecords.Read<StoreConfig>(text)!, JsonNode.Parse(text));
        // Decides what the entries can show as held: 33001, which Prop selects, is here with num 2
        // and buy 2, while 40202, which Dress selects, is left out.
        PackStorage.UpdatePack(
            new PackDataEntity
            {
                item_list =
                [
                    new PackEntity { id = ValueResType.Coin, num = 1250 },
                    new PackEntity { id = ValueResType.Diamond, num = 38 },
                    new PackEntity { id = 40201, num = 1 },
                    new PackEntity { id = 40801, num = 1 },
                    new PackEntity
                    {
                        id = 33001,
                        num = 2,
                        buy = 2,
                    },
                    new PackEntity { id = ValueResType.FaceLife, num = 1 },
                ],
            }
        );
        // Goes through ConfigStorage.Parse, so the sample must keep the nesting that it reads:
        // recommend_list under product_config, with clothes and items as separate id lists.
        ConfigStorage.Instance.UpdateConfig(
            ConfigStorage.Parse(
                """{"product_config":{"recommend_list":{"clothes":[20005,20009,40203,40905],"items":[33001,33002,1006,1005]}}}"""
            )
        );
    }

    /// <summary>The store scene and its page as a visit shows them, then <paramref name="then"/> on the page.</summary>
    public static void Open(GalleryStage stage, Sex sex, Action<StorePanel>? then = null)
    {
        // UIPage keeps its pages in static state, so a page left by an earlier entry has to go
        // before Reveal asks for a StorePanel.
        UIPage.ClearAllPage();
        AvatarGallery.UseWardrobe(stage.Host, sex);
        UseCatalogue();
        UiLayouts.Register(stage.Host.Templates);
        StoreModule.RegisterLayouts(stage.Host.Templates);
        // Written before the scene is built, so code that reads this key during or after the build
        // finds the present time instead of a value from an earlier visit.
        SysPrefs.SetLong(StoreAvatarController.BirthTimeKey, TimeUtil.GetTimeStamp());
        // The host opens the page when the scene starts, a frame after this build: until then new pages
        // go under the stage.
        UIPage.AttachOverride = stage.Root;
        // ShowScene looks the camera up by its path in the scene, so the build has to come first.
        StoreScene.Build();
        ShowScene(stage);
        stage.Root.StartRoutine(Reveal(stage, then));
        stage.SettleSeconds = 1.2f;
    }

    private static void OnUiLayer(Node node)
    {
        // The layer is set node by node down the whole subtree; a node attached after this walk
        // keeps the layer it had.
        node.Layer = UIRoot.UILayer;
        foreach (var child in node.Children)
            OnUiLayer(child);
    }

    // The gallery draws only its own camera: the showroom's picture comes to it through a raw image.
    private static void ShowScene(GalleryStage stage)
    {
        // Without the camera node, or without a Camera on it, the method leaves quietly: the page
        // still opens, just with no showroom behind it.
        if (
            stage.Host.Scenes.FindNode(StoreScene.CameraRig + "/StoreCamera")?.Get<Camera>()
            is not { } camera
        )
            return;
        // Stretched over the stage and moved to the first place among its siblings, so the page
        // attached to the same root is drawn over it.
        var picture = new Node("Showroom", stage.Root);
        picture.Add<UIRect>().Stretch();
        picture.SetAsFirstSibling();
        // The width of 946 equals the panel's own Width constant. The picture is stretched to the
        // stage, so a target with other proportions would come out distorted.
        var target = new RenderTexture(946, 2048);
        camera.Target = target;
        picture.Add<RawImage>().Texture = target;
    }

    private static System.Collections.IEnumerator Reveal(
        GalleryStage stage,
        Action<StorePanel>? then
    )
    {
        yield return null;
        // The finally block clears the override even when the callback throws; otherwise pages
        // opened later would still be attached to this stage.
        try
        {
            // When the host has opened no StorePanel by now, the callback is skipped and the stage
            // shows only the scene.
            if (UIPage.GetPage<StorePanel>() is { } page)
            {
                page.SetVisible(true);
                then?.Invoke(page);
            }
        }
        finally
        {
            UIPage.AttachOverride = null;
        }
        // The gallery's canvas lies where the showroom stands; as in the game, the showroom's camera must
        // not see it.
        OnUiLayer(stage.Root.Parent ?? stage.Root);
    }

    [Gallery("StorePanel", Portrait = true)]
    public static void Recommend(GalleryStage stage) => Open(stage, Sex.Girl);

    [Gallery("StorePanel_Dress", Portrait = true)]
    public static void Dress(GalleryStage stage) =>
        Open(
            stage,
            Sex.Boy,
            page =>
            {
                // The order matters: the tab first, then the category inside it, then the item,
                // since each click works on the state the one before it left.
                page.OnDress();
                page.OnProductTypeItemClick(ProductType.Up);
                page.OnItemClick(40202, true);
            }
        );

    [Gallery("StorePanel_Face", Portrait = true)]
    public static void Face(GalleryStage stage) =>
        Open(
            stage,
            Sex.Girl,
            page =>
            {
                page.OnFace();
                page.OnItemClick(40701, true);
            }
        );

    [Gallery("StorePanel_Prop", Portrait = true)]
    public static void Prop(GalleryStage stage) =>
        Open(
            stage,
            Sex.Boy,
            page =>
            {
                page.OnProp();
                page.OnItemClick(33001, true);
            }
        );

    [Gallery("StorePanel_Mine", Portrait = true)]
    public static void Mine(GalleryStage stage) =>
        Open(
            stage,
            Sex.Boy,
            page =>
            {
                page.OnDress();
                page.OnMine();
                page.OnProductTypeItemClick(ProductType.Up);
            }
        );

    [Gallery("StorePanel_PitchFace", Portrait = true)]
    public static void Pitch(GalleryStage stage) =>
        Open(
            stage,
            Sex.Girl,
            page =>
            {
                // Face shaping is entered before the item click because PutOn shows the not-owned
                // banner only in that mode. 40903 is not among the goods UseCatalogue puts in the
                // pack.
                page.OnDress();
                page.OnPitchFace();
                page.OnItemClick(40903, true);
            }
        );

    [Gallery("StorePanel_PitchColours", Portrait = true)]
    public static void Colours(GalleryStage stage) =>
        Open(
            stage,
            Sex.Boy,
            page =>
            {
                page.OnDress();
                page.OnPitchFace();
                page.OnProductTypeItemClick(ProductType.EyeBrow);
                page.OnPitchItemClick(PitchType.ColorChooseType, 0, true);
            }
        );

    // A colour that must be unlocked first: the banner offers the dye card.
    [Gallery("StorePanel_LockedColour", Portrait = true)]
    public static void LockedColour(GalleryStage stage) =>
        Open(
            stage,
            Sex.Girl,
            page =>
            {
                page.OnDress();
                page.OnPitchFace();
                page.OnProductTypeItemClick(ProductType.Hair);
                page.OnPitchItemClick(PitchType.ColorChooseType, 0, true);
                // The second argument changes its type with the pitch type: the call above passes
                // the number 0, this one a hex colour as a string without a leading hash.
                page.OnPitchItemClick(PitchType.ColorType, "6B8ED6", true);
            }
        );

    [Gallery("StorePanel_Sliders", Portrait = true)]
    public static void Sliders(GalleryStage stage) =>
        Open(
            stage,
            Sex.Girl,
            page =>
            {
                page.OnDress();
                page.OnPitchFace();
                page.OnProductTypeItemClick(ProductType.Eye);
                page.OnPitchItemClick(PitchType.PitchType, 0, true);
            }
        );

    /// <summary>
    /// The form entries ignore the page argument and open a dialog over the untouched store page.
    /// Their callbacks are empty, so pressing a button runs no store logic.
    /// </summary>
    [Gallery("PitchTipsPanel", Portrait = true)]
    public static void SaveForm(GalleryStage stage) =>
        Open(stage, Sex.Boy, _ => PitchTipsPanel.ShowSave(1, () => { }));

    [Gallery("PitchTipsPanel_SaveAvatar", Portrait = true)]
    public static void LeaveForm(GalleryStage stage) =>
        Open(stage, Sex.Girl, _ => PitchTipsPanel.ShowSaveAvatar(() => { }, () => { }));

    [Gallery("PitchTipsPanel_Back", Portrait = true)]
    public static void BackForm(GalleryStage stage) =>
        Open(stage, Sex.Boy, _ => PitchTipsPanel.ShowBack(() => { }));

    [Gallery("PitchTipsPanel_Buy", Portrait = true)]
    public static void BuyForm(GalleryStage stage) =>
        Open(
            stage,
            Sex.Girl,
            _ =>
            {
                // If the catalogue lacks the face-lift item, the lookup gives null and the entry
                // shows the plain store page without the dialog.
                if (StoreStorage.Instance.GetStoreModel(ValueResType.FaceLife) is { } lift)
                    PitchTipsPanel.ShowBuy(lift, () => { });
            }
        );
}
