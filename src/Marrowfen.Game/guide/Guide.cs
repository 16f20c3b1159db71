using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Brimlet;

/// <summary>
/// Marks a button of a page template that a finger guide points at. A page carries one marker for each step of
/// its guide; the guide page finds them under the page in template order.
/// </summary>
public sealed class Guide : Component
{
    /// <summary>Set in the template for its editors; the guide does not read it.</summary>
    public int index;

    [NotCloned]
    private Image? _guideImage;

    [NotCloned]
    private Button? _guideButton;

    /// <summary>The image on the marked object.</summary>
    public Image? guideImage => _guideImage ??= Node.Get<Image>();

    /// <summary>The button on the marked object.</summary>
    public Button? guideButton => _guideButton ??= Node.Get<Button>();
}

/// <summary>One step of a finger guide: where the finger and the bubble sit, and when the step's action runs.</summary>
public readonly record struct GuideInfo(
    Vector2 fingerOffset,
    Vector2 toastOffset,
    float fingerAngle,
    float toastAngle,
    string toastStr,
    bool isPassByClickPanel,
    bool isInvokeEventOnShow
);
