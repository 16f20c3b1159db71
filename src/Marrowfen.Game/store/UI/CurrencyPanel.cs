using LibOwner.UIFramework;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Store;

/// <summary>One balance line and its text.</summary>
public sealed class CurrencyItem : Component
{
    public Label? text;

    public void UpdateCurrency(long count)
    {
        if (text is not null)
            text.Text = CurrencyDef.GetCurrencyNum(count) + " ";
    }

    protected override void OnDestroyed() => text = null;
}

/// <summary>
/// The gold and diamond balances. It follows every inventory change; tapping gold opens the gold exchange,
/// tapping diamonds the top-up.
/// </summary>
public sealed class CurrencyPanel : Component
{
    public CurrencyItem? gold;
    public CurrencyItem? diamond;

    /// <summary>The store's gold exchange and top-up pages; the store installs them.</summary>
    public static Action OpenGoldExchange { get; set; } =
        Seam.Unjoined<Action>(nameof(CurrencyPanel));
    public static Action OpenCharge { get; set; } = Seam.Unjoined<Action>(nameof(CurrencyPanel));

    // A page made from a template gets its own handler, not its template's (which would redraw the template).
    [NotCloned]
    private readonly Action _update;

    public CurrencyPanel() => _update = UpdateCurrency;

    protected override void OnCreated()
    {
        EventManager.AddListener(PackStorage.UpdateCurrencyEvent, _update);
        if (gold is not null)
            UIEventTrigger.Get(gold).onClick = () => OpenGoldExchange();
        if (diamond is not null)
            UIEventTrigger.Get(diamond).onClick = () => OpenCharge();
    }

    protected override void OnStart() => UpdateCurrency();

    protected override void OnDestroyed()
    {
        EventManager.RemoveListener(PackStorage.UpdateCurrencyEvent, _update);
        if (gold?.Node.Get<UIEventTrigger>() is { } g)
            g.onClick = null;
        if (diamond?.Node.Get<UIEventTrigger>() is { } d)
            d.onClick = null;
    }

    public void UpdateCurrency()
    {
        gold?.UpdateCurrency(PackStorage.GetCoin());
        diamond?.UpdateCurrency(PackStorage.GetDiamond());
    }

    /// <summary>Two pills side by side: a coin and a diamond, each with its count.</summary>
    public static Node Layout()
    {
        var goldLine = Line("Gold", "coin", "Brass");
        var diamondLine = Line("Diamond", "diamond", "Lagoon");
        var root = Kit.Across("CurrencyPanel", [goldLine, diamondLine], spacing: 16);
        var panel = root.Add<CurrencyPanel>();
        panel.gold = goldLine.Get<CurrencyItem>();
        panel.diamond = diamondLine.Get<CurrencyItem>();
        return root;
    }

    private static Node Line(string name, string icon, string colour)
    {
        var line = Kit.Badge(name, "", Tone.Neutral, width: 200);
        line.Get<Image>()!.RaycastTarget = true;
        var label = line.FindChild("Text")!;
        Kit.Into(line, label).Stretch(64, 0, 16, 0);
        label.Get<Label>()!.Alignment = Marrowfen.Engine.Text.TextAnchor.MiddleRight;
        Kit.Into(line, Kit.Icon(icon, colour, 44)).Anchor(0, 0.5f, 0, 0.5f).At(34, 0);
        line.Add<CurrencyItem>().text = label.Get<Label>();
        return line;
    }
}
