/*
 * Holds event names as string constants, so that code using the same constant agrees on the exact
 * text; each value is compiled into the assemblies that use it, so changing one means rebuilding
 * them.
 */
namespace Marrowfen;

/// <summary>Names of the events shared by the home page, the store and the host bridge.</summary>
public static class CommonEvent
{
    public const string UpdateConfigEvent = "UpdateConfigEvent";
    public const string UpdateLoginUserEvent = "UpdateLoginUserEvent";
    public const string UpdateCurrencyEvent = "UpdateCurrencyEvent";
    public const string RefreshStore = "RefreshStore";
    public const string PurchaseSuccess = "PurchaseSuccess";
    public const string ClickDisplayModel = "ClickDisplayModel";
    public const string UserGenderChangeEvent = "UserGenderChangeEvent";
    public const string UpdateUserEvent = "UpdateUserEvent";
    public const string CloseShoppingCart = "CloseShoppingCart";
    public const string ShoppingCart_Select = "ShoppingCart_Select";
    public const string RefreshStoreProductRedPoint = "RefreshStoreProductRedPoint";
    /// <summary>
    /// Here the value differs from the constant's name: a literal has to read SHOW_NORMAL_TOAST to
    /// match.
    /// </summary>
    public const string ShowToast = "SHOW_NORMAL_TOAST";
    public const string ShowHomePageEvent = "ShowHomePageEvent";
}
