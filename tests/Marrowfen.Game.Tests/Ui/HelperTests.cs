/*
 * Tries out the small UI and scene helpers one by one on a host supplied by PageFixture. Most
 * tests build a node, add the helper, step the host if the helper works per frame, and read back
 * the node's state. Some helpers take their input from static settings such as SafeArea.Override,
 * and the tests put these back so that they do not carry over. The input test goes the longer way,
 * from a pointer press through the raycasters to the registered callback.
 */
using System.Numerics;
using Brimlet;
using Brimlet.UI;
using LibOwner.UIFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Physics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Game.Tests.Ui;

[Collection(nameof(LanguageCollection))]
public sealed class HelperTests : IDisposable
{
    private readonly PageFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Colour_tags_carry_six_hex_digits_without_alpha()
    {
        // Half-transparent red still gives FF0000. The overload for text puts the given string in
        // as it is, including its hash sign.
        Assert.Equal(
            "<color=FF0000>hi</color>",
            ColorTextUtil.GetColorRichText("hi", new Color(1, 0, 0, 0.5f))
        );
        Assert.Equal("<color=#abc>hi</color>", ColorTextUtil.GetColorRichText("hi", "#abc"));
    }

    [Fact]
    public void Screen_helpers_act_on_what_the_platform_gives_and_meters_read_the_rate()
    {
        // The desktop's safe area is the whole screen; a narrower one from the platform pulls the panel in.
        var screen = _ui.Host.UI.ScreenSize;
        var panel = new Node("panel").Add<SafeArea>();
        Assert.Equal((Vector2.Zero, Vector2.One), (panel.Panel!.AnchorMin, panel.Panel.AnchorMax));
        // Starting at a tenth of the width and covering eight tenths, the area should give anchors
        // of 0.1 and 0.9.
        SafeArea.Override = new RectF(screen.X * 0.1f, 0, screen.X * 0.8f, screen.Y);
        try
        {
            _ui.Host.Step();
            Assert.Equal(0.1f, panel.Panel.AnchorMin.X, 3);
            Assert.Equal(0.9f, panel.Panel.AnchorMax.X, 3);
        }
        finally
        {
            SafeArea.Override = null;
        }

        // A back button moves only above a bottom cut-out.
        var canvas = new Node("canvas").Add<Canvas>();
        var back = Marrowfen.Kit.Into(canvas.Node, Marrowfen.Kit.Piece("back", 88, 88)).At(0, 10);
        back.Add<BackButtonSafeArea>();
        _ui.Host.Step();
        Assert.Equal(10, back.R().AnchoredPosition.Y);
        // The inset is static, so a second button is made after it is set, and the finally block
        // returns it to 0.
        BackButtonSafeArea.BottomInset = 40;
        try
        {
            var raised = Marrowfen
                .Kit.Into(canvas.Node, Marrowfen.Kit.Piece("raised", 88, 88))
                .At(0, 10);
            raised.Add<BackButtonSafeArea>();
            _ui.Host.Step();
            // Half the button's 88 units, scaled by canvas units per screen pixel, plus the inset
            // of 40. At a scale of 1 this is -(44 + 40) = -84.
            var expected = -(canvas.Size.Y / screen.Y * 88 * 0.5f + 40);
            Assert.Equal(expected, raised.R().AnchoredPosition.Y, 3);
        }
        finally
        {
            BackButtonSafeArea.BottomInset = 0;
        }

        // A world name label turns about the vertical axis only, to look where the camera looks.
        var eye = new Node("eye");
        // The eye is tilted by 30 degrees as well as turned by 90, so that a label copying the
        // whole rotation would fail the check on X.
        eye.LocalEulerAngles = new(30, 90, 0);
        UINameDisplay.MainCamera = eye;
        var name = new Node("name").Add<UINameDisplay>();
        _ui.Host.Step();
        Assert.Equal(90, name.Node.EulerAngles.Y, 1);
        Assert.Equal(0, name.Node.EulerAngles.X, 1);
        UINameDisplay.MainCamera = null;

        // The test helper asks for 60 frames; the green meter reads the real rate with two decimals.
        _ui.Host.TargetFrameRate = 30;
        new Node("helper").Add<TestHelper>();
        var meter = new Node("meter").Add<FPS>();
        meter.isShowScreenSize = true;
        // Forty frames of 0.02 seconds make 0.8 seconds, enough for the meter to have taken a
        // reading.
        for (var i = 0; i < 40; i++)
            _ui.Host.RunFrame(0.02f);
        Assert.Equal(60, _ui.Host.TargetFrameRate);
        var reading = meter.Node.Get<Label>()!.Text;
        Assert.Matches(@"^FPS:\d+\.\d\d    ScreenSize: \d+\*\d+$", reading);
        // The first eight characters are exactly the length of an untouched FPS:0.00.
        Assert.NotEqual("FPS:0.00", reading[..8]);
    }

    /// <summary>
    /// A null expectation stands for a cut whose exact place depends on the font; there the test
    /// checks the ending and the width. At a width of 1 no letter fits, and the ellipsis alone is
    /// left even though it is wider than the limit.
    /// </summary>
    [Theory]
    [InlineData("Cabin", 10000, "Cabin")]
    [InlineData("The lounge piano needs tuning tonight", 200, null)]
    [InlineData("The lounge piano", 1, "...")]
    public void A_long_name_is_cut_to_its_width_with_an_ellipsis(
        string name,
        int maxWidth,
        string? expected
    )
    {
        var label = new Node("name").Add<Label>();
        label.FontSize = 30;
        label.Text = name;
        var cut = label.Node.Add<TextCut>();
        cut.text = label;
        cut.maxWidth = maxWidth;
        _ui.Host.Step();

        if (expected is not null)
            Assert.Equal(expected, label.Text);
        else
        {
            Assert.EndsWith("...", label.Text);
            Assert.True(TextCut.GetTextLeng(label, "") <= maxWidth);
        }
    }

    [Fact]
    public void A_click_tells_the_object_first_and_the_name_last()
    {
        var node = new Node("GuideTarget");
        var trigger = UIEventTrigger.Get(node);
        var order = new List<string>();
        // The callbacks are assigned in a different order from the expected one, so the result
        // shows the trigger's own order.
        trigger.onClickWithName = n => order.Add("name " + n);
        trigger.onClickWithObject = n => order.Add("object");
        trigger.onClick = () => order.Add("click");
        trigger.OnClick(new PointerEvent());
        Assert.Equal(["object", "click", "name GuideTarget"], order);
        Assert.True(UIEventTrigger.HasExistOn(node));
    }

    [Fact]
    public void A_tap_on_a_hooked_scene_object_reaches_its_click_entry_until_it_is_removed()
    {
        new Node("Main Camera").Add<Camera>();
        // Placed straight ahead of the default camera, so a tap at the centre of the screen meets
        // it. No collider is added here; the hook has to supply one.
        var locker = new Node("locker") { Position = new(0, 0, 6) };
        var taps = 0;
        var entry = EventUtil.Instance.AddClickEvent(locker, _ => taps++);
        Assert.Same(locker.Get<BoxCollider>(), locker.Get<Collider>());
        Assert.Same(EventUtil.Instance.Node, EventUtil.Instance.physicsRaycaster.Node);
        var root = UIRoot.Instance;
        Assert.Same(root.root.Get<GraphicRaycaster>(), EventUtil.Instance.graphicRaycaster);
        Assert.Same(UIRoot.graphicRaycaster, EventUtil.Instance.graphicRaycaster);

        var centre = _ui.Host.UI.ScreenSize / 2;
        // Press and release go into separate frames, so each is processed as its own input step.
        void Tap()
        {
            _ui.Host.Input.PointerButton(PointerButton.Left, true, centre.X, centre.Y);
            _ui.Host.Step();
            _ui.Host.Input.PointerButton(PointerButton.Left, false, centre.X, centre.Y);
            _ui.Host.Step();
        }
        Tap();
        Assert.Equal(1, taps);

        // Removal needs the entry that AddClickEvent returned, which identifies this one callback
        // on the node.
        EventUtil.Instance.RemoveClickEvent(locker, entry);
        Tap();
        Assert.Equal(1, taps);
    }

    [Fact]
    public void The_root_replaces_an_event_system_the_scene_brought_with_its_own()
    {
        new Node("EventSystem").Add<EventDispatcher>();
        var root = UIRoot.Instance;
        // Inactive nodes are searched too, so a duplicate that was merely switched off would still
        // be found.
        var systems = _ui.Host.Scenes.FindComponents<EventDispatcher>(includeInactive: true);
        var system = Assert.Single(systems, d => d.Node.Name == "EventSystem");
        Assert.Same(root.root, system.Node.Parent);
        Assert.NotNull(system.Node.Get<PointerInputModule>());
    }

    [Fact]
    public void Bound_widgets_are_fetched_by_position_and_kind()
    {
        var tool = new Node("page").Add<ComponentAutoBindTool>();
        var label = tool.Node.Add<Label>();
        tool.m_BindComs.Add(label);
        Assert.Same(label, tool.GetBindComponent<Label>(0));
        // The framework appends the parameter name in brackets to this exception's message, so the
        // text is cut at the bracket before comparing.
        Assert.Equal(
            "索引无效",
            Assert
                .Throws<ArgumentOutOfRangeException>(() => tool.GetBindComponent<Label>(1))
                .Message.Split(" (")[0]
        );
        Assert.Equal(
            "类型无效",
            Assert.Throws<InvalidCastException>(() => tool.GetBindComponent<Image>(0)).Message
        );
    }

    [Fact]
    public void Resizing_keeps_the_pivot_and_a_zero_keeps_that_side()
    {
        var rect = new Node("box").Add<UIRect>();
        rect.SizeDelta = new(100, 40);
        RectTransformExtension.setSize(rect, 120, 0);
        Assert.Equal(new Vector2(120, 40), rect.Size);
        // The pivot is in the middle, so the 20 extra units are split: the left edge goes from -50
        // to -60 and the right from 50 to 60.
        Assert.Equal(new Vector2(-60, -20), rect.OffsetMin);
        Assert.Equal(new Vector2(60, 20), rect.OffsetMax);
    }

    [Fact]
    public void A_fade_moves_in_thirds_over_three_frames_then_lands_on_the_target()
    {
        var group = new Node("panel").Add<UIGroup>();
        group.Alpha = 0;
        var seen = new List<float>();
        // One frame runs first, so the frame time is already 0.1 when the fade starts.
        _ui.Host.RunFrame(0.1f);
        var fade = UIExtension.FadeToAlpha(group, 0.9f, 0.3f);
        group.Node.StartRoutine(Watch(fade, group, seen));
        for (var i = 0; i < 5; i++)
            _ui.Host.RunFrame(0.1f);
        // A rise of 0.9 over 0.3 seconds is 0.3 per frame of 0.1. The fourth value is the one
        // recorded after the fade has ended.
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f], seen.Select(a => MathF.Round(a, 3)).Take(4));
    }

    /// <summary>
    /// Wraps the fade and notes the alpha after each of its steps and once more at its end. It
    /// passes on what the fade yields, so the timing stays that of the fade itself.
    /// </summary>
    private static System.Collections.IEnumerator Watch(
        System.Collections.IEnumerator fade,
        UIGroup group,
        List<float> seen
    )
    {
        while (fade.MoveNext())
        {
            seen.Add(group.Alpha);
            yield return fade.Current;
        }
        seen.Add(group.Alpha);
    }
}
