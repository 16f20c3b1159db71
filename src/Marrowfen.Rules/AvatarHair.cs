namespace Marrowfen.Rules;

/// <summary>
/// Every hair model carries a blend shape that tucks whatever lies above the hat line inside the crown of
/// the smallest hat; the game sets it while a hat is worn, so no hair pokes through any hat.
/// </summary>
public static class AvatarHair
{
    public const string UnderHatShape = "under_hat";
}
