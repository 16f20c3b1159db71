using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Rules;

namespace Marrowfen;

/// <summary>
/// The console's fixed cameras: one per camera of the deck plan, high above the wall it is mounted on and
/// tilted so that its view runs from the foot of that wall to the far wall of the room. The room's people
/// fill the picture, and anyone beyond the far wall stays out of it, since the console marks everything in
/// view without testing depth.
/// </summary>
public static class MonitorCameras
{
    public const float Height = 7;
    public const float FieldOfView = 56;

    /// <summary>The deck whose cameras the console shows; the ship's plan unless a test sets another.</summary>
    public static Func<MapPlan> Plan { get; set; } =
        () => DataFiles.LoadMap(DataFiles.DefaultFolder);

    public static Node Content()
    {
        var root = new Node("MonitoringCameraContent");
        var hidden =
            (1u << FogLayers.CrewMap)
            | (1u << FogLayers.ImposterMap)
            | (1u << UIRoot.UILayer)
            | (1u << WorldLayers.Fog)
            | (1u << FogLayers.Of(FogLayers.Ghost));
        var plan = Plan();
        foreach (var (spot, i) in plan.Cameras.Select((c, i) => (c, i)))
        {
            var node = new Node("camera_" + i, root) { Position = new(spot.X, Height, spot.Z) };
            node.LocalEulerAngles = new Vector3(Pitch(plan, spot), spot.Yaw, 0);
            var camera = node.Add<Camera>();
            camera.FieldOfView = FieldOfView;
            camera.CullingMask = ~hidden;
            camera.BackgroundColor = new Color(0.02f, 0.03f, 0.05f, 1);
        }
        return root;
    }

    /// <summary>
    /// The tilt below the horizon that puts the top edge of the view on the floor at the far side of the
    /// camera's room, never so steep that the bottom edge looks back behind the camera.
    /// </summary>
    public static float Pitch(MapPlan plan, MapCamera spot)
    {
        var at = new Vector2(spot.X, spot.Z);
        var reach = Reach(plan.AreaAt(at)?.Bounds ?? plan.DeckBounds, at, spot.Yaw);
        var top = float.RadiansToDegrees(MathF.Atan2(Height, MathF.Max(reach, 1)));
        return MathF.Min(top + FieldOfView / 2, 90 - FieldOfView / 2);
    }

    // How far one looks along the heading before meeting the edge of the box.
    private static float Reach(Box box, Vector2 from, float yaw)
    {
        var (sin, cos) = MathF.SinCos(float.DegreesToRadians(yaw));
        var reach = float.MaxValue;
        if (sin > 1e-4f)
            reach = MathF.Min(reach, (box.MaxX - from.X) / sin);
        else if (sin < -1e-4f)
            reach = MathF.Min(reach, (box.MinX - from.X) / sin);
        if (cos > 1e-4f)
            reach = MathF.Min(reach, (box.MaxZ - from.Y) / cos);
        else if (cos < -1e-4f)
            reach = MathF.Min(reach, (box.MinZ - from.Y) / cos);
        return reach;
    }
}
