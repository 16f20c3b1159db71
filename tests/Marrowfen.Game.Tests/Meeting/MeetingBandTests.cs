using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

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
        canvas.MatchWidthOrHeight = Canvas.MatchFor(new(width, height), canvas.ReferenceResolution);
        canvas.Fit(new(width, height));
        _host.UI.ScreenSize = new(width, height);
        var meeting = Marrowfen.Kit.Into(canvas.Node, DiscussPanel.Layout());
        var map = Marrowfen.Kit.Into(canvas.Node, MiniMapPanel.Layout());
        MiniMapPanel.ShowForMeeting(map, meeting: true);
        _host.Step();

        var screen = Rect(canvas.Node);
        foreach (var name in new[] { "mainMapBtn", "recordBtn", "optionBtn" })
        {
            var button = Rect(map.FindDescendant(name)!);
            Assert.True(Inside(button, screen), $"{name} leaves the screen {button} {screen}");
            foreach (var piece in MeetingPieces)
                Assert.False(
                    Overlap(button, Rect(meeting.FindDescendant(piece)!)),
                    $"{name} covers {piece} {button} {Rect(meeting.FindDescendant(piece)!)}"
                );
        }
    }

    private static (Vector2 Min, Vector2 Max) Rect(Node node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        node.Get<UIRect>()!.GetWorldCorners(corners);
        return (new(corners[0].X, corners[0].Y), new(corners[2].X, corners[2].Y));
    }

    private static bool Inside((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X >= b.Min.X && a.Min.Y >= b.Min.Y && a.Max.X <= b.Max.X && a.Max.Y <= b.Max.Y;

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
