using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Rules;

namespace Marrowfen;

/// <summary>The console's fixed cameras: one per camera of the deck plan, high and steeply down.</summary>
public static class MonitorCameras
{
    public const float Height = 7;
    public const float Pitch = 72;

    /// <summary>The cameras of the deck; the ship's plan unless a test sets others.</summary>
    public static Func<IReadOnlyList<MapCamera>> Plan { get; set; } =
        () => DataFiles.LoadMap(DataFiles.DefaultFolder).Cameras;

    public static Node Content()
    {
        var root = new Node("MonitoringCameraContent");
        var hidden =
            (1u << FogLayers.CrewMap)
            | (1u << FogLayers.ImposterMap)
            | (1u << UIRoot.UILayer)
            | (1u << FogLayers.Of(FogLayers.Ghost));
        foreach (var (spot, i) in Plan().Select((c, i) => (c, i)))
        {
            var node = new Node("camera_" + i, root) { Position = new(spot.X, Height, spot.Z) };
            node.LocalEulerAngles = new Vector3(Pitch, spot.Yaw, 0);
            var camera = node.Add<Camera>();
            camera.FieldOfView = 62;
            camera.CullingMask = ~hidden;
            camera.BackgroundColor = new Color(0.02f, 0.03f, 0.05f, 1);
        }
        return root;
    }
}
