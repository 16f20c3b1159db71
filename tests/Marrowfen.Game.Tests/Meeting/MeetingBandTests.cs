using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests.Meetings;

/// <summary>The foot of the meeting screen, where the map buttons share the band with the skip results.</summary>
public sealed class MeetingBandTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless, new EngineOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(2048, 946)]
    [InlineData(1920, 1080)]
    public void The_map_buttons_stand_clear_of_the_skip_results_and_the_voice_switches(
        int width,
        int height
    )
    {
        var canvas = new Node("Canvas").Add<Canvas>();
        canvas.Fit(new(width, height));
        _host.UI.ScreenSize = new(width, height);
        var meeting = Marrowfen.Kit.Into(canvas.Node, DiscussPanel.Layout());
        var map = Marrowfen.Kit.Into(canvas.Node, MiniMapPanel.Layout());
        _host.Step();

        var skip = Rect(meeting.FindDescendant("skipVoteResultContent")!);
        var voice = Rect(meeting.FindDescendant(nameof(MicSpeakerRoot))!);
        foreach (var name in new[] { "mainMapBtn", "recordBtn" })
        {
            var button = Rect(map.FindDescendant(name)!);
            Assert.False(Overlap(button, skip), $"{name} covers the skip results");
            Assert.False(Overlap(button, voice), $"{name} covers the voice switches");
        }
    }

    private static (Vector2 Min, Vector2 Max) Rect(Node node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        node.Get<UIRect>()!.GetWorldCorners(corners);
        return (new(corners[0].X, corners[0].Y), new(corners[2].X, corners[2].Y));
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
