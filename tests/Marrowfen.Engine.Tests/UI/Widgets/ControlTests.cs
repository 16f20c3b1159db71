/*
 * Checks the Slider, ScrollView and InputField widgets by setting them from code and by playing
 * pointer and keyboard input through a WidgetStage. Each test attaches listeners that collect what
 * the widget reports, then compares that list with the widget's value and its nodes' layout. Stage
 * coordinates have their origin at the centre of the placed widget, with y upwards. MakeSlider
 * builds the slider with its fill and handle for two of the tests.
 */
using System.Numerics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Engine.Tests.UI.Widgets;

public sealed class ControlTests
{
    [Fact]
    public void A_slider_set_by_code_tells_its_listeners_and_moves_its_fill_and_a_press_picks_a_value()
    {
        using var stage = new WidgetStage();
        var (slider, fill, handle) = MakeSlider(stage);
        var heard = new List<float>();
        slider.Changed.AddListener(heard.Add);

        slider.Value = 0.25f;
        Assert.Equal([0.25f], heard);
        // The value is written into the anchors: at 0.25 the fill ends, and the handle starts, a
        // quarter of the way along.
        Assert.Equal(0.25f, fill.Get<UIRect>()!.AnchorMax.X);
        Assert.Equal(0.25f, handle.Get<UIRect>()!.AnchorMin.X);

        slider.SetValueWithoutNotify(0.5f);
        Assert.Single(heard);

        // The slider is 400 wide, so x = 100 gives (100 + 200) / 400 = 0.75. The drag to -300
        // below would give -0.25 and is held at 0.
        stage.Tap(100, 0);
        Assert.Equal(0.75f, slider.Value, 2);
        stage.Drag(-100, 0, -300, 0);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, heard[^1]);
    }

    [Fact]
    public void A_copied_slider_keeps_the_value_and_tells_its_own_listeners()
    {
        using var stage = new WidgetStage();
        var (slider, _, _) = MakeSlider(stage);
        slider.SetValueWithoutNotify(0.4f);
        var original = new List<float>();
        // Attached before the copy is made, so an empty list at the end shows that the copy did
        // not take this listener along.
        slider.Changed.AddListener(original.Add);

        var copy = Node.Clone(slider.Node, slider.Node.Parent, markAsClone: false).Get<Slider>()!;
        var heard = new List<float>();
        copy.Changed.AddListener(heard.Add);
        copy.Value = 0.9f;

        Assert.Equal([0.9f], heard);
        Assert.Empty(original);
        Assert.Equal(0.4f, slider.Value);
    }

    [Fact]
    public void A_list_opens_at_the_top_scrolls_by_drag_and_reports_the_drag()
    {
        using var stage = new WidgetStage();
        var view = stage.Place("List", 0, 0, 400, 400);
        // Fully transparent, but it gives the pointer something to hit.
        view.Add<UIBox>().Color = new(0, 0, 0, 0);
        view.Add<UIMask>();
        var content = new Node("Content", view);
        var rect = content.Add<UIRect>();
        rect.AnchorMin = new(0, 1);
        rect.AnchorMax = new(1, 1);
        rect.Pivot = new(0.5f, 1);
        rect.SizeDelta = new(0, 1000);
        rect.AnchoredPosition = Vector2.Zero;
        var scroll = view.Add<ScrollView>();
        scroll.Content = content;
        // Without inertia the content rests where the release leaves it, so the drag from -100 to
        // 50 moves it by 150.
        scroll.Inertia = false;
        var notices = new List<string>();
        scroll.DragBegan.AddListener(_ => notices.Add("began"));
        scroll.DragEnded.AddListener(_ => notices.Add("ended"));

        Assert.Equal(1, scroll.VerticalNormalizedPosition);
        stage.Drag(0, -100, 0, 50);
        Assert.Equal(["began", "ended"], notices);
        Assert.Equal(150, rect.AnchoredPosition.Y, 1);

        // 1 is the top and 0 the bottom. Content of 1000 in a view of 400 leaves 600 to scroll,
        // which is the offset expected here.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(600, rect.AnchoredPosition.Y, 1);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_text_field_takes_typing_paste_within_its_limit_and_shows_composition_without_keeping_it()
    {
        using var stage = new WidgetStage();
        var node = stage.Place("inpName", 0, 0, 400, 88);
        node.Add<Image>();
        var field = node.Add<InputField>();
        field.CharacterLimit = 8;
        var clipboard = new MemoryClipboard();
        clipboard.SetText("Sailor\nMoon");
        // The clipboard is a static property, so it serves all input fields, not just this one.
        InputField.Clipboard = clipboard;
        var changes = new List<string>();
        field.Changed.AddListener(changes.Add);

        stage.Tap(0, 0);
        Assert.True(field.IsFocused);
        stage.Type("Al");
        stage.Key(Key.LeftControl);
        stage.Key(Key.V);
        // The step must come while both keys are down, so that the field sees Ctrl+V. Two typed
        // letters leave room for six, and "Sailor" fills the limit of 8.
        stage.Host.Step();
        stage.Key(Key.V, down: false);
        stage.Key(Key.LeftControl, down: false);
        Assert.Equal("AlSailor", field.Text);

        stage.Host.Input.TextComposing("ふね", 2);
        stage.Host.Step();
        // The composed text shows after the kept text, even past the limit, but Text does not
        // change.
        Assert.Equal("AlSailorふね", field.Editing.DisplayText);
        Assert.Equal("AlSailor", field.Text);

        stage.Host.Input.TextComposing("", 0);
        stage.Host.Step();
        // Backspace held for a second keeps deleting after a short pause.
        stage.Key(Key.Backspace);
        stage.Host.RunFor(0.6f);
        stage.Key(Key.Backspace, down: false);
        stage.Host.Step();
        // Of 8 letters, 3 to 7 must be gone: more than the single deletion of one key press, yet
        // not the whole text.
        Assert.InRange(field.Text.Length, 1, 5);

        field.SetTextWithoutNotify("Quiet");
        Assert.Equal("Quiet", field.Text);
        Assert.Equal(["Al", "AlSailor"], changes[..2]);
        Assert.DoesNotContain("Quiet", changes);
    }

    private static (Slider, Node, Node) MakeSlider(WidgetStage stage)
    {
        var node = stage.Place("sldMusic", 0, 0, 400, 60);
        node.Add<UIBox>().Color = new(0, 0, 0, 0);
        var fill = new Node("Fill", node);
        fill.Add<UIRect>();
        var handle = new Node("Handle", node);
        handle.Add<UIRect>().SizeDelta = new(60, 60);
        var slider = node.Add<Slider>();
        slider.Fill = fill;
        slider.Handle = handle;
        return (slider, fill, handle);
    }
}
