/*
 * Builds the face screens as node trees in code and registers each builder under a template path,
 * so that a screen is made only when its path is instantiated. Register has to run before Place
 * can find a path; FaceCapModule does this on install and then adds the working components to the
 * pages it places. Those callers find buttons, preview and progress pieces by node name, so the
 * names given here are a contract with them. The gallery samples at the end take their own route
 * through Show, which registers and instantiates on the stage's host.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.FaceCap;

/// <summary>The face features' layouts, on the tall canvas.</summary>
public static class FaceLayouts
{
    /// <summary>
    /// These paths are lookup keys: the string given to Register must be the one given to Place.
    /// </summary>
    public const string CapturePanel = "Avatar/Prefabs/UI/UIPanel/AvatarCapturePanel.prefab";
    public const string AutoPinchPanel = "Avatar/Prefabs/UI/UIPanel/AvatarAutoPinchPanel.prefab";
    public const string DriveButton = "Avatar/Prefabs/UI/DriveButton.prefab";
    public const string DriveGuide = "Avatar/Prefabs/UI/UIPanel/DriveGuidePanel.prefab";

    /// <summary>A template's copy under <paramref name="parent"/>, its anchored pieces laid out in the parent's frame.</summary>
    public static Node? Place(string path, Node? parent, bool markAsClone = true)
    {
        var node = EngineHost.Current.Templates.Instantiate(path, parent, markAsClone);
        // A null result is passed on to the caller; FaceCapModule.AttachToStore takes it as the
        // sign to run the store without the drive.
        if (node is not null)
            Brimlet.UI.PageSurface.Relayout(node);
        return node;
    }

    /// <summary>
    /// Text ids travel as strings, and the invariant culture keeps them the same under every system
    /// language.
    /// </summary>
    private static string Id(int id) =>
        id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Hands over the builder methods, not finished nodes. Both transition paths share one builder,
    /// so a change to Transition shows in the capture and the analysis flow alike. Show calls this
    /// for each sample, so the same paths can be registered again.
    /// </summary>
    public static void Register(Templates templates)
    {
        templates.Register(CapturePanel, Capture);
        templates.Register(AutoPinchPanel, Analysis);
        templates.Register(CameraAuthAlert.Template, Dialog);
        templates.Register(CaptureAction.TransitionTemplate, Transition);
        templates.Register(AutoPinch.TransitionTemplate, Transition);
        templates.Register(DriveButton, DriveSwitchButton);
        templates.Register(DriveGuide, Guide);
    }

    private static Color Colour(string name) => Theme.Current.Colour(name);

    /// <summary>
    /// The given alpha replaces the theme colour's own alpha. Raycasts are off so that decoration
    /// does not catch taps; a caller that wants them has to turn them on again, as Guide does.
    /// </summary>
    private static UIBox Box(Node node, string colour, float alpha = 1)
    {
        var box = node.Add<UIBox>();
        var c = Colour(colour);
        box.Color = new Color(c.R, c.G, c.B, alpha);
        box.RaycastTarget = false;
        return box;
    }

    /// <summary>The camera preview behind a framing mask, a hint above and the four buttons below.</summary>
    public static Node Capture()
    {
        var root = Kit.Screen("AvatarCapturePanel");
        root.Get<Image>()!.Color = Colour("Sea");
        // 946 by 1682 is a 9:16 portrait shape. The node starts hidden, and FindDescendant still
        // has to reach it in that state, because callers look it up before it is shown.
        var preview = Kit.Into(root, Kit.Piece("preview", 946, 1682));
        preview.Add<RawImage>().RaycastTarget = false;
        preview.SetActive(false);
        var mask = Kit.Into(root, Kit.Piece("mask", 640, 820)).At(0, 140);
        // The dim sits in the mask's frame; the mask moves it back over the whole canvas.
        var sub = Kit.Into(mask, Kit.Piece("sub", 946, 2048));
        Box(sub, "Sea", 0.35f);
        // Same size and position as the mask, so the brackets sit on the edge of the window; move
        // or resize the two together.
        var corner = Kit.Into(root, Kit.Piece("corner", 640, 820)).At(0, 140);
        // Each corner gets a flat and an upright bar. Anchor and pivot are the same point, which
        // makes the bar grow inwards: at (1, 0), the bottom right, the flat one covers x 520 to
        // 640 and y 0 to 12 of the 640 by 820 frame.
        foreach (var (x, y) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
        {
            var across = Kit.Into(corner, Kit.Piece("edge", 120, 12))
                .Anchor(x, y, x, y)
                .Pivot(x, y);
            Box(across, "Brass");
            var down = Kit.Into(corner, Kit.Piece("edge", 12, 120)).Anchor(x, y, x, y).Pivot(x, y);
            Box(down, "Brass");
        }
        var capture = mask.Add<CaptureMask>();
        capture.cornerImageRectTransform = corner.Get<UIRect>();
        capture.subImageRectTransform = sub.Get<UIRect>();
        Kit.Into(root, Kit.Paragraph("hint", width: 760, height: 120))
            .Anchor(0.5f, 1, 0.5f, 1)
            .Pivot(0.5f, 1)
            .At(0, -180);
        Kit.Into(root, Kit.IconButton("btnBack", "back"))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(48, -60);
        // Anchored and pivoted at the bottom centre, the bar stays 80 above the lower edge
        // whatever the canvas height; the buttons are placed from the bar's own centre.
        var bar = Kit.Into(root, Kit.Piece("bar", 946, 300))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 80);
        Kit.Into(bar, Kit.IconButton("btnAlbum", "album")).At(-300, 0);
        Kit.Into(bar, Kit.RoundAction("btnCapture", "camera", tone: Tone.Main)).At(0, 0);
        Kit.Into(bar, Kit.IconButton("btnSwitch", "switch")).At(300, 0);
        // The key "hint" repeats the paragraph's node name, so rename both together.
        return GameLayout.Adopt(
            root,
            new Dictionary<string, string>
            {
                ["hint"] = Id(FaceTexts.CaptureHint),
                ["Text"] = Id(FaceTexts.Capture),
            }
        );
    }

    /// <summary>A title and a bar that fills while the photo is analysed, with a moving face mark.</summary>
    public static Node Analysis()
    {
        var root = Kit.Screen("AvatarAutoPinchPanel", wall: true);
        Kit.Into(root, Kit.Label("title", "", "title", width: 800)).At(0, 160);
        var track = Kit.Into(root, Kit.Piece("track", 700, 44)).At(0, -20);
        Kit.Sliced(track, "progress_track");
        // Starts at width 0 with its left edge fixed, so widening it uncovers the fill from the
        // left: a width of 420 shows 60 percent of the 700 wide bar.
        var clip = Kit.Into(track, Kit.Piece("progressMask", 0, 44))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(0, 0);
        clip.Add<UIMask>();
        // Keeps its full width and hangs on the clip's left edge, so the fill is cut off by the
        // mask rather than squeezed.
        var bar = Kit.Into(clip, Kit.Piece("progressBar", 700, 44))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(0, 0);
        Kit.Sliced(bar, "progress_fill");
        // A child of the track, not of the clip, so the mask does not cut it. Half of 700 is 350,
        // which puts it at the left end to begin with.
        var mark = Kit.Into(track, Kit.Piece("progressAnim", 96, 96)).At(-350, 0);
        Kit.Into(mark, Kit.Icon("face", "Brass", 96));
        return GameLayout.Adopt(
            root,
            new Dictionary<string, string> { ["title"] = Id(FaceTexts.Analysing) }
        );
    }

    /// <summary>The camera permission dialog: one sentence and two buttons, so a small box within the portrait page's margins.</summary>
    public static Node Dialog() =>
        GameLayout.Adopt(
            Kit.Dialog(
                close: "btnClose",
                body: Kit.Paragraph("Text"),
                actions: [Kit.Button("btnCancle", Tone.Neutral), Kit.Button("btnSure", Tone.Main)],
                width: 760,
                height: 400,
                name: "AvatarDialogPanel"
            )
        );

    /// <summary>The screen the transitions close over before the next scene.</summary>
    public static Node Transition()
    {
        var root = Kit.Screen("Transition");
        root.Get<Image>()!.Color = Colour("Sea");
        Kit.Into(root, Kit.Icon("face", "Brass", 220));
        return root;
    }

    /// <summary>The drive button: a face mark that lights up while the face is driven.</summary>
    public static Node DriveSwitchButton()
    {
        var button = Kit.IconButton("btnDrive", "face");
        var on = Kit.Into(button, Kit.Icon("face", "Lagoon", 52, name: "On")).At(0, 4);
        // Hidden at first, to match a controller whose driving flag starts out false.
        on.SetActive(false);
        return GameLayout.Adopt(button);
    }

    /// <summary>The guide: a dim with a window over the avatar's face and a bubble pointing at the button.</summary>
    public static Node Guide()
    {
        var root = Kit.Piece("DriveGuidePanel", 0, 0).Stretch();
        var bg = Kit.Into(root, Kit.Piece("maskBg", 946, 2048));
        // Box turns raycasts off, but the dim needs them for the button added to the same node.
        Box(bg, "Sea", 0.55f).RaycastTarget = true;
        bg.Add<Button>();
        // Size and place equal what DriveGuideUI.Layout sets on a tall canvas; Layout overwrites
        // both, so a lasting change belongs there too.
        var window = Kit.Into(root, Kit.Piece("mask", 606, 700)).At(0, 330);
        Kit.Sliced(window, "well");
        window.Get<Image>()!.Color = new Color(1, 1, 1, 0.35f);
        // Layout uses this width to place the bubble: 80 plus half of 460 is 310, so a button at x
        // -350 gets its bubble centred at x -40.
        var bubble = Kit.Into(root, Kit.Panel("bubble", 460, 170));
        Kit.Into(bubble, Kit.Paragraph("text", width: 420, height: 140));
        // Layout skips a rect that is null, so a forgotten assignment raises no error and only
        // leaves that piece where it was built.
        var guide = root.Add<DriveGuideUI>();
        guide.maskRect = window.Get<UIRect>();
        guide.maskBgRect = bg.Get<UIRect>();
        guide.bubbleRect = bubble.Get<UIRect>();
        return GameLayout.Adopt(
            root,
            new Dictionary<string, string> { ["text"] = Id(FaceTexts.DriveGuide) }
        );
    }

    /// <summary>
    /// Registers first, so a sample does not depend on FaceCapModule.Install having run. It works
    /// on the stage's host where Place uses the current one.
    /// </summary>
    private static Node Show(GalleryStage stage, string template)
    {
        Register(stage.Host.Templates);
        var page = stage.Host.Templates.Instantiate(template, stage.Root, markAsClone: false)!;
        Brimlet.UI.PageSurface.Relayout(page);
        return page;
    }

    [Gallery("AvatarCapturePanel", Portrait = true)]
    public static void CaptureSample(GalleryStage stage)
    {
        var page = Show(stage, CapturePanel);
        var preview = page.FindDescendant("preview")!;
        preview.SetActive(true);
        preview.Get<RawImage>()!.Texture = SamplePortrait();
    }

    [Gallery("AvatarAutoPinchPanel", Portrait = true)]
    public static void AnalysisSample(GalleryStage stage)
    {
        var page = Show(stage, AutoPinchPanel);
        var pinch = page.Add<AutoPinch>();
        pinch.progressMask = page.FindDescendant("progressMask")!.Get<UIRect>();
        pinch.progressBar = page.FindDescendant("progressBar")!.Get<UIRect>();
        pinch.progressAnim = page.FindDescendant("progressAnim");
        // Switched off before the bar is set, to keep the sample a still picture at 0.6.
        pinch.Enabled = false;
        pinch.SetProgress(0.6f);
    }

    [Gallery("AvatarDialogPanel", Portrait = true)]
    public static void DialogSample(GalleryStage stage) =>
        Show(stage, CameraAuthAlert.Template).Add<CameraAuthAlert>();

    [Gallery("DriveGuidePanel", Portrait = true)]
    public static void GuideSample(GalleryStage stage)
    {
        var page = Show(stage, DriveGuide);
        var button = Kit.Into(
                page,
                stage.Host.Templates.Instantiate(DriveButton, null, markAsClone: false)!
            )
            .Anchor(0, 1, 0, 1)
            .At(120, -420);
        // Comes after the anchoring because Layout reads the button's position to place the
        // bubble.
        page.Get<DriveGuideUI>()!.Layout(button, page);
    }

    // A stand-in camera picture for the gallery: a soft gradient, drawn here rather than shipped.
    private static Texture2D SamplePortrait()
    {
        // 90 by 160 has the preview's 9:16 shape, so the picture is not distorted there.
        var texture = new Texture2D(90, 160);
        for (var y = 0; y < 160; y++)
        for (var x = 0; x < 90; x++)
            texture.SetPixel(
                x,
                y,
                new Color(0.25f + x / 360f, 0.3f + y / 500f, 0.45f, 1).ToRgba32()
            );
        texture.MarkChanged();
        return texture;
    }
}
