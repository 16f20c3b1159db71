/*
 * Connects the store's dialogs to the rest of the game. Register hands the engine a layout method
 * for each page and cell path, and Install does that and then sets the static hooks through which
 * other pages open three of the dialogs.
 */
using Marrowfen;
using Marrowfen.Engine;
using Store;

namespace Brimlet;

/// <summary>Start-up of the store's dialogs: their templates, and the ways other pages open them.</summary>
public static class CommerceModule
{
    /// <summary>
    /// Without a host the templates are skipped but the hooks are still set. Calling it again just
    /// assigns the same hooks once more.
    /// </summary>
    public static void Install(EngineHost? host)
    {
        if (host is not null)
            Register(host.Templates);
        JumpHelper.OpenRoadToGrowth = RoadToGrowthPanel.Show;
        CurrencyPanel.OpenGoldExchange = GoldExchangePanel.Show;
        CurrencyPanel.OpenCharge = ChargePanel.Show;
    }

    /// <summary>
    /// The layout methods are passed uncalled, so no tree is built here. Cell paths carry the
    /// StoreCells extension, while the paths of pages are registered as they are.
    /// </summary>
    public static void Register(Templates templates)
    {
        const string cell = StoreCells.Extension;
        templates.Register(StoreUIPathDef.GetRewardPanel, GetRewardPanel.Layout);
        templates.Register(StoreUIPathDef.GetRewardPropItem + cell, GetRewardPanel.Cell);
        templates.Register(StoreUIPathDef.PreviewPropPanel, PreviewPropPanel.Layout);
        templates.Register(StoreUIPathDef.TreasurePropItem + cell, TreasurePropItem.Layout);
        templates.Register(StoreUIPathDef.PurchasePanel, PurchasePanel.Layout);
        templates.Register(StoreUIPathDef.UsePropPanel, UsePropPanel.Layout);
        templates.Register(GoldExchangePanel.Path, GoldExchangePanel.Layout);
        templates.Register(StoreUIPathDef.ShoppingCartPanel, ShoppingCartPanel.Layout);
        templates.Register(StoreUIPathDef.ShoppingCartItem + cell, ShoppingCartPanel.Row);
        templates.Register(StoreUIPathDef.ChargePanel, ChargePanel.Layout);
        templates.Register(StoreUIPathDef.ChargeItem + cell, ChargePanel.Cell);
        templates.Register(StoreUIPathDef.RegulationsPanel, RegulationsPanel.Layout);
        templates.Register(StoreUIPathDef.RoadToGrowthPanel, RoadToGrowthPanel.Layout);
        templates.Register(StoreUIPathDef.RoadToGrowthItem + cell, RoadToGrowthPanel.Cell);
    }
}
