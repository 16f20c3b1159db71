/*
 * Opens the store's dialogs with sample data on a gallery stage. Each gallery method hands an
 * opening action to Show, which fills the storages through Stock, clears old pages, registers the
 * templates and only then runs the action with the stage as the place to attach. The sample data
 * goes into shared storages, so Stock has to run before a page opens. A figure changed in Stock
 * can therefore alter more than one dialog.
 */
using Avatar;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Data;
using UnityCallNative;

namespace Brimlet;

/// <summary>The store's dialogs as a player meets them, over the shipped catalogue and a filled wallet.</summary>
public static class CommerceGallery
{
    [Gallery("GetRewardPanel", Portrait = true)]
    public static void Rewards(GalleryStage stage) =>
        Show(
            stage,
            () =>
            {
                GetRewardPanel.Show([
                    new() { id = 20009, num = 1 },
                    new() { id = 2, num = 300 },
                    new() { id = 33001, num = 2 },
                    new() { id = 1005, num = 1 },
                    new() { id = 40701, num = 1 },
                ]);
                // The page must be open by now: the ! only quiets the compiler, and a missing page
                // would throw at Wait.
                var page = UIPage.GetPage<GetRewardPanel>()!;
                // The page's time is stepped by hand: the start delay first, then one m_time step
                // for each of the five rewards above. Keep the loop count equal to the length of
                // that list.
                page.Wait(GetRewardPanel.StartDelay);
                for (var i = 0; i < 5; i++)
                    page.Reveal(GetRewardPanel.m_time);
            }
        );

    [Gallery("PreviewPropPanel", Portrait = true)]
    public static void Preview(GalleryStage stage) =>
        Show(stage, () => PreviewPropPanel.Open(33001));

    [Gallery("PurchasePanel", Portrait = true)]
    public static void Purchase(GalleryStage stage) => Show(stage, () => PurchasePanel.Open(33002));

    /// <summary>
    /// Stock puts three of item 33002 in the wallet, so the dialog opens on something the player
    /// holds.
    /// </summary>
    [Gallery("UsePropPanel", Portrait = true)]
    public static void UseProp(GalleryStage stage) => Show(stage, () => UsePropPanel.Open(33002));

    /// <summary>
    /// Needs no arguments: Stock has already set the exchange offer, its day limit of 10 and the
    /// coin info of 7.
    /// </summary>
    [Gallery("GoldExchangePanel", Portrait = true)]
    public static void Exchange(GalleryStage stage) => Show(stage, GoldExchangePanel.Show);

    /// <summary>
    /// One item for each product type. The index form of the initializer replaces on a repeated
    /// key, so a second entry of the same type would silently drop the first.
    /// </summary>
    [Gallery("ShoppingCartPanel", Portrait = true)]
    public static void Cart(GalleryStage stage) =>
        Show(
            stage,
            () =>
                ShoppingCartPanel.Show(
                    new()
                    {
                        [ProductType.Suit] = 20009,
                        [ProductType.Glasses] = 40701,
                        [ProductType.Up] = 40201,
                        [ProductType.Shoes] = 40402,
                    }
                )
        );

    /// <summary>
    /// Opens the page with a ready ChargeInfo, where ChargePanel.Show would first ask ProductBinder
    /// for the offers. The first offer has a gift of 0, which hides its GiftGroup; the fourth lands
    /// at index 3, which turns on Effect1.
    /// </summary>
    [Gallery("ChargePanel", Portrait = true)]
    public static void Charge(GalleryStage stage) =>
        Show(
            stage,
            () =>
                UIPage.ShowPage<ChargePanel>(
                    new ChargeInfo
                    {
                        goods_list =
                        [
                            Offer(1, 60, 0),
                            Offer(2, 300, 30),
                            Offer(3, 980, 150),
                            Offer(4, 1980, 400),
                        ],
                        customer_service_url = "https://example.org/help",
                    }
                )
        );

    /// <summary>
    /// RegulationsPanel prints the string it is given, so the caption id is turned into text here
    /// first.
    /// </summary>
    [Gallery("RegulationsPanel", Portrait = true)]
    public static void Rules(GalleryStage stage) =>
        Show(
            stage,
            () =>
                RegulationsPanel.Show(
                    LanguageTable.GetCurrentLanguageText(CommerceKit.Captions.ServiceTips)
                )
        );

    [Gallery("RoadToGrowthPanel", Portrait = true)]
    public static void Road(GalleryStage stage) =>
        Show(
            stage,
            () =>
            {
                RoadToGrowthPanel.Show();
                // Apply needs the open page, so it follows Show. It supplies sample progress to
                // set against the level thresholds that Stock copies from the catalogue.
                UIPage
                    .GetPage<RoadToGrowthPanel>()!
                    .Apply(new RoadInfo { total_exp = 520, awarded_level = 2 });
            }
        );

    // The pictures are put where the image loader keeps what it downloaded, so no server is needed.
    private static ChargeEntity Offer(int id, int diamonds, int gift)
    {
        // The amount also names the picture: 300 leads to offer_300.png here and in the shipped
        // folder. A new amount needs a picture of that name, or File.Copy throws.
        var url = $"http://127.0.0.1/cdn/Store/Sprites/Charge/offer_{diamonds}.png";
        // This setting is static and so holds for the whole process; every offer sets the same
        // folder.
        LibOwner.Net.ImageLoader.PersistentDataPath = Path.Combine(
            Path.GetTempPath(),
            "marrowfen-gallery"
        );
        var cached = LibOwner.Net.ImageLoader.CacheFile(url);
        // File.Copy makes no folders itself; this call does nothing when the folder is already
        // there.
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        // Overwriting lets the gallery run again over the copy left by an earlier run, which would
        // otherwise throw.
        File.Copy(
            Path.Combine(
                AppContext.BaseDirectory,
                "content",
                "Store",
                "Sprites",
                "Charge",
                $"offer_{diamonds}.png"
            ),
            cached,
            overwrite: true
        );
        // The price comes from whole-number division: 60 gives 6.00 and 1980 gives 198.00, but 65
        // would give 6.00 too.
        return new()
        {
            goods_id = id,
            product_id = $"diamonds_{diamonds}",
            price = $"{diamonds / 10}.00",
            diamond = diamonds,
            gift_diamond = gift,
            imgurl = url,
        };
    }

    /// <summary>
    /// Prepares the stage, then runs the opening action. An exception from the action still passes
    /// to the caller, after the attachment point is cleared.
    /// </summary>
    private static void Show(GalleryStage stage, Action open)
    {
        // A source the host already has is kept; the content folder is used only when there is
        // none.
        stage.Host.Assets ??= new FolderAssetSource(
            Path.Combine(AppContext.BaseDirectory, "content")
        );
        Stock();
        // Clears pages left by an earlier gallery entry, so the dialog starts from the data just
        // stocked.
        UIPage.ClearAllPage();
        // Templates have to be known before the action runs, because opening a page builds it from
        // them.
        UiLayouts.Register(stage.Host.Templates);
        CommerceModule.Register(stage.Host.Templates);
        PageSurface.Relayout(Kit.Into(stage.Root, Kit.Screen("Deck", wall: true)));
        UIPage.AttachOverride = stage.Root;
        try
        {
            open();
        }
        finally
        {
            // The override is static, so it is cleared even when opening fails; otherwise later
            // pages would still attach to this stage.
            UIPage.AttachOverride = null;
        }
        stage.SettleSeconds = 0.6f;
    }

    /// <summary>The shipped catalogue, its road and exchange, and a wallet with some of everything.</summary>
    public static void Stock()
    {
        // In the page's language, as the content network serves it.
        var text = Marrowfen.Rules.CatalogueEditions.Read(
            Path.Combine(AppContext.BaseDirectory, "data", "catalogue.json"),
            (int)ManifestStorage.Language
        );
        StoreStorage.Instance.Process(JsonRecords.Read<StoreConfig>(text)!, null);
        // The same text is parsed again as plain JSON because the road is copied from it key by
        // key below, with threshold becoming total_exp. A missing key there ends in an exception.
        var shipped = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        ConfigStorage.Instance.UpdateConfig(
            new ConfigEntity
            {
                product_config = new ConfigEntity.Product_config
                {
                    other_store = new ConfigEntity.Other_store
                    {
                        coin_exchange = new ConfigEntity.Coin_exchange
                        {
                            num = 100,
                            price = new ConfigEntity.Price { id = 1, num = 1 },
                            day_limit = 10,
                        },
                    },
                },
                activity = new ConfigEntity.Activity
                {
                    road = new ConfigEntity.Road
                    {
                        intro = "",
                        level_list =
                        [
                            .. shipped["road"]!
                                .AsArray()
                                .Select(l => new ConfigEntity.Level_listItem
                                {
                                    level = (int)l!["level"]!,
                                    total_exp = (int)l["threshold"]!,
                                    reward =
                                    [
                                        .. l["rewards"]!
                                            .AsArray()
                                            .Select(r => new RewardEntity
                                            {
                                                id = (int)r!["id"]!,
                                                num = (int)r["num"]!,
                                            }),
                                    ],
                                }),
                        ],
                    },
                },
            }
        );
        // The gender counts beyond the profile: StoreAvatar.Sex reads it by default and answers
        // Boy when no user is set.
        UserStorage.SetUserInfo(
            new UserInfo
            {
                uid = 1,
                nickname = "Wren",
                gender = Sex.Girl,
            }
        );
        UserStorage.SetCoinInfo(new CoinRemainEntity { coin_exchange = 7 });
        // The exchange above costs 1 of item 1, so the 120 held here cover far more than its day
        // limit of 10.
        PackStorage.UpdatePack(
            new PackDataEntity
            {
                item_list =
                [
                    new PackEntity { id = 1, num = 120 },
                    new PackEntity { id = 2, num = 2450 },
                    new PackEntity { id = 33002, num = 3 },
                    new PackEntity { id = 41901, num = 1 },
                ],
            }
        );
    }
}
