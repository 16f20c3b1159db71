using Brimlet.UI;
using Marrowfen.Engine.Text;
using NativeCallUnity;

namespace Brimlet;

/// <summary>
/// What the home page asks of the guides and the store screen, which install their own operations when they
/// start; until then the home page runs without them.
/// </summary>
public static class HomeLinks
{
    /// <summary>The enter-game finger guide over the start button.</summary>
    public static Action CheckHomeEnterGameGuide { get; set; } =
        Marrowfen.Seam.Unjoined<Action>(nameof(HomeLinks));

    /// <summary>The avatar guide page shown after the first finished match.</summary>
    public static Action ShowAvatarGuide { get; set; } =
        Marrowfen.Seam.Unjoined<Action>(nameof(HomeLinks));

    /// <summary>Makes the store screen open in face-shaping mode.</summary>
    public static Action JumpToPitch { get; set; } =
        Marrowfen.Seam.Unjoined<Action>(nameof(HomeLinks));
}
