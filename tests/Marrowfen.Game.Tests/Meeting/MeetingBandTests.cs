/*
 * Lays the minimap page over the meeting page on one canvas, without a window, and compares the
 * rectangles the layout gives them. Both pages come from their real layouts, so moving a button or
 * a meeting piece in either can fail this test. Pieces are looked up by node name, and a renamed
 * node has to be renamed here too.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;
using static Marrowfen.Game.Tests.ScreenRects;

namespace Marrowfen.Game.Tests.Meetings;

/// <summary>The minimap page over a meeting: its buttons must find free room beside the plates and clocks.</summary>
public sealed class MeetingBandTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless, new EngineOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    // The meeting's own pieces that the minimap page's buttons, drawn over it, must leave uncovered.
    private static readonly string[] MeetingPieces =
    [
        "playerListContent_1",
        "playerListContent_2",
        "speakContent",
        "speakContent_self",
        "freeDiscussTimeContent",
        "skipVoteBtn",
        "skipVoteResultContent",
        nameof(MicSpeakerRoot),
    ];

    /// <summary>
    /// The sizes run from 4:3 (1440 by 1080) through 16:9 to 21:9 (2520 by 1080); 2048 by 946 lies
    /// between the last two at about 2.16.
    /// </summary>
    [Theory]
    [InlineData(2048, 946)]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void The_map_album_and_settings_buttons_cover_no_plate_clock_or_switch(
        int width,
        int height
    )
    {
        var canvas = new Node("Canvas").Add<Canvas>();
        // The match value is set before Fit, which works out the canvas size from it; the UI then
        // gets the same screen size.
        canvas.MatchWidthOrHeight = Canvas.MatchFor(new(width, height), canvas.ReferenceResolution);
        canvas.Fit(new(width, height));
        _host.UI.ScreenSize = new(width, height);
        var meeting = Marrowfen.Kit.Into(canvas.Node, DiscussPanel.Layout());
        var map = Marrowfen.Kit.Into(canvas.Node, MiniMapPanel.Layout());
        MiniMapPanel.ShowForMeeting(map, meeting: true);
        // Positions are worked out during a step, and only after ShowForMeeting has arranged the
        // page, so rectangles read earlier would be out of date.
        _host.Step();

        var screen = Rect(canvas.Node);
        foreach (var name in new[] { "mainMapBtn", "recordBtn", "optionBtn" })
        {
            var button = Rect(map.FindDescendant(name)!);
            // Checked first because a button pushed off the screen would cover nothing and pass
            // the overlap checks.
            Assert.True(Inside(button, screen), $"{name} leaves the screen {button} {screen}");
            foreach (var piece in MeetingPieces)
                Assert.False(
                    Overlap(button, Rect(meeting.FindDescendant(piece)!)),
                    $"{name} covers {piece} {button} {Rect(meeting.FindDescendant(piece)!)}"
                );
        }
    }
}
