using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class LoadingPanel
{
    public const string BoardingCaption = "10000";
    public const string VoyageCaption = "10001";

    /// <summary>The still of the night liner the launch movie ends on, framed on the teak wall.</summary>
    public const string LinerPicture = GenLoadingVideoPlayer.ClipPath + "/0010";

    /// <summary>The teak wall with the night liner framed on it, a turning wheel and a line about boarding.</summary>
    internal static Node Layout() => Night(nameof(LoadingPanel), BoardingCaption);

    /// <summary>The overlay between the waiting room and the role reveal.</summary>
    internal static Node GameLoadLayout() => Night("GameLoadPanel", VoyageCaption);

    private static Node Night(string name, string caption)
    {
        var root = Kit.Screen(name, wall: true);
        // The liner at sea, as the game opened on it, hung like a picture in a brass frame.
        var frame = Kit.Into(root, Kit.Piece("Liner", 300, 520)).At(0, 130);
        var brass = frame.Add<Engine.UI.UIBox>();
        brass.Color = Theme.Current.Colour("Brass");
        brass.RaycastTarget = false;
        var liner = Kit.Into(frame, Kit.Piece("LinerImg", 0, 0)).Stretch(10, 10, 10, 10);
        var picture = liner.Add<Engine.UI.Widgets.Image>();
        picture.Sprite = SpriteUtil.LoadSprite(LinerPicture);
        picture.RaycastTarget = false;
        Kit.Into(root, Kit.Spinner("Wheel")).At(0, -215);
        Kit.Into(root, Kit.Label("Caption", font: "title", width: 1200)).At(0, -320);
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
