/*
 * Loads the discussion page into a headless scene on a 2048 by 946 canvas, notes the rectangles of
 * the nodes the player must see, and checks the tips of four guide steps against them. The tip
 * rectangles are computed from the guide table rather than read from a drawn bubble, so tip
 * positions and page rectangles have to share one coordinate space.
 */
using System.Globalization;
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;
using static Marrowfen.Game.Tests.ScreenRects;

namespace Marrowfen.Game.Tests.Meetings;

/// <summary>The tips of a first meeting stand where they hide nothing the player needs to follow it.</summary>
public sealed class MeetingTipPlacementTests
{
    // The tallest meeting tip, three lines in the bubble's type.
    private const float TipHeight = 170;

    [Fact]
    public void The_first_meeting_tips_leave_the_speaker_the_clocks_and_the_buttons_in_sight()
    {
        using var host = new EngineHost(Devices.Headless);
        Node? page = null;
        host.Scenes.Register(
            "Meeting",
            _ =>
            {
                var canvas = new Node("Canvas").Add<Canvas>();
                canvas.Fit(new(2048, 946));
                page = Marrowfen.Kit.Into(canvas.Node, DiscussPanel.Layout());
            }
        );
        host.Scenes.Load("Meeting");
        // The builder assigns page only when the scene is built, so the rectangles below are read
        // after the load and a step.
        host.Step();
        var kept = new[]
        {
            "speakContent",
            "speakContent_self",
            "freeDiscussTimeContent",
            "voteTimeContent",
            "skipVoteBtn",
            "endBtn",
        }.Select(name => (name, Rect(page!.FindDescendant(name)!)));

        var steps = GuideTables
            .Load(Rules.DataFiles.DefaultFolder)!
            .guideStepConfigs.Where(s => s.id is 101 or 102 or 301 or 302)
            .ToList();

        // A step missing from the table would otherwise go unchecked and the loop would still
        // pass.
        Assert.Equal(4, steps.Count);
        foreach (var step in steps)
        {
            var at = Centre(step.tipPos);
            // The position is the tip's centre: a tip 400 wide at (100, 50) spans (-100, -35) to
            // (300, 135).
            var tip = (
                at - new Vector2(step.tipWidth, TipHeight) / 2,
                at + new Vector2(step.tipWidth, TipHeight) / 2
            );
            foreach (var (name, rect) in kept)
                Assert.False(Overlap(tip, rect), $"tip {step.id} covers {name}");
        }
    }

    private static Vector2 Centre(string tipPos)
    {
        // Parsing is lazy and stops after two parts, so "10,20,0" gives (10, 20). The invariant
        // culture keeps the dot as decimal separator on every machine.
        var parts = tipPos.Split(',').Select(p => float.Parse(p, CultureInfo.InvariantCulture));
        var xy = parts.Take(2).ToArray();
        return new(xy[0], xy[1]);
    }
}
