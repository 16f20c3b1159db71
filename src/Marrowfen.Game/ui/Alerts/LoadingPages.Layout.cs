using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class LoadingPanel
{
    public const string BoardingCaption = "10000";
    public const string VoyageCaption = "10001";

    /// <summary>The teak wall, a turning wheel and a line about boarding.</summary>
    internal static Node Layout() => Night(nameof(LoadingPanel), BoardingCaption);

    /// <summary>The overlay between the waiting room and the role reveal.</summary>
    internal static Node GameLoadLayout() => Night("GameLoadPanel", VoyageCaption);

    private static Node Night(string name, string caption)
    {
        var root = Kit.Screen(name, wall: true);
        Kit.Into(root, Kit.Spinner("Wheel")).At(0, 40);
        Kit.Into(root, Kit.Label("Caption", font: "title", width: 1200)).At(0, -120);
        return GameLayout.Adopt(root, new Dictionary<string, string> { ["Caption"] = caption });
    }
}

public sealed partial class PopLoadingPanel
{
    /// <summary>A dimmed screen with the turning dots ("Img_Loading") in its middle.</summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(PopLoadingPanel), dim: true);
        Kit.Into(root, Kit.Spinner());
        return GameLayout.Adopt(root);
    }
}

public sealed partial class MaskPanel
{
    /// <summary>A dim that blocks every touch.</summary>
    internal static Node Layout() => GameLayout.Adopt(Kit.Screen(nameof(MaskPanel), dim: true));
}
