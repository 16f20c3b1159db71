/*
 * Sets up gallery pictures that show one visual effect each, on a title, a portrait or thin lines
 * over a deck wall. Gallery.Discover finds the methods by their attribute and needs each to be
 * static and to take one GalleryStage. Title and Deck lay the common ground, and the effect
 * component then goes on the node that holds the widget or camera it works on. The two camera
 * entries look up GalleryCamera and leave their effect out when it is missing.
 */
using Brimlet;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>Each visual effect on the deck wall, where its difference from the plain widget shows.</summary>
public static class EffectsGallery
{
    [Gallery("EffectGradient")]
    public static void Gradient(GalleryStage stage)
    {
        var title = Title(stage, "Marrowfen");
        var gradient = title.Add<TranslateColor>();
        // The gradient type stays Vertical, so t is 0 at the title's lowest vertex and 1 at its
        // highest.
        gradient.gradient = t =>
            Blend(new Color(0.18f, 0.77f, 0.71f, 1), new Color(0.95f, 0.72f, 0.29f, 1), t);
    }

    [Gallery("EffectOutline")]
    public static void Outline(GalleryStage stage)
    {
        var title = Title(stage, "Marrowfen");
        var outline = title.Add<CircleOutline>();
        outline.effectColor = new Color(0.04f, 0.1f, 0.2f, 1);
        // CircleOutline's two default rings split this distance into radii of 3 and 6.
        outline.effectDistance = new(6, -6);
    }

    [Gallery("EffectRoundedImage")]
    public static void Rounded(GalleryStage stage)
    {
        Deck(stage);
        stage.Host.Assets ??= new Engine.Assets.FolderAssetSource(Theme.DefaultContentRoot);
        // A passenger's square portrait, so the cut corners show against the wall.
        var node = Kit.Into(stage.Root, Kit.Piece("Picture", 420, 420));
        var image = node.Add<SimpleRoundedImage>();
        image.Sprite = SpriteUtil.GetMeetingProfileSpriteByPlayerNum(3, true);
        image.Radius = 84;
        image.TriangleNum = 12;
    }

    [Gallery("EffectBloom")]
    public static void Glow(GalleryStage stage)
    {
        Title(stage, "Marrowfen");
        stage.Host.Scenes.FindNode("GalleryCamera")?.Add<Bloom>().luminanceThreshold = 0.4f;
    }

    [Gallery("EffectSupersampling")]
    public static void Supersampling(GalleryStage stage)
    {
        Title(stage, "Marrowfen");
        var lines = Kit.Into(stage.Root, Kit.Piece("Lines", 800, 300)).At(0, -220);
        for (var i = 0; i < 6; i++)
        {
            var line = Kit.Into(lines, Kit.Piece("Line", 760, 3)).At(0, i * 40 - 100);
            line.LocalEulerAngles = new(0, 0, 3 + i * 2);
            line.Add<Image>().Color = new Color(1, 0.96f, 0.9f, 1);
        }
        // The picture stands in for the screen, which the helper camera draws the supersampled picture onto.
        if (stage.Host.Scenes.FindNode("GalleryCamera")?.Get<Camera>() is not { } eye)
            return;
        // The target is handed over before it is cleared; in the other order ScreenTarget would
        // receive null and the picture's texture would be lost.
        SceneRenderer.For(stage.Host).ScreenTarget = eye.Target;
        eye.Target = null;
        eye.Node.Add<Antialiasing>();
    }

    private static Node Title(GalleryStage stage, string text)
    {
        Deck(stage);
        var node = Kit.Into(stage.Root, Kit.Label("Title", text, "title", "Ivory", width: 1400));
        var label = node.Get<Label>()!;
        label.FontSize = 150;
        node.R().SizeDelta = new(1400, 240);
        label.Alignment = TextAnchor.MiddleCenter;
        return node;
    }

    private static void Deck(GalleryStage stage) =>
        Brimlet.UI.PageSurface.Relayout(Kit.Into(stage.Root, Kit.Screen("Deck", wall: true)));

    /// <summary>
    /// Mixes without clamping t, and alpha is 1 whatever a and b hold. Red from 0.18 to 0.95 at t =
    /// 0.5 gives 0.565.
    /// </summary>
    private static Color Blend(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);
}
