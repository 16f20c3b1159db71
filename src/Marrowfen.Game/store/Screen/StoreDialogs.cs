using Avatar;
using Brimlet.UI;
using Marrowfen;

namespace Brimlet;

/// <summary>
/// The store's dialogs as the screen opens them: by page name with their page data (an item id, or the cart
/// map), so the screen does not depend on how each dialog is built.
/// </summary>
public static class StoreDialogs
{
    public const string ShoppingCartPanel = "ShoppingCartPanel";
    public const string PurchasePanel = "PurchasePanel";
    public const string UsePropPanel = "UsePropPanel";
    public const string RoadToGrowthLink = "RoadToGrowthPanel";

    /// <summary>Opens a page by name; tests replace it to see what the screen asked for.</summary>
    public static Action<string, object?> Open { get; set; } = OpenPage;

    public static void ShoppingCart(Dictionary<ProductType, int> cart, bool clearCache)
    {
        if (clearCache && FindPage(ShoppingCartPanel) is { } cached)
            cached.GetType().GetMethod("ClearCache", Type.EmptyTypes)?.Invoke(cached, null);
        Open(ShoppingCartPanel, cart);
    }

    public static void Purchase(int id) => Open(PurchasePanel, id);

    public static void UseProp(int id) => Open(UsePropPanel, id);

    private static UIPage? FindPage(string name) =>
        UIPage.allPages?.Values.FirstOrDefault(p => p.GetType().Name == name);

    private static void OpenPage(string name, object? data)
    {
        var type = typeof(UIPage)
            .Assembly.GetTypes()
            .FirstOrDefault(t => t.Name == name && t.IsSubclassOf(typeof(UIPage)));
        if (type is null)
        {
            Logger.LogError("StoreDialogs", "no store dialog {0}", name);
            return;
        }
        UIPage.ShowPage(type.FullName!, data);
    }
}
