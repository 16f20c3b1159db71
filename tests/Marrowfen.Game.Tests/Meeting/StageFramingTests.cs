using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Meetings;

/// <summary>The body-found stage is filmed looking down, so its deck must fill the camera's whole view.</summary>
public sealed class StageFramingTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless, new EngineOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_corner_of_the_body_found_picture_lands_on_the_deck()
    {
        MeetingStages.Register(_host.Templates);
        var stage = _host.Templates.Instantiate(MeetingStages.DeadBodyReportProjection, null)!;
        var camera = stage.FindDescendant("DeadBodyReportProjectionCamera")!.Get<Camera>()!;
        var deck = stage.FindDescendant("Deck")!;
        var mesh = deck.Get<MeshRenderer>()!.Mesh!;
        var top = deck.TransformPoint(mesh.BoundsMax).Y;
        var (min, max) = (deck.TransformPoint(mesh.BoundsMin), deck.TransformPoint(mesh.BoundsMax));

        // The picture is square, so the corners lie at the vertical field of view's slope on both axes.
        var slope = MathF.Tan(camera.FieldOfView * MathF.PI / 360);
        foreach (var (x, y) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var ray = Vector3.Transform(
                Vector3.Normalize(new Vector3(x * slope, y * slope, 1)),
                camera.Node.Rotation
            );
            var from = camera.Node.Position;
            Assert.True(ray.Y < 0, $"corner {x},{y} looks above the horizon");
            var hit = from + ray * ((top - from.Y) / ray.Y);
            Assert.True(
                hit.X >= min.X && hit.X <= max.X && hit.Z >= min.Z && hit.Z <= max.Z,
                $"corner {x},{y} sees past the deck at {hit}"
            );
        }
    }

    /// <summary>
    /// The call and the kill are filmed against a wall: every corner of the square picture meets the wall, so no
    /// band of the camera's background shows above or below the poses.
    /// </summary>
    [Theory]
    [InlineData(MeetingStages.PressMeetingBtnProjection, "PressMeetingBtnProjectionCamera")]
    [InlineData(MeetingStages.BeKilledProjection, "BeKilledProjectionCamera")]
    public void Every_corner_of_a_walled_stage_picture_lands_on_its_wall(
        string template,
        string eye
    )
    {
        MeetingStages.Register(_host.Templates);
        var stage = _host.Templates.Instantiate(template, null)!;
        var camera = stage.FindDescendant(eye)!.Get<Camera>()!;
        var wall = stage.FindDescendant("Backdrop")!;
        var mesh = wall.Get<MeshRenderer>()!.Mesh!;
        var (a, b) = (wall.TransformPoint(mesh.BoundsMin), wall.TransformPoint(mesh.BoundsMax));
        var (min, max) = (Vector3.Min(a, b), Vector3.Max(a, b));
        var size = max - min;
        // The wall is a thin slab: its thin axis is the one the rays cross.
        var axis = size.X < size.Z ? 0 : 2;

        var slope = MathF.Tan(camera.FieldOfView * MathF.PI / 360);
        foreach (var (x, y) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var ray = Vector3.Transform(
                Vector3.Normalize(new Vector3(x * slope, y * slope, 1)),
                camera.Node.Rotation
            );
            var from = camera.Node.Position;
            var plane = (min[axis] + max[axis]) / 2;
            var hit = from + ray * ((plane - from[axis]) / ray[axis]);
            Assert.True(
                hit.Y >= min.Y
                    && hit.Y <= max.Y
                    && hit[2 - axis] >= min[2 - axis]
                    && hit[2 - axis] <= max[2 - axis],
                $"corner {x},{y} sees past the wall at {hit}"
            );
        }
    }
}
