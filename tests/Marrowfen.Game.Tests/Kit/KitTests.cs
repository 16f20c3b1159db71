/*
 * Builds widgets with the kit's factory methods on a headless engine and checks what a player
 * would see or touch: pictures, taps, sizes, toast width and the place of the caret. The
 * constructor loads a scene whose canvas the widgets hang on, and since xUnit makes a new instance
 * for each test, no test sees another's widgets. Show attaches a widget and steps the engine
 * before anything is measured. Centre turns a laid-out node into a window point, and Tap sends
 * that point through the engine's input.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Game.Tests.Kit;

public sealed class KitTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless, new EngineOptions { Seed = 1 });
    /// <summary>
    /// Set by the scene's build callback rather than by the constructor's own code, so it stays
    /// null until the load has run that callback.
    /// </summary>
    private Node _canvas = null!;

    public KitTests()
    {
        _host.Scenes.Register("Kit", _ => _canvas = new Node("Canvas").Add<Canvas>().Node);
        _host.Scenes.Load("Kit");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_kit_picture_named_in_the_theme_is_built_and_loads()
    {
        var theme = Theme.Current;
        // Collects the names that give no picture instead of stopping at the first, so a failure
        // lists them together.
        var missing = theme.SpriteNames.Where(n => theme.Sprite(n) is null).ToList();
        Assert.Empty(missing);
        // Without this a theme that names no pictures at all would pass the check above.
        Assert.NotEmpty(theme.SpriteNames);
    }

    [Fact]
    public void The_alert_dialog_carries_the_names_its_page_binds_and_its_close_button_takes_a_tap()
    {
        var dialog = Show(
            Marrowfen.Kit.Dialog(
                title: Marrowfen.Kit.Label("Title", "Could not join"),
                close: "btnClose",
                body: Marrowfen.Kit.Paragraph("Content", "The room is full."),
                actions:
                [
                    Marrowfen.Kit.Button("btnExitGame", Tone.Danger, "Exit game"),
                    Marrowfen.Kit.Button("btnRetry", Tone.Main, "Retry"),
                ]
            )
        );
        foreach (var name in new[] { "Title", "Content", "btnClose", "btnExitGame", "btnRetry" })
            Assert.NotNull(dialog.FindDescendant(name));

        var closes = 0;
        var close = dialog.FindDescendant("btnClose")!;
        close.Get<Button>()!.Clicked.AddListener(() => closes++);
        Tap(Centre(close));
        Assert.Equal(1, closes);

        var retry = dialog.FindDescendant("btnRetry")!;
        var retries = 0;
        retry.Get<Button>()!.Clicked.AddListener(() => retries++);
        Tap(Centre(retry));
        // The pair also shows that the second tap did not land on the close button: closes stays
        // at 1 while retries goes from 0 to 1.
        Assert.Equal((1, 1), (closes, retries));
    }

    [Fact]
    public void Pieces_meet_the_touch_and_text_size_rules_of_the_look()
    {
        var sheet = Show(Marrowfen.Kit.Screen("Sheet"));
        Node[] pieces =
        [
            Marrowfen.Kit.Button("btnStart", Tone.Main, "Start"),
            Marrowfen.Kit.IconButton("btnBack", "back"),
            Marrowfen.Kit.RoundAction("btnUse", "settings", "Use"),
            Marrowfen.Kit.Toggle("tglVoice"),
            Marrowfen.Kit.Slider("sldMusic"),
            Marrowfen.Kit.TextField("inpName", "Your name"),
            Marrowfen.Kit.Row("Seat1", 1, "Seat one"),
            Marrowfen.Kit.Tabs("Tabs", [("tabA", "Sound"), ("tabB", "Voice")]),
            Marrowfen.Kit.Badge("Voted", "Voted"),
            Marrowfen.Kit.Toast("Only the room owner can do that"),
        ];
        foreach (var piece in pieces)
            Marrowfen.Kit.Into(sheet, piece);

        var theme = Theme.Current;
        // Inactive children are included, so a part that starts hidden is held to the same rule.
        foreach (var selectable in sheet.GetAllInChildren<Selectable>(includeInactive: true))
        {
            var size = selectable.Node.Get<UIRect>()!.Size;
            // The shorter side decides, so a wide but low button fails. Slider and Toggle pass at
            // any size.
            Assert.True(
                MathF.Min(size.X, size.Y) >= theme.TouchTarget || selectable is Slider or Toggle,
                $"{selectable.Node.Name} is {size}"
            );
        }
        foreach (var label in sheet.GetAllInChildren<Label>(includeInactive: true))
            Assert.True(
                label.FontSize >= theme.MinFontSize,
                $"{label.Node.Name} at {label.FontSize}"
            );
    }

    [Fact]
    public void A_toast_grows_with_its_text_but_not_past_its_limit()
    {
        var theme = Theme.Current;
        var shortToast = Show(Marrowfen.Kit.Toast("Saved"));
        var longToast = Show(Marrowfen.Kit.Toast(new string('W', 200)));
        // The limit in the theme is for the text alone, so the padding of both sides is added to
        // get the width of the whole toast.
        var limit = theme.Size("toastMaxWidth") + theme.Size("toastPadding") * 2;

        var small = shortToast.Get<UIRect>()!.Size.X;
        var large = longToast.Get<UIRect>()!.Size.X;
        Assert.InRange(small, theme.Size("toastPadding") * 2, limit / 2);
        // Two hundred wide letters cannot fit on one line within the limit, so the toast must
        // stand exactly at it, compared to one decimal place.
        Assert.Equal(limit, large, 1);
        Assert.NotNull(longToast.FindDescendant("tipTxt"));
    }

    [Fact]
    public void The_caret_of_a_text_field_stands_after_the_typed_text_inside_the_field()
    {
        var field = Show(Marrowfen.Kit.TextField("inputName", width: 520));
        var text = field.FindDescendant("Text")!;
        var caret = field.FindDescendant("Caret")!;
        // The tap has to come before the text, so that the field has the focus when the letters
        // arrive.
        Tap(Centre(field));
        _host.Input.TextEntered("Mira");
        _host.Step();

        Span<Vector3> box = stackalloc Vector3[4];
        field.Get<UIRect>()!.GetWorldCorners(box);
        Span<Vector3> at = stackalloc Vector3[4];
        caret.Get<UIRect>()!.GetWorldCorners(at);
        var label = text.Get<Label>()!;
        // CaretX answers in the label's own space, and TransformPoint brings it into the world
        // space of the corners. Index 0 is before the first letter and index 4 is after the last
        // of the four letters in "Mira".
        var start = text.TransformPoint(new Vector3(label.CaretX(0), 0, 0)).X;
        var end = text.TransformPoint(new Vector3(label.CaretX(4), 0, 0)).X;
        Assert.InRange(at[0].X, box[0].X, box[2].X);
        Assert.Equal(end, at[0].X, 1);
        // Guards the check above: if the label had measured nothing, start and end would be equal
        // and a caret that never moved would pass.
        Assert.True(end > start + 20, $"the text runs from {start} to {end}");
    }

    /// <summary>
    /// The step after attaching lets the layout run, so a caller can read sizes and corners as soon
    /// as this returns.
    /// </summary>
    private Node Show(Node piece)
    {
        Marrowfen.Kit.Into(_canvas, piece);
        _host.Step();
        return piece;
    }

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, so their mean is the middle of the node. The node
    /// must have been laid out by a step first.
    /// </summary>
    private Vector2 Centre(Node node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        node.Get<UIRect>()!.GetWorldCorners(corners);
        var canvas = _canvas.Get<Canvas>()!;
        return canvas.WorldToScreen((corners[0] + corners[2]) / 2);
    }

    /// <summary>
    /// The move, the press and the release each get a step of their own, so the widgets see them in
    /// separate frames as they would a real click.
    /// </summary>
    private void Tap(Vector2 window)
    {
        _host.Input.PointerMoved(window.X, window.Y);
        _host.Step();
        _host.Input.PointerButton(PointerButton.Left, true, window.X, window.Y);
        _host.Step();
        _host.Input.PointerButton(PointerButton.Left, false, window.X, window.Y);
        _host.Step();
    }
}
