using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Brimlet;

public sealed partial class PitchTipsPanel
{
    /// <summary>
    /// A dialog with the title plate, the message, and either two buttons (confirm, cancel) or one action
    /// button with an icon before its label. The dim around it closes it when tapped.
    /// </summary>
    internal static Node Layout()
    {
        var body = Kit.Piece("Body", 760, 200);
        Kit.Into(body, Kit.Label("ContentMsg", "", "body", width: MAX_TEXT_WIDTH));
        var center = Kit.Button("CenterBtn", Tone.Main, width: 360);
        var caption = center.FindChild("Text")!;
        caption.Name = "CenterTv";
        var icon = Kit.Into(center, Kit.Piece("CenterIv", 56, 56))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(36, 6);
        var picture = icon.Add<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var root = Kit.Dialog(
            title: Kit.Label("TitleTv"),
            close: "CloseBtn",
            body: body,
            actions: [Kit.Button("CancelBtn", Tone.Neutral), Kit.Button("SureBtn", Tone.Main)],
            name: "PitchTipsPanel"
        );
        // The single action takes the place of the two buttons, which it never shows with.
        Kit.Into(root.FindChild("Frame")!, center)
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 48);
        root.Add<Button>().Transition = Transition.None;
        // Taps on the dialog itself stay there; only the dim around it closes the dialog.
        root.FindChild("Frame")!.Add<ClickSink>();
        return GameLayout.Adopt(root);
    }
}

/// <summary>Keeps taps on a panel from reaching the page under it.</summary>
public sealed class ClickSink : Component, IClickReceiver
{
    public void OnClick(PointerEvent e) { }
}
