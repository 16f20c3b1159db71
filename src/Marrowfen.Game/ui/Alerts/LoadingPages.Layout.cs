using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class LoadingPanel
{
    /// <summary>The whole screen in the night sea, the liner's lights and a progress line.</summary>
    internal static Node Layout()
    {
        var root = new Node(nameof(LoadingPanel));
        new Node("Backdrop", root);
        new Node("Ship", root);
        return root;
    }

    /// <summary>The overlay between the waiting room and the role reveal: the same night, full screen.</summary>
    internal static Node GameLoadLayout()
    {
        var root = new Node("GameLoadPanel");
        new Node("Backdrop", root);
        return root;
    }
}

public sealed partial class PopLoadingPanel
{
    /// <summary>A dimmed screen with a ship's wheel turning in its middle.</summary>
    internal static Node Layout()
    {
        var root = new Node(nameof(PopLoadingPanel));
        new Node("Dim", root);
        new Node("Img_Loading", root);
        return root;
    }
}

public sealed partial class MaskPanel
{
    internal static Node Layout()
    {
        var root = new Node(nameof(MaskPanel));
        new Node("Dim", root);
        return root;
    }
}
