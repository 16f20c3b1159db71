using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.World;

/// <summary>The camera console on the ship: four rooms on screen, everyone in them marked in their quarter.</summary>
public sealed class MonitoringTests
{
    // The console's desk, and a spot in each room a camera watches, in the order of the views.
    private static readonly Vector3 Desk = new(34.3f, 0, -1.6f);
    private static readonly Vector3[] Watched =
    [
        new(7, 0, -14),
        new(-27, 0, -14),
        new(15, 0, 14),
        new(-29, 0, 14),
    ];
    private static readonly Vector3 Corridor = new(0, 0, 6);

    private static ShipFixture Ship() =>
        new(
            whole: true,
            (1, Desk, Role.Crewmate, false),
            (2, Watched[0], Role.Crewmate, false),
            (3, Watched[1], Role.Crewmate, false),
            (4, Watched[2], Role.Crewmate, false),
            (10, Watched[3], Role.Crewmate, false),
            (6, Corridor, Role.Crewmate, false)
        );

    private static MonitoringPanel Open(ShipFixture ship)
    {
        NetWorkDataManager.Instance.OnRecevieGameState(
            Gameserver.GameState.StateRunning,
            new Gameserver.GameInfo()
        );
        ship.Host.Step();
        EventManager.Invoke(GameEvent.ShowMonitoringPanel);
        ship.Host.RunFor(1);
        return UIPage.GetPage<MonitoringPanel>()!;
    }

    // A sabotage blocks tasks for the task side and the console alike, as the sabotage record does.
    private static void Tasks(bool can)
    {
        TasksMgr.Instance.SetCanDoTask(can);
        EventManager.Invoke(GameEvent.OnCanNotDoTask, can);
    }

    private static Vector3? Icon(MonitoringPanel page, int num) =>
        page.headHUDItems.TryGetValue(num, out var icon) && icon.ActiveSelf
            ? icon.LocalPosition
            : null;

    [Fact]
    public void Each_camera_marks_the_people_of_its_room_in_its_own_quarter_and_no_one_else()
    {
        using var ship = Ship();
        Assert.Equal(4, PlayWorld.Monitoring!.Cameras.Count);
        Assert.All(PlayWorld.Monitoring.Cameras, c => Assert.False(c.Node.ActiveSelf));

        var page = Open(ship);

        Assert.All(PlayWorld.Monitoring.Cameras, c => Assert.True(c.Node.ActiveSelf));
        (int Num, int Quarter)[] marked = [(2, 0), (3, 1), (4, 2), (10, 3)];
        foreach (var (num, quarter) in marked)
        {
            var at = Icon(page, num) ?? throw new Xunit.Sdk.XunitException($"no icon for {num}");
            Assert.True(quarter % 2 == 0 ? at.X < 0 : at.X > 0, $"player {num} at {at}");
            Assert.True(quarter < 2 ? at.Y > 35 : at.Y < 35, $"player {num} at {at}");
        }
        // Every icon lies wholly on its own view, the number above the head included.
        foreach (var (num, quarter) in marked)
            AssertOnView(Icon(page, num)!.Value, quarter);

        // The corridor beyond the far walls and the console's own room are on no screen.
        Assert.Null(Icon(page, 6));
        Assert.Null(Icon(page, 1));

        // Out of the player's sight, the watched are drawn for the cameras alone, and drawn whole.
        var watched = ship.Manager.GetPlayerByNum(2)!.Node;
        Assert.Equal(WorldLayers.Monitoring, watched.Layer);
        Assert.All(
            watched
                .GetAllInChildren<Renderer>(includeInactive: true)
                .SelectMany(r => r.GetMaterials()),
            m => Assert.Equal(1f, m.GetFloat("_alpha", 1))
        );
        var mask = PlayWorld.Monitoring.Cameras[0].CullingMask;
        Assert.NotEqual(0u, mask & 1u << WorldLayers.Monitoring);
        Assert.Equal(0u, mask & 1u << WorldLayers.Fog);

        // Player 10 walks out of the room: the icon goes as soon as no camera sees them.
        ship.Manager.GetPlayerByNum(10)!.Node.Position = Corridor;
        ship.Host.Step();
        Assert.Null(Icon(page, 10));

        EventManager.Invoke(GameEvent.HideMonitoringPanel);
        ship.Host.Step();
        Assert.False(page.isActive());
        Assert.False(MonitoringMgr.Instance.GetMonitorShowing().Value);
        Assert.All(PlayWorld.Monitoring.Cameras, c => Assert.False(c.Node.ActiveSelf));
    }

    // The views are 482 × 308, 10 apart; an icon is 40 square and floats 30 over its point.
    private static void AssertOnView(Vector3 icon, int quarter)
    {
        var left = quarter % 2 == 0 ? -487f : 5f;
        var bottom = quarter < 2 ? 5f : -313f;
        Assert.InRange(icon.X - 20, left, left + 482);
        Assert.InRange(icon.X + 20, left, left + 482);
        Assert.InRange(icon.Y + 30 - 20, bottom, bottom + 308);
        Assert.InRange(icon.Y + 30 + 20, bottom, bottom + 308);
    }

    [Theory]
    [InlineData(-0.5f, 0.99f, 0)] // at the top edge of the upper left view
    [InlineData(0.99f, 0.99f, 1)] // in the upper right corner
    [InlineData(-0.01f, -0.02f, 2)] // on the middle line, just inside the lower left view
    [InlineData(0.5f, -0.99f, 3)] // at the bottom edge of the lower right view
    public void An_icon_at_a_view_edge_stays_on_that_view(float x, float y, int quarter)
    {
        using var ship = Ship();
        var page = Open(ship);
        page.SetHUDItem(7, new Vector2(x, y));
        AssertOnView(page.headHUDItems[7].LocalPosition, quarter);
    }

    [Fact]
    public void Blocked_tasks_put_noise_on_the_screens_and_freed_ones_bring_the_pictures_back()
    {
        using var ship = Ship();
        Tasks(can: false);
        var page = Open(ship);
        var tv = page.gameObject!.FindDescendant("tvContent")!;
        var noise = page.gameObject.FindDescendant("noiseContent")!;
        var error = page.gameObject.FindDescendant("errorImg")!;

        // Opened while blocked: noise at once, and no camera marks anyone.
        Assert.False(tv.ActiveSelf);
        Assert.True(noise.ActiveSelf && error.ActiveSelf);
        Assert.Empty(page.headHUDItems);

        Tasks(can: true);
        ship.Host.Step();
        Assert.True(tv.ActiveSelf);
        Assert.False(noise.ActiveSelf || error.ActiveSelf);
        Assert.NotNull(Icon(page, 2));

        Tasks(can: false);
        var before = page.headHUDItems[2].LocalPosition;
        ship.Manager.GetPlayerByNum(2)!.Node.Position = Watched[0] + new Vector3(3, 0, 0);
        ship.Host.Step();
        Assert.All(PlayWorld.Monitoring!.Cameras, c => Assert.False(c.Node.ActiveSelf));
        Assert.False(page.headHUDItems[2].ActiveSelf);
        Assert.Equal(before, page.headHUDItems[2].LocalPosition);
        Tasks(can: true);
    }

    [Theory]
    [InlineData(1440, 1080)] // 4:3
    [InlineData(1920, 1080)] // 16:9
    [InlineData(2520, 1080)] // 21:9
    public void The_console_fits_the_screen_and_its_close_button_closes_it(int width, int height)
    {
        using var ship = Ship();
        ship.Host.UI.ScreenSize = new(width, height);
        ship.Host.Step();
        var page = Open(ship);
        var canvas = UIRoot.Instance.canvas;
        var screen = ScreenRects.Rect(canvas.Node);
        var frame = ScreenRects.Rect(page.gameObject!.FindDescendant("monitoringBg")!);
        var close = ScreenRects.Rect(page.gameObject.FindDescendant("btnClose")!);
        Assert.True(ScreenRects.Inside(frame, screen), $"frame {frame} on {screen}");
        Assert.True(ScreenRects.Inside(close, screen), $"close {close} on {screen}");
        var size = frame.Max - frame.Min;
        Assert.Equal(MonitoringPanel._targetW / MonitoringPanel._targetH, size.X / size.Y, 2);

        var at = canvas.CanvasToScreen(canvas.WorldToCanvas(new((close.Min + close.Max) / 2, 0)));
        ship.Host.Input.PointerMoved(at.X, at.Y);
        ship.Host.Step();
        ship.Host.Input.PointerButton(PointerButton.Left, true, at.X, at.Y);
        ship.Host.Step();
        ship.Host.Input.PointerButton(PointerButton.Left, false, at.X, at.Y);
        ship.Host.RunFor(0.5f);

        Assert.False(page.isActive());
        Assert.False(MonitoringMgr.Instance.GetMonitorShowing().Value);
        Assert.All(PlayWorld.Monitoring!.Cameras, c => Assert.False(c.Node.ActiveSelf));
    }
}
