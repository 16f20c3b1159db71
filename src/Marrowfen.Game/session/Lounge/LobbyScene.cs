using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Marrowfen;

/// <summary>
/// The lobby scene: the empty lounge seen by a camera that circles it slowly, the loop behind the lobby's
/// start page.
/// </summary>
public static class LobbyScene
{
    /// <summary>The circling camera of the loaded lobby, or none.</summary>
    public static Camera? LoopCamera { get; private set; }

    public static void Build(Scene _)
    {
        // The lobby's pages are laid out on the landscape canvas; the host opens it from the portrait home
        // page, where they would lie off both sides of the window. Home turns the window back.
        OrientationHelper.ChangeOrientationLandscape();
        var root = new Node("MarrowfenTest");
        LoungeScene.AddModel(root);
        var node = new Node("LoopCamera", root);
        LoopCamera = node.Add<Camera>();
        LoopCamera.FieldOfView = 45;
        LoopCamera.Depth = -1;
        LoopCamera.CullingMask = ~(1u << UIRoot.UILayer);
        node.Add<Circler>();
        root.Add<RoomLight>();
    }

    /// <summary>Circles the lounge's centre once a minute, looking at it from above the seats.</summary>
    private sealed class Circler : Component
    {
        private const float Radius = 9;
        private const float Height = 5.5f;
        private const float SecondsPerTurn = 60;
        private float _angle = 200;

        protected override void OnFrame()
        {
            _angle = (_angle + 360 / SecondsPerTurn * Host.Time.Delta) % 360;
            var a = _angle * MathF.PI / 180;
            Node.Position = new Vector3(
                MathF.Sin(a) * Radius,
                Height,
                MathF.Cos(a) * Radius * 0.6f
            );
            Node.Rotation = Rotations.Look(new Vector3(0, 0.8f, 0) - Node.Position);
        }

        protected override void OnDestroyed()
        {
            if (LoopCamera != null && LoopCamera.Node == Node)
                LoopCamera = null;
        }
    }
}
