using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>What a control means: Main is the page's own action, Crew is "yes" and the crew, Danger is
/// imposters and leaving, Neutral is everything else.</summary>
public enum Tone
{
    Main = 0,
    Crew = 1,
    Danger = 2,
    Neutral = 3,
}

/// <summary>
/// The widget kit. Each method builds one piece of the board, named as the page binds it, with sizes,
/// colours and pictures from the <see cref="Theme"/>. Pieces nest, so a layout reads like its picture:
/// <code>
/// Kit.Dialog(title: Kit.Label("Title"), close: "btnClose", body: Kit.Paragraph("Content"),
///            actions: [Kit.Button("btnExitGame", Tone.Danger), Kit.Button("btnRetry", Tone.Main)]);
/// </code>
/// A piece comes back unplaced (centred, natural size); the caller anchors it with the
/// <see cref="KitPlacement"/> helpers.
/// </summary>
public static partial class Kit
{
    private static Theme T => Theme.Current;

    // ---- text ----

    /// <summary>A one-line caption.</summary>
    public static Node Label(
        string name,
        string text = "",
        string font = "label",
        string colour = "TextOnDark",
        TextAnchor align = TextAnchor.MiddleCenter,
        float width = 400
    )
    {
        var node = Piece(name, width, T.FontSize(font) * 1.5f);
        var label = node.Add<Label>();
        label.Text = text;
        label.FontSize = T.FontSize(font);
        label.Bold = T.IsBold(font);
        label.Color = T.Colour(colour);
        label.Alignment = align;
        label.HorizontalOverflow = HorizontalOverflow.Overflow;
        return node;
    }

    /// <summary>Wrapped body text.</summary>
    public static Node Paragraph(
        string name,
        string text = "",
        float width = 760,
        float height = 200
    )
    {
        var node = Piece(name, width, height);
        var label = node.Add<Label>();
        label.Text = text;
        label.FontSize = T.FontSize("body");
        label.Color = T.Colour("TextOnDark");
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalOverflow.Wrap;
        label.LineSpacing = 1.15f;
        return node;
    }

    // ---- buttons ----

    /// <summary>A lipped button with a caption; the caption rides the face down when pressed.</summary>
    public static Node Button(
        string name,
        Tone tone = Tone.Main,
        string text = "",
        float? width = null
    )
    {
        var node = Piece(name, width ?? T.Size("buttonWidth"), T.Size("buttonHeight"));
        var sprite = $"button_{ToneName(tone)}";
        var image = Sliced(node, $"{sprite}_normal");
        var caption = Label(
            "Text",
            text,
            "button",
            TextColour(tone),
            width: (width ?? T.Size("buttonWidth")) - 40
        );
        Into(node, caption).Stretch(20, T.Size("buttonHeight") - T.Size("buttonFace"), 20, 0);
        var button = node.Add<Engine.UI.Widgets.Button>();
        PressStates(
            button,
            image,
            sprite,
            "button_disabled",
            caption,
            caption.Get<Label>(),
            TextColour(tone)
        );
        return node;
    }

    /// <summary>A small round button with an icon (close, back, settings, plus, minus …).</summary>
    public static Node IconButton(string name, string icon, Tone tone = Tone.Neutral)
    {
        var size = T.Size("roundSmall");
        var node = Piece(name, size, size + 8);
        var sprite = $"round_{ToneName(tone)}";
        var image = Simple(node, $"{sprite}_normal");
        var glyph = Icon(
            icon,
            tone == Tone.Main || tone == Tone.Crew ? "TextOnBright" : "Ivory",
            52
        );
        Into(node, glyph).At(0, 4);
        var button = node.Add<Engine.UI.Widgets.Button>();
        PressStates(
            button,
            image,
            sprite,
            "round_disabled",
            glyph,
            glyph.Get<Image>(),
            tone == Tone.Main || tone == Tone.Crew ? "TextOnBright" : "Ivory"
        );
        return node;
    }

    /// <summary>A large round action button (Use, Report …): an icon over its caption.</summary>
    public static Node RoundAction(
        string name,
        string icon,
        string text = "",
        Tone tone = Tone.Crew,
        float? size = null
    )
    {
        var full = T.Size("roundAction");
        var s = size ?? full;
        var node = Piece(name, s, s * 228 / 216f);
        var sprite = $"action_{ToneName(tone)}";
        var image = Simple(node, $"{sprite}_normal");
        var face = Into(node, Piece("Face", s, s)).Anchor(0.5f, 1, 0.5f, 1).Pivot(0.5f, 1).At(0, 0);
        var colour = tone == Tone.Neutral ? "Mist" : "TextOnBright";
        Into(face, Icon(icon, colour, s * 0.42f)).At(0, s * 0.1f);
        // The caption sits as high as the icon allows, where the circle is widest below it.
        Into(face, Label("Text", text, "number", colour, width: s * 0.88f)).At(0, -s * 0.24f);
        var button = node.Add<Engine.UI.Widgets.Button>();
        PressStates(button, image, sprite, "action_disabled", face);
        return node;
    }

    // ---- frames ----

    /// <summary>
    /// A centred dialog: a dim backdrop that blocks touches, a framed panel with a brass title plate, a round
    /// close button on its corner, the body, and a row of actions along the bottom.
    /// </summary>
    public static Node Dialog(
        Node? title = null,
        string? close = null,
        Node? body = null,
        IReadOnlyList<Node>? actions = null,
        float? width = null,
        float? height = null,
        string name = "Dialog",
        bool dim = true
    )
    {
        var root = Screen(name, dim: dim);
        var w = width ?? T.Size("dialogWidth");
        var h = height ?? T.Size("dialogHeight");
        var frame = Into(root, Piece("Frame", w, h)).At(0, -20);
        Padded(frame, "frame");
        if (title is not null)
        {
            var plateWidth = MathF.Max(T.Size("titlePlateMinWidth"), w * 0.47f);
            var plate = Into(frame, Piece("TitlePlate", plateWidth, T.Size("titlePlateHeight")))
                .Anchor(0.5f, 1, 0.5f, 1)
                .Pivot(0.5f, 0.5f)
                .At(0, -4);
            Sliced(plate, "title_plate");
            Style(title, "title", "TextOnBright");
            Into(plate, title).Stretch(24, 8, 24, 0);
        }
        if (close is not null)
            Into(frame, IconButton(close, "close", Tone.Danger)).Anchor(1, 1, 1, 1).At(-14, -10);
        var hasActions = actions is { Count: > 0 };
        if (body is not null)
            Into(frame, body).Stretch(56, hasActions ? 170 : 56, 56, title is null ? 56 : 72);
        if (hasActions)
            Into(frame, Across("Actions", actions!, spacing: 40))
                .Anchor(0.5f, 0, 0.5f, 0)
                .Pivot(0.5f, 0)
                .At(0, 48);
        return root;
    }

    /// <summary>A dark card for side panels (the task list).</summary>
    public static Node Panel(string name, float width, float height, params Node[] children)
    {
        var node = Piece(name, width, height);
        Sliced(node, "card");
        foreach (var child in children)
            Into(node, child);
        return node;
    }

    /// <summary>A recessed well inside a frame, for a mini-game's board.</summary>
    public static Node Well(string name, float width, float height)
    {
        var node = Piece(name, width, height);
        Sliced(node, "well");
        return node;
    }

    /// <summary>A full-canvas page root with its own backdrop; the teak wall, a dim, or nothing.</summary>
    public static Node Screen(string name, bool dim = false, bool wall = false)
    {
        var root = Piece(name, 0, 0).Stretch();
        if (wall)
            Simple(Into(root, Piece("Backdrop", 0, 0)).Stretch(), "backdrop");
        var blocker = root.Add<Image>();
        blocker.Color = dim ? T.Colour("Dim") : T.Colour("Blocker");
        blocker.RaycastTarget = true;
        return root;
    }

    /// <summary>Children side by side, centred, with the theme's gap or the given spacing.</summary>
    public static Node Across(string name, IReadOnlyList<Node> children, float? spacing = null)
    {
        var node = Piece(name, 0, 0);
        var gap = spacing ?? T.Gap;
        var width = children.Sum(c => c.R().SizeDelta.X) + gap * Math.Max(0, children.Count - 1);
        var height = children.Count == 0 ? 0 : children.Max(c => c.R().SizeDelta.Y);
        node.R().SizeDelta = new(width, height);
        var x = -width / 2;
        foreach (var child in children)
        {
            var w = child.R().SizeDelta.X;
            Into(node, child).At(x + w / 2, 0);
            x += w + gap;
        }
        return node;
    }

    /// <summary>Children stacked downwards from the top, left-aligned.</summary>
    public static Node Stack(
        string name,
        IReadOnlyList<Node> children,
        float? spacing = null,
        float width = 0
    )
    {
        var gap = spacing ?? T.Gap / 2;
        var height = children.Sum(c => c.R().SizeDelta.Y) + gap * Math.Max(0, children.Count - 1);
        var node = Piece(name, width, height);
        var y = 0f;
        foreach (var child in children)
        {
            var h = child.R().SizeDelta.Y;
            Into(node, child).Anchor(0, 1, 0, 1).Pivot(0, 1).At(0, -y);
            y += h + gap;
        }
        return node;
    }
}
