using System.Diagnostics;
using Brimlet.UI;
using LibOwner.Net;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using NativeBind.Statics;
using Store;
using UnityCallNative;

namespace Brimlet;

/// <summary>
/// Opens web links in the system's browser. The link comes from the host, so only a well-formed http or https
/// address is opened, and it is handed to the opener as one argument, never through a shell.
/// </summary>
public static class UrlOpener
{
    /// <summary>Starts the browser with the checked address; tests replace it.</summary>
    public static Action<string> Launcher { get; set; } = Launch;

    public static bool IsWebAddress(string? url, out string checkedUrl)
    {
        checkedUrl = "";
        if (
            string.IsNullOrWhiteSpace(url)
            || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || uri.Scheme is not ("http" or "https")
            || uri.Host.Length == 0
        )
            return false;
        checkedUrl = uri.AbsoluteUri;
        return true;
    }

    /// <summary>Opens the address and answers true, or refuses anything that is not a web address.</summary>
    public static bool Open(string? url)
    {
        if (!IsWebAddress(url, out var address))
        {
            Logger.LogWarning(nameof(UrlOpener), "not a web address: {0}", url ?? "");
            return false;
        }
        Launcher(address);
        return true;
    }

    private static void Launch(string address)
    {
        var program =
            OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        try
        {
            using var _ = Process.Start(start);
        }
        catch (Exception e)
            when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Logger.LogWarning(nameof(UrlOpener), "no browser could be started: {0}", e.Message);
        }
    }
}

/// <summary>One offer of the top-up: the diamonds, any bonus, its picture and price, and its buy button.</summary>
public sealed class ChargeItem : CellBase
{
    private readonly CellClick _buy = new();

    public ChargeEntity? m_data { get; private set; }

    public override void OnRefresh(object? data, int i = 0)
    {
        if (data is not ChargeEntity offer)
            return;
        m_data = offer;
        Find<MyText>("DiamondTv")?.text = CommerceKit.Number(offer.diamond);
        var small = StoreResUtil.GetCurrencySmallIcon(ValueResType.Diamond);
        CommerceKit.Show(Find<Image>("DiamondImg"), small);
        CommerceKit.Show(Find<Image>("GiftDiamondImg"), small);
        CommerceKit.Active(Find("Effect1"), i is 3 or 4);
        CommerceKit.Active(Find("Effect2"), i == 5);
        var gift = Find("GiftGroup");
        CommerceKit.Active(gift, offer.gift_diamond > 0);
        if (offer.gift_diamond > 0)
            Find<MyText>("GiftTv")?.SetText("656", CommerceKit.Number(offer.gift_diamond));
        Find<MyText>("PriceTv")?.text = offer.price;
        var picture = Find<Image>("OfferImg");
        CommerceKit.Show(picture, null);
        if (picture is not null && !string.IsNullOrEmpty(offer.imgurl))
            ImageLoader.GetSprite(
                offer.imgurl,
                sprite =>
                {
                    if (EngineObject.Exists(picture) && m_data == offer)
                        CommerceKit.Show(picture, sprite);
                }
            );
        _buy.Set(Find<MyButton>("BuyBtn"), () => ChargePanel.Buy(offer));
    }
}

/// <summary>
/// The top-up: the host's diamond offers, cheapest first, the money held, and the customer-service link of the
/// display language. The host takes the payment and answers with what it granted.
/// </summary>
public sealed partial class ChargePanel : UIPage
{
    public const int NothingOnSale = 660;
    public const string PageName = "充值页面";

    private MyButton? closeBtn;
    private MyText? diamondTv;
    private Image? diamondImg;
    private MyText? goldTv;
    private Image? goldImg;
    private Node? offerList;
    private readonly MyButton?[] serviceBtns = new MyButton?[3];
    private readonly MyText?[] tipsTvs = new MyText?[3];
    private Node? m_chargeItem;
    private readonly Action redraw;

    public ChargeInfo? m_chargeInfo { get; private set; }
    public List<ChargeEntity> m_chargeList { get; private set; } = [];

    /// <summary>The language suffixes of the service buttons, in the order of the display languages.</summary>
    public static readonly string[] Languages = ["Zh", "En", "Ja"];

    public ChargePanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = StoreUIPathDef.ChargePanel;
        needShowAnim = false;
        needHideAnim = false;
        redraw = DrawHeld;
    }

    /// <summary>Asks the host for its offers and opens the page only when there is something to buy.</summary>
    public static void Show() =>
        ProductBinder.GetPurchaseDiamondInfo(
            info =>
            {
                if (info?.goods_list is { Count: > 0 })
                    ShowPage<ChargePanel>(info);
                else
                    ToastCtrl.ShowToast(NothingOnSale, 1.5f);
            },
            (_, _) => ToastCtrl.ShowToast(NothingOnSale, 1.5f)
        );

    /// <summary>Asks the host to buy an offer; what it grants goes into the inventory and is shown.</summary>
    public static void Buy(ChargeEntity offer) =>
        ProductBinder.PurchaseDiamond(
            offer.goods_id,
            1,
            offer.product_id,
            rewards =>
            {
                PackStorage.SaveReward(rewards);
                GetRewardPanel.Show(rewards);
            },
            // The host has told the player why already.
            null
        );

    public override void Awake(Node go)
    {
        closeBtn = Find<MyButton>("closeBtn");
        diamondTv = Find<MyText>("DiamondHeldTv");
        diamondImg = Find<Image>("DiamondHeldImg");
        goldTv = Find<MyText>("GoldHeldTv");
        goldImg = Find<Image>("GoldHeldImg");
        offerList = Find("ChargeList");
        for (var i = 0; i < Languages.Length; i++)
        {
            serviceBtns[i] = Find<MyButton>("ServiceBtn" + Languages[i]);
            tipsTvs[i] = Find<MyText>("TipsTv" + Languages[i]);
            serviceBtns[i]?.AddClick(OpenService);
        }
        m_chargeItem = StoreCells.Load(StoreUIPathDef.ChargeItem, go);
        AddUIEventListener(closeBtn, Hide);
    }

    public override void Start() =>
        EventManager.AddListener(PackStorage.UpdateCurrencyEvent, redraw);

    public override void Active()
    {
        base.Active();
        if (data is not ChargeInfo info)
            return;
        LaunchBinder.HideNativeView();
        StaticsInfo.TrackPage(PageDef.Charge, PageName, "");
        m_chargeInfo = info;
        m_chargeList = info.goods_list ?? [];
        var language = (int)LanguageTable.Language;
        for (var i = 0; i < serviceBtns.Length; i++)
        {
            CommerceKit.Active(serviceBtns[i], i == language);
            CommerceKit.Active(tipsTvs[i], i == language);
        }
        CommerceKit.Show(diamondImg, StoreResUtil.GetCurrencySmallIcon(ValueResType.Diamond));
        CommerceKit.Show(goldImg, StoreResUtil.GetCurrencySmallIcon(ValueResType.Coin));
        DrawHeld();
        DrawOffers();
    }

    private void DrawHeld()
    {
        goldTv?.text = CurrencyDef.GetCurrencyNum(PackStorage.GetCoin());
        diamondTv?.text = CurrencyDef.GetCurrencyNum(PackStorage.GetDiamond());
    }

    private void DrawOffers()
    {
        // Cheapest first; offers of the same size keep no fixed order.
        var offers = m_chargeList.OrderBy(o => o.diamond).ToList();
        m_chargeList = offers;
        HideAllCellItem(m_chargeItem);
        for (var i = 0; i < offers.Count; i++)
            GetCellItem<ChargeItem>(m_chargeItem, i, offerList)?.OnRefresh(offers[i], i);
        CommerceKit.Relayout(offerList);
    }

    private void OpenService() => UrlOpener.Open(m_chargeInfo?.customer_service_url);

    public override void OnBackKeyDown() => Hide();

    public override void UIOnDestroy()
    {
        EventManager.RemoveListener(PackStorage.UpdateCurrencyEvent, redraw);
        foreach (var button in serviceBtns)
            button?.RemoveClick(OpenService);
        RemoveUIEventListener(closeBtn, Hide);
        StoreCells.Release(ref m_chargeItem);
        base.UIOnDestroy();
    }
}

/// <summary>A rules text over the page; a tap anywhere closes it.</summary>
public sealed partial class RegulationsPanel : UIPage
{
    private MyButton? bgBtn;
    private MyText? introTv;

    public RegulationsPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) =>
        uiPath = StoreUIPathDef.RegulationsPanel;

    public static void Show(string text) => ShowPage<RegulationsPanel>(text);

    public override void Awake(Node go)
    {
        bgBtn = Find<MyButton>("BgBtn");
        introTv = Find<MyText>("IntroTv");
        Find<MyText>("TitleTv")?.SetText(CommerceKit.Captions.Rules);
        AddUIEventListener(bgBtn, Hide);
    }

    public override void Active()
    {
        base.Active();
        if (data is string text)
            introTv?.text = text;
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(bgBtn, Hide);
        base.UIOnDestroy();
    }
}
