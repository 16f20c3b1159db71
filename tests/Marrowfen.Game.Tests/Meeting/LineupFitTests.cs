using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;
using static Marrowfen.Game.Tests.ScreenRects;

namespace Marrowfen.Game.Tests.Meetings;

/// <summary>The reveal's and the result's ten name plates keep clear of the screen's edges at every aspect.</summary>
public sealed class LineupFitTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless, new EngineOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void Every_name_plate_stands_well_inside_the_screen(int width, int height)
    {
        var canvas = new Node("Canvas").Add<Canvas>();
        canvas.MatchWidthOrHeight = Canvas.MatchFor(new(width, height), canvas.ReferenceResolution);
        canvas.Fit(new(width, height));
        _host.UI.ScreenSize = new(width, height);
        var page = Marrowfen.Kit.Into(canvas.Node, RoleDisplayPanel.Layout());
        var group = page.FindDescendant("playerNickNameContent_Crew")!;
        Lineup.FitSlots(canvas.Size, group.Get<UIRect>());
        _host.Step();

        var (min, max) = Rect(canvas.Node);
        // A plate is a little wider than its slot; the margin leaves it a clear gap to the edge.
        var margin = 32 * (max.X - min.X) / canvas.Size.X;
        var inner = (min + new Vector2(margin, 0), max - new Vector2(margin, 0));
        foreach (var slot in group.Children)
            Assert.True(
                Inside(Rect(slot), inner),
                $"{slot.Name} {Rect(slot)} near the edge of {inner}"
            );
    }
}
