/*
 * Stages the broadcast scene for a gallery picture. The scene's tree is built first, then the
 * gallery camera and the scene camera are made to share one target, with the page drawn over the
 * avatars. A routine waits a frame and then poses the receiving avatar with one hand-made drive
 * frame, so the face does not depend on the connection.
 */
using System.Collections;
using System.Numerics;
using Avatar;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.FaceCap;

internal static class BroadcastGallery
{
    /// <summary>The scene as a watcher sees it: both avatars, the other one smiling with its head turned.</summary>
    [Gallery("AvatarBroadcastPanel", Portrait = true)]
    public static void Watching(GalleryStage stage)
    {
        AvatarGallery.UseWardrobe(stage.Host, Sex.Boy);
        AvatarModule.Install();
        BroadcastScene.Register(stage.Host);
        UIPage.ClearAllPage();
        // Set before the scene starts, because its controller opens the page in OnStart;
        // SmileOnceStarted clears it again.
        UIPage.AttachOverride = stage.Root;
        stage.Host.Scenes.BuildTree(BroadcastScene.Build);
        // The gallery's own camera draws the page over the scene's view, into the same picture.
        var eye = stage.Host.Scenes.FindNode("GalleryCamera")!.Get<Camera>()!;
        WorldLayers.SetLayerRecursively(stage.Root.Parent!, UIRoot.UILayer);
        eye.CullingMask = 1u << UIRoot.UILayer;
        // Clearing depth alone keeps the colours already in the shared target.
        eye.Clear = ClearFlags.Depth;
        stage.Host.Scenes.FindNode("BroadcastCamera")!.Get<Camera>()!.Target = eye.Target;
        stage.Root.StartRoutine(SmileOnceStarted(stage.Host));
        stage.SettleSeconds = 0.8f;
    }

    private static IEnumerator SmileOnceStarted(EngineHost host)
    {
        // The controller fills Receiver in OnStart, so it is still null before this wait.
        yield return Wait.Frame;
        UIPage.AttachOverride = null;
        var scene = host.Scenes.FindComponent<BroadcastSceneController>();
        if (scene?.Receiver is not { } other || DriveStateWrapper.For(other) is not { } head)
            yield break;
        var frame = new DriveBriefResult
        {
            code = DriveDetectCode.Success,
            neckLocalEulerAngles = new Vector3(0, 14, 6),
        };
        frame.expressions[23] = frame.expressions[24] = 0.9f;
        head.Apply(frame, eyelidBones: true, DriveConstants.DriveConfig());
    }
}
