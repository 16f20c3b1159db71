/*
 * Tests the in-match controls: the map buttons, the stick panel's modes, taps on the world or on
 * widgets, extended button areas, and the clip event that ends a strike. The constructor hooks two
 * map events into a list, clears the room data and makes seat 1 the local player; Dispose undoes
 * this, because the event and room managers are static and outlive a test. Tests that need a
 * screen build a 2048 by 946 canvas, and Click drives the pointer through the host's input.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests.World;

public sealed class HudTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);
    private readonly List<(string Map, MainMapType Type)> _opened = [];
    /// <summary>
    /// Kept in fields because RemoveListener in Dispose needs the same delegates that were added.
    /// </summary>
    private readonly Action<MainMapType> _onMap;
    private readonly Action<MainMapType> _onThermal;

    public HudTests()
    {
        _onMap = type => _opened.Add(("map", type));
        _onThermal = type => _opened.Add(("thermal", type));
        EventManager.AddListener(GameEvent.ShowMainMapPanel, _onMap);
        EventManager.AddListener(GameEvent.ShowThemalImagingPanel, _onThermal);
        RoomMgr.Instance.ResetRoomData();
        GameStateManager.Instance.SetPlayerNum(1);
    }

    public void Dispose()
    {
        EventManager.RemoveListener(GameEvent.ShowMainMapPanel, _onMap);
        EventManager.RemoveListener(GameEvent.ShowThemalImagingPanel, _onThermal);
        RoomMgr.Instance.ResetRoomData();
        GameStateManager.Instance.ClearAllDatas();
        _host.Dispose();
    }

    [Fact]
    public void The_sabotage_and_thermal_buttons_ask_for_their_maps_in_the_type_the_maps_listen_for()
    {
        RoomMgr.Instance.PlayerJoinRoom(ShipFixture.Seat(1, Vector3.Zero, Role.Imposter));
        // The panel is constructed but never shown, so the two calls are judged by the events they
        // raise alone.
        var hud = new JoyStickPanel();

        hud.SabotageOrVent();
        hud.ThemalImaging();

        Assert.Equal([("map", MainMapType.SABOTAGE), ("thermal", MainMapType.NORMAL)], _opened);
    }

    [Theory]
    [InlineData(JoyStickType.WAITING, false)]
    [InlineData(JoyStickType.GAMING, true)]
    public void An_imposter_back_in_the_waiting_room_sees_the_stick_but_no_sabotage_button(
        JoyStickType mode,
        bool sabotage
    )
    {
        // The role is Imposter in both rows, so only the mode can decide whether the sabotage
        // button appears.
        RoomMgr.Instance.PlayerJoinRoom(ShipFixture.Seat(1, Vector3.Zero, Role.Imposter));
        _host.Scenes.Register(
            "Deck",
            _ =>
            {
                var canvas = new Node("Canvas").Add<Canvas>();
                canvas.Fit(new(2048, 946));
                var root = new Node("Root", canvas.Node);
                root.Add<UIRect>().Stretch();
                // Gives the pages a stretched root on this test's own canvas. The override is
                // static, so it is set back to null at the end.
                UIPage.AttachOverride = root;
            }
        );
        _host.Scenes.Load("Deck");
        _host.Step();
        UIPage.ClearAllPage();
        _host.Templates.Register(UIPath.JoyStickPanel, JoyStickPanel.Layout);

        UIPage.ShowPage<JoyStickPanel>(mode);
        _host.Step();

        var page = UIPage.GetPage<JoyStickPanel>()!;
        Assert.True(page.Find("JoyStick")!.ActiveInHierarchy);
        // Visibility in the hierarchy also counts hidden parents, so the button may be switched
        // off itself or along with its group.
        Assert.Equal(sabotage, page.Find("btnSabotage")!.ActiveInHierarchy);
        Assert.False(page.Find("btnOperate")!.ActiveInHierarchy);
        UIPage.ClearAllPage();
        UIPage.AttachOverride = null;
    }

    [Fact]
    public void A_click_on_the_world_is_a_tap_attack_and_a_click_on_a_widget_is_not()
    {
        _host.UI.ScreenSize = new(2048, 946);
        var canvas = new Node("Canvas").Add<Canvas>();
        canvas.Fit(new(2048, 946));
        var stick = new Node("JoyStick", canvas.Node);
        stick.Add<UIRect>().SetSize(300, 300);
        // Offsets run from the canvas centre at (1024, 473), so this widget covers window x from
        // 1524 to 1724.
        var widget = new Node("button", canvas.Node) { LocalPosition = new(600, 0, 0) };
        widget.Add<UIRect>().SetSize(200, 200);
        widget.Add<UIBox>();
        var joystick = stick.Add<UIPageGamePlayJoystick>();
        var taps = new List<Vector3>();
        joystick.Setup(_ => { }, enableAttack: true, taps.Add);
        _host.Step();

        Click(new(200, 900));
        Click(new(1024 + 600, 473));

        // Only the first click counts. Window y runs down and the tap's y runs up, so 900 becomes
        // 946 − 900 = 46.
        Assert.Equal([new Vector3(200, 46, 0)], taps);
    }

    [Theory]
    [InlineData(0f, 0)] // the button's own size: a tap beside it misses
    [InlineData(300f, 1)] // three times its size: the same tap presses it
    public void A_tap_beside_a_button_presses_it_only_inside_its_extended_area(
        float extent,
        int expected
    )
    {
        _host.UI.ScreenSize = new(2048, 946);
        var canvas = new Node("Canvas").Add<Canvas>();
        canvas.Fit(new(2048, 946));
        // Built switched off, as a page template is, so the area's size is set before it makes its zone.
        var node = new Node("btn", canvas.Node);
        node.SetActive(false);
        node.Add<UIRect>().SetSize(100, 100);
        node.Add<UIBox>();
        var clicks = 0;
        node.Add<Engine.UI.Widgets.Button>().Clicked.AddListener(() => clicks++);
        var area = node.Add<ExtendButtonArea>();
        area.width = area.height = extent;
        node.SetActive(true);
        _host.Step();

        // The click lands 120 to the right of the button's centre: outside its own half width of
        // 50, but inside the 150 of an area 300 wide.
        Click(new(1024 + 120, 473));

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_strike_clip_event_ends_the_strike_of_the_character_above_the_model()
    {
        var root = new Node("character");
        var character = root.Add<CustomCharaterController>();
        var model = new Node("model", root);
        var animator = model.Add<Engine.Animation.Animator>();
        var receiver = model.Add<AnimationReceiver>();
        character.DoAttackAnim();

        // The receiver sits on the model and the character on its parent, so the event has to
        // travel up. A footstep comes first to show that other clip events leave the strike
        // running.
        receiver.OnAnimationEvent(animator, new Engine.Animation.ClipEvent(0.3f, "Footstep"));
        Assert.True(character.isAttacking);
        receiver.OnAnimationEvent(animator, new Engine.Animation.ClipEvent(0.4f, "AttackFinished"));
        Assert.False(character.isAttacking);
    }

    /// <summary>
    /// Steps the host after the move, the press and the release, so that they arrive in separate
    /// frames and the pointer is already over its target when the button goes down.
    /// </summary>
    private void Click(Vector2 window)
    {
        _host.Input.PointerMoved(window.X, window.Y);
        _host.Step();
        _host.Input.PointerButton(PointerButton.Left, true, window.X, window.Y);
        _host.Step();
        _host.Input.PointerButton(PointerButton.Left, false, window.X, window.Y);
        _host.Step();
    }
}
