/*
 * Builds the kit's controls and small display pieces, from player rows, tabs and sliders to toasts
 * and icons. A method makes its root with Piece, hangs parts under it through Into, dresses them
 * with Sliced or Simple, and returns the root for the caller to anchor. Where a control has
 * behaviour, an engine widget is added to the root and handed references to the parts, so those
 * parts must exist first. Sizes, colours and sprites are read from the current theme while
 * building, and nothing here restyles a finished node. No state is kept between calls.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// Chooses the look of a Kit.Row. The states exclude each other, so a dead player's row cannot also
/// carry the selected outline; a value outside the three falls to the normal sprite.
/// </summary>
public enum RowState
{
    Normal = 0,
    Selected = 1,
    Dead = 2,
}

public static partial class Kit
{
    /// <summary>
    /// A player row: seat badge, portrait slot ("Head"), name ("Name") and a trailing slot ("Tail") for a
    /// badge or a voice meter. A selected row has a lagoon outline; a dead one is dimmed and crossed.
    /// </summary>
    public static Node Row(
        string name,
        int seat,
        string text,
        RowState state = RowState.Normal,
        Color? seatColour = null,
        Node? head = null,
        Node? tail = null,
        float width = 890
    )
    {
        var node = Piece(name, width, T.Size("rowHeight"));
        Sliced(
            node,
            state switch
            {
                RowState.Selected => "row_selected",
                RowState.Dead => "row_dead",
                _ => "row_normal",
            }
        );
        // The face stops 8 units above the row's bottom edge, so whatever is centred on it sits 4
        // units above the row's own middle. Parts go into the face, not the row, to share that
        // shift.
        var face = Into(node, Piece("Face", 0, 0)).Stretch(0, 8, 0, 0);
        // With both anchor points equal, Anchor moves the pivot there too, so the x given to At is
        // the badge's left edge.
        Into(face, SeatBadge("Seat", seat, seatColour ?? T.Colour("Lagoon")))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(24, 0);
        // The face is rowHeight - 8 tall and the slot rowHeight - 28, which leaves 10 units above
        // and below the portrait.
        var headSize = T.Size("rowHeight") - 28;
        var headSlot = Into(face, Piece("Head", headSize, headSize))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(96, 0);
        Sliced(headSlot, "chip").Color = T.Colour("Ivory");
        // Stretch replaces the portrait's own size with the slot's, so a caller may pass a piece
        // of size 0 by 0.
        if (head is not null)
            Into(headSlot, head).Stretch();
        // Starts 24 units past the slot's right edge (96 + headSize + 24). At the default width of
        // 890 the label is 470 wide. It overflows instead of wrapping, so a long name stays on one
        // line and can run towards the tail.
        Into(face, Label("Name", text, "heading", "TextOnDark", TextAnchor.MiddleLeft, width - 420))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(120 + headSize, 0);
        // The tail keeps its own size and is held by its right edge, 28 units inside the face, so
        // a wider one grows towards the name.
        if (tail is not null)
            Into(face, tail).Anchor(1, 0.5f, 1, 0.5f).Pivot(1, 0.5f).At(-28, 0);
        if (state == RowState.Dead)
        {
            // The group sits on the row's root, so one alpha dims the frame, portrait, name and
            // tail together.
            node.Add<UIGroup>().Alpha = T.TintValue("dimmedAlpha");
            // Added after the portrait, so it is the later sibling and draws over it; Piece leaves
            // it centred in the slot.
            Into(headSlot, Icon("close", "Coral", headSize * 0.7f));
        }
        return node;
    }

    /// <summary>A round seat number in the seat's colour; the number is text, so colour is never alone.</summary>
    public static Node SeatBadge(string name, int seat, Color colour)
    {
        var size = T.Size("seatBadge");
        var node = Piece(name, size, size);
        Simple(node, "seat_badge").Color = colour;
        // The invariant culture keeps the number's form the same whatever the machine's regional
        // settings.
        Into(
            node,
            Label(
                "Text",
                seat.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "number",
                "Ivory",
                width: size
            )
        );
        return node;
    }

    /// <summary>A pill with a short word ("Voted", "Host").</summary>
    public static Node Badge(string name, string text, Tone tone = Tone.Main, float width = 140)
    {
        var node = Piece(name, width, T.Size("pillHeight"));
        Sliced(node, $"pill_{ToneName(tone)}");
        // Leaves 12 units free on each side of the caption. The pill's width comes from the caller
        // and does not follow the text.
        Into(node, Label("Text", text, "badge", TextColour(tone), width: width - 24));
        return node;
    }

    /// <summary>Tabs in a row; exactly one is on. Each tab is a toggle named as given, with a "Text" caption.</summary>
    public static Node Tabs(
        string name,
        IReadOnlyList<(string Name, string Text)> tabs,
        int selected = 0,
        float? tabWidth = null
    )
    {
        var w = tabWidth ?? T.Size("tabWidth");
        var h = T.Size("tabHeight");
        var pieces = new List<Node>();
        var group = default(RadioGroup);
        // Starts with no size and takes the strip's once the tabs are laid out. It is made first
        // because the toggles need the group it carries.
        var root = Piece(name, 0, 0);
        group = root.Add<RadioGroup>();
        for (var i = 0; i < tabs.Count; i++)
        {
            var tab = Piece(tabs[i].Name, w, h);
            // A tab holds two complete faces, each with its own "Text" caption, and the toggle
            // shows one of them. A caption changed later must be changed in both.
            var off = Into(tab, Piece("Off", 0, 0)).Stretch();
            var image = Sliced(off, "tab_normal");
            Into(off, Label("Text", tabs[i].Text, "label", "TextMuted", width: w - 24));
            var on = Into(tab, Piece("On", 0, 0)).Stretch();
            Sliced(on, "tab_selected");
            Into(on, Label("Text", tabs[i].Text, "label", "TextOnBright", width: w - 24));
            var toggle = tab.Add<Engine.UI.Widgets.Toggle>();
            toggle.OnShows = on;
            toggle.OffShows = off;
            // The hover sprite is swapped on the off face's image, which is hidden while the tab
            // is on, so a selected tab shows no hover.
            toggle.TargetGraphic = image;
            toggle.Transition = Transition.SpriteSwap;
            toggle.Sprites = new StateSprites(T.Sprite("tab_hover"), null, null);
            // Sets the starting state without raising a change event, before the toggle joins the
            // group. An index outside the list matches no tab, so none is switched on here.
            toggle.SetIsOnWithoutNotify(i == selected);
            toggle.Group = group;
            pieces.Add(tab);
        }
        var across = Across("Strip", pieces, spacing: 8);
        // The strip's size comes from its tabs: three of width w with gaps of 8 make 3w + 16.
        // Copying it to the root lets a caller anchor the tabs by their real edges.
        root.R().SizeDelta = across.R().SizeDelta;
        Into(root, across);
        return root;
    }

    /// <summary>A horizontal slider: track, lagoon fill and a steel knob ("Handle").</summary>
    public static Node Slider(string name, float value = 0.5f, float? width = null)
    {
        var w = width ?? T.Size("sliderWidth");
        var knob = T.Size("sliderKnob");
        var node = Piece(name, w, knob);
        // The anchors span the parent's width, so a width of 0 here means exactly as wide as the
        // slider.
        var track = Into(node, Piece("Track", 0, T.Size("sliderTrack"))).Anchor(0, 0.5f, 1, 0.5f);
        Sliced(track, "slider_track");
        var fill = Into(track, Piece("Fill", 0, 0)).Stretch();
        Sliced(fill, "slider_fill");
        var handle = Into(node, Piece("Handle", knob, knob)).Anchor(0, 0.5f, 0, 0.5f);
        Simple(handle, "slider_knob");
        // An image across the whole root gives the slider a surface that can be touched beside the
        // track as well as on it.
        var hit = node.Add<Image>();
        hit.Color = T.Colour("Blocker");
        var slider = node.Add<Engine.UI.Widgets.Slider>();
        slider.Transition = Transition.None;
        slider.Fill = fill;
        slider.Handle = handle;
        // Set last, when the widget already holds the fill and handle that show the value, and
        // without raising a change event.
        slider.SetValueWithoutNotify(value);
        return node;
    }

    /// <summary>An on/off switch: a lagoon track with the knob right when on, a dark one with it left when off.</summary>
    public static Node Toggle(string name, bool on = false)
    {
        var node = Piece(name, T.Size("toggleWidth"), T.Size("toggleHeight"));
        var knob = T.Size("toggleKnob");
        // Both positions are built as full faces, each with its own knob, and switching changes
        // which face is visible. The two knobs share a name, so find the face first when looking
        // for one.
        var offState = Into(node, Piece("Off", 0, 0)).Stretch();
        var image = Simple(offState, "toggle_off");
        Simple(
            Into(offState, Piece("Knob", knob, knob)).Anchor(0, 0.5f, 0, 0.5f).At(4 + knob / 2, 0),
            "toggle_knob"
        ).Color = T.Colour("Mist");
        var onState = Into(node, Piece("On", 0, 0)).Stretch();
        Simple(onState, "toggle_on");
        Simple(
            Into(onState, Piece("Knob", knob, knob)).Anchor(1, 0.5f, 1, 0.5f).At(-4 - knob / 2, 0),
            "toggle_knob"
        );
        var toggle = node.Add<Engine.UI.Widgets.Toggle>();
        toggle.TargetGraphic = image;
        toggle.OnShows = onState;
        toggle.OffShows = offState;
        toggle.SetIsOnWithoutNotify(on);
        return node;
    }

    /// <summary>A text box with a placeholder ("Placeholder"), the value ("Text") and a caret.</summary>
    public static Node TextField(
        string name,
        string placeholder = "",
        float width = 520,
        int characterLimit = 0
    )
    {
        var h = T.Size("fieldHeight");
        var pad = T.Size("fieldPadding");
        var node = Piece(name, width, h);
        var frame = Sliced(node, "field_normal");
        // Placeholder, value, caret and selection all live in this inset area, so they share one
        // left edge and the padding is applied just once.
        var area = Into(node, Piece("TextArea", 0, 0)).Stretch(pad, 0, pad, 0);
        var hint = Into(
                area,
                Label(
                    "Placeholder",
                    placeholder,
                    "body",
                    "TextMuted",
                    TextAnchor.MiddleLeft,
                    width - pad * 2
                )
            )
            .Stretch();
        var text = Into(
                area,
                Label("Text", "", "body", "TextOnDark", TextAnchor.MiddleLeft, width - pad * 2)
            )
            .Stretch();
        var caret = Into(area, Piece("Caret", 3, T.FontSize("body") * 1.25f))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f);
        caret.Add<Image>().Color = T.Colour("Lagoon");
        var selection = Into(area, Piece("Selection", 0, T.FontSize("body") * 1.25f))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f);
        selection.Add<Image>().Color = T.Colour("Lagoon").WithAlpha(0.35f);
        // First in the sibling order, so the tint draws behind the text and not over it.
        selection.SetAsFirstSibling();
        var field = node.Add<InputField>();
        field.Transition = Transition.SpriteSwap;
        field.TargetGraphic = frame;
        // The second slot is the one PressStates fills with a pressed sprite; here it holds the
        // focused frame.
        field.Sprites = new StateSprites(null, T.Sprite("field_focused"), null);
        field.TextLabel = text.Get<Label>();
        field.Placeholder = hint;
        field.Caret = caret;
        field.Selection = selection;
        field.CharacterLimit = characterLimit;
        // Caret and selection start hidden. Showing them is left to the field, which now holds
        // both nodes.
        caret.SetActive(false);
        selection.SetActive(false);
        return node;
    }

    /// <summary>
    /// A clipped, scrolling list: "Viewport" holds "Content", whose children stack from the top. A thin bar
    /// on the right shows where the view is.
    /// </summary>
    public static Node ScrollList(
        string name,
        float width,
        float height,
        IReadOnlyList<Node> items,
        float spacing = 16
    )
    {
        var node = Piece(name, width, height);
        var hit = node.Add<Image>();
        hit.Color = T.Colour("Blocker");
        var bar = T.Size("scrollBarWidth");
        // Gives up the bar's width plus a gap of 12 on the right, the same amount that is taken
        // off the content's width below.
        var viewport = Into(node, Piece("Viewport", 0, 0)).Stretch(0, 0, bar + 12, 0);
        viewport.Add<UIMask>().ShowGraphic = false;
        var content = Into(viewport, Stack("Content", items, spacing, width - bar - 12));
        content.Anchor(0, 1, 1, 1).Pivot(0, 1).At(0, 0);
        // The anchors now span the viewport, so SizeDelta.X is added to the viewport's width
        // instead of standing alone. The width Stack set would make the content twice as wide as
        // its view; 0 makes them equal. The height from Stack still holds, because both anchors
        // lie on the top edge.
        content.R().SizeDelta = new(0, content.R().SizeDelta.Y);
        var track = Into(node, Piece("Scrollbar", bar, 0)).Anchor(1, 0, 1, 1).Pivot(1, 0.5f);
        Sliced(track, "scroll_track");
        var handle = Into(track, Piece("Handle", 0, 0)).Stretch();
        Sliced(handle, "scroll_handle");
        var scroll = node.Add<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.VerticalBarHandle = handle;
        return node;
    }

    /// <summary>A dark pill with one line of text ("tipTxt") that grows with the text up to its limit.</summary>
    public static Node Toast(string text = "", string name = "Toast", string labelName = "tipTxt")
    {
        var node = Piece(name, 0, T.Size("toastHeight"));
        Sliced(node, "toast");
        var label = Into(
            node,
            Label(labelName, text, "body", "TextOnDark", width: T.Size("toastMaxWidth"))
        );
        var pad = T.Size("toastPadding");
        // Measured once, while building: a text set later keeps this width unless the caller works
        // it out again.
        var measured = label.Get<Label>()!.PreferredWidth;
        // With a padding of 30 and a maximum of 600, say, text measuring 300 gives a pill of 360,
        // and text measuring 700 gives 660 instead of 760.
        var width = Math.Min(measured + pad * 2, T.Size("toastMaxWidth") + pad * 2);
        node.R().SizeDelta = new(width, T.Size("toastHeight"));
        label.Stretch(pad, 0, pad, 0);
        return node;
    }

    /// <summary>A lagoon bar over a dark track; its "Fill" image is filled left to right.</summary>
    public static Node ProgressBar(string name, float amount = 0, float width = 384)
    {
        var node = Piece(name, width, T.Size("progressHeight"));
        Sliced(node, "progress_track");
        // The fill node spans the whole track at any progress; FillAmount decides how much of it
        // is drawn, so 0.44 shows 44 percent. Change progress there, not by resizing the node.
        var fill = Into(node, Piece("Fill", 0, 0)).Stretch();
        var image = Sliced(fill, "progress_fill");
        image.Kind = ImageKind.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = amount;
        image.SlicedFill = true;
        return node;
    }

    /// <summary>The move stick: a faint ring ("Bg") and a steel knob ("Knob").</summary>
    public static Node Joystick(string name = "Joystick")
    {
        var size = T.Size("joystickBase");
        var node = Piece(name, size, size);
        // Added before the knob, so the knob draws over the ring. Both are pictures only; no input
        // component is attached here.
        Simple(Into(node, Piece("Bg", 0, 0)).Stretch(), "joystick_base");
        var knob = T.Size("joystickKnob");
        Simple(Into(node, Piece("Knob", knob, knob)), "joystick_knob");
        return node;
    }

    /// <summary>Eight fading dots ("Img_Loading") that a page turns in 45° steps.</summary>
    public static Node Spinner(string name = "Img_Loading")
    {
        var size = T.Size("spinner");
        var node = Piece(name, size, size);
        Simple(node, "spinner");
        return node;
    }

    /// <summary>One of the kit's icons, tinted.</summary>
    public static Node Icon(
        string icon,
        string colour = "Ivory",
        float size = 64,
        string? name = null
    )
    {
        // Icons left unnamed share the name "Icon", so pass a name when a page has to find one
        // among several.
        var node = Piece(name ?? "Icon", size, size);
        var image = Simple(node, $"icon_{icon}");
        image.Color = T.Colour(colour);
        image.PreserveAspect = true;
        // Lets a touch pass through to the button or control the icon lies on.
        image.RaycastTarget = false;
        return node;
    }
}
