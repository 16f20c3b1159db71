/*
 * Checks the Button widget on a WidgetStage, which places nodes and plays the pointer. MakeButton
 * builds a sprite-swapping button whose label sinks on a press, and the tests read its state from
 * the image's active sprite, the label's position and a click counter. The tint test builds its
 * own button, since it needs state colours and time for the fade. Each test disposes its own
 * stage, while the four sprites are static and shared.
 */
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Engine.Tests.UI.Widgets;

public sealed class ButtonTests
{
    private static readonly Sprite Normal = Picture("normal");
    private static readonly Sprite Hover = Picture("hover");
    private static readonly Sprite Pressed = Picture("pressed");
    private static readonly Sprite Disabled = Picture("disabled");

    [Fact]
    public void A_button_lights_up_under_the_pointer_sinks_when_pressed_and_clicks_on_release()
    {
        using var stage = new WidgetStage();
        var (button, image, label) = MakeButton(stage);
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        stage.MoveTo(0, 0);
        Assert.Equal(("hover", 0), (image.ActiveSprite!.Name, clicks));
        stage.Press();
        Assert.Equal("pressed", image.ActiveSprite!.Name);
        // PressedSink is 7, so the label sits 7 units lower while pressed and returns to 0 on
        // release.
        Assert.Equal(-7, label.Get<UIRect>()!.AnchoredPosition.Y);
        stage.Release();
        Assert.Equal(("hover", 1), (image.ActiveSprite!.Name, clicks));
        Assert.Equal(0, label.Get<UIRect>()!.AnchoredPosition.Y);
        stage.MoveTo(400, 0);
        Assert.Equal("normal", image.ActiveSprite!.Name);
    }

    [Fact]
    public void A_press_dragged_off_the_button_or_on_a_disabled_one_does_not_click()
    {
        using var stage = new WidgetStage();
        var (button, image, _) = MakeButton(stage);
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        // The button is 200 wide and centred on 0, so its edge is at x = 100 and the release at
        // 300 falls outside it.
        stage.Drag(0, 0, 300, 0);
        button.Interactable = false;
        Assert.Equal("disabled", image.ActiveSprite!.Name);
        stage.Tap(0, 0);

        Assert.Equal(0, clicks);
        Assert.Equal("disabled", image.ActiveSprite!.Name);
    }

    [Fact]
    public void Clicking_from_code_runs_every_listener_in_order_even_after_one_fails()
    {
        using var stage = new WidgetStage();
        var (button, _, _) = MakeButton(stage);
        var heard = new List<string>();
        button.Clicked.AddListener(() => heard.Add("sound"));
        button.Clicked.AddListener(() => throw new InvalidOperationException("broken page"));
        button.Clicked.AddListener(() => heard.Add("page"));

        // The second listener's exception must neither stop the third nor escape from Click, or
        // the test would end here.
        button.Click();

        Assert.Equal(["sound", "page"], heard);
    }

    [Fact]
    public void A_tint_button_fades_to_its_pressed_colour()
    {
        using var stage = new WidgetStage();
        var node = stage.Place("btn", 0, 0, 200, 100);
        var image = node.Add<Image>();
        image.Color = new Color(1, 0.5f, 0.5f);
        var button = node.Add<Button>();
        button.Colors = StateColors.Default with
        {
            Pressed = new Color(0.5f, 0.5f, 0.5f),
            FadeSeconds = 0.1f,
        };

        stage.MoveTo(0, 0);
        stage.Press();
        // Runs past the 0.1 s fade. The state colour multiplies the image's own: (1, 0.5, 0.5)
        // times 0.5 gives (0.5, 0.25, 0.25).
        stage.Host.RunFor(0.2f);

        Assert.Equal(new Color(0.5f, 0.25f, 0.25f), image.Color);
    }

    private static (Button, Image, Node) MakeButton(WidgetStage stage)
    {
        var node = stage.Place("btnStart", 0, 0, 200, 100);
        var image = node.Add<Image>();
        // The normal picture belongs to the image itself; StateSprites holds just the other three
        // states.
        image.Sprite = Normal;
        var label = new Node("Text", node);
        label.Add<UIRect>();
        var button = node.Add<Button>();
        button.Transition = Transition.SpriteSwap;
        button.Sprites = new StateSprites(Hover, Pressed, Disabled);
        button.SinkTarget = label;
        button.PressedSink = 7;
        return (button, image, label);
    }

    private static Sprite Picture(string name) => new(new Texture2D(4, 4), name: name);
}
