using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

public partial class ToastPanel
{
    /// <summary>A pill in the upper third of the screen that grows with its one line ("tipTxt").</summary>
    internal static Node Layout(string name)
    {
        // No blocker: a toast never stops a touch.
        var root = Kit.Piece(name, 0, 0).Stretch();
        Kit.Into(root, Kit.Toast(name: "bg")).Anchor(0.5f, 0.7f, 0.5f, 0.7f);
        var label = root.FindDescendant("tipTxt")!;
        label.Anchor(0.5f, 0.5f, 0.5f, 0.5f).At(0, 0);
        return GameLayout.Adopt(root);
    }

    /// <summary>The pill follows its label: the label's width plus the padding, at least its own height.</summary>
    private void FitPill()
    {
        if (tipTxt?.Node.Parent?.Get<UIRect>() is not { } pill)
            return;
        var pad = Theme.Current.Size("toastPadding");
        var label = tipTxt.label;
        var height = MathF.Max(Theme.Current.Size("toastHeight"), label.PreferredHeight + pad);
        label.RectTransform.SizeDelta = label.RectTransform.SizeDelta with { Y = height };
        pill.SizeDelta = new(label.RectTransform.SizeDelta.X + pad * 2, height);
    }
}
