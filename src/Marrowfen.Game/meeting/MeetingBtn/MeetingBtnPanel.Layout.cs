/*
 * Builds the node tree of the emergency button page from scratch on each call and passes its root
 * to GameLayout.Adopt. MeetingModule.Register hands this method to the host's templates under
 * UIPath.MeetingBtnPanel, so the page gets its nodes from here.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Marrowfen;

public sealed partial class MeetingBtnPanel
{
    /// <summary>The emergency button seen from above under a brass rim, its tip plate below and a way back.</summary>
    internal static Node Layout()
    {
        var root = Kit.Screen(nameof(MeetingBtnPanel), dim: true);
        var black = Kit.Into(root, MeetingKit.Hit("blackBg", 0, 0));
        black.R().Stretch();
        var frame = Kit.Into(root, Kit.Panel("frame", 760, 760)).At(0, 20);
        Kit.Into(frame, MeetingKit.Img("rim", 560, 560, MeetingArt.MeetingBtn("button_rim")))
            .At(0, 60);
        var button = Kit.Into(frame, MeetingKit.Hit("meetingBtn", 440, 440)).At(0, 60);
        Kit.Into(
            button,
            MeetingKit.Img("btnNormalImg", 440, 440, MeetingArt.MeetingBtn("red_btn_high"))
        );
        Kit.Into(
            button,
            MeetingKit.Img("btnPressImg", 440, 440, MeetingArt.MeetingBtn("red_btn_press"))
        );
        // Anchored to the middle of the frame's lower edge and lifted by 90, while the rim and
        // button are placed without an anchor call.
        var tip = Kit.Into(
                frame,
                MeetingKit.Img("desTipBg", 640, 110, MeetingArt.MeetingBtn("toast_bg_enable"))
            )
            .Anchor(0.5f, 0, 0.5f, 0)
            .At(0, 90);
        // With the aspect kept, the art could not fill the whole 640 by 110 plate.
        tip.Get<Marrowfen.Engine.UI.Widgets.Image>()!.PreserveAspect = false;
        // Neither text is given an offset here.
        Kit.Into(tip, MeetingKit.Text("pressCountDesTxt", "heading", "Ivory", 600));
        Kit.Into(tip, MeetingKit.Text("remainTimeTxt", "heading", "Coral", 600));
        Kit.Into(frame, Kit.IconButton("goBackBtn", "close", Tone.Danger))
            .Anchor(1, 1, 1, 1)
            .At(-14, -10);
        return GameLayout.Adopt(root);
    }
}
