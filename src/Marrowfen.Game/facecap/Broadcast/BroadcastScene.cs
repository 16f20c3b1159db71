using System.Numerics;
using Avatar;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using UnityCallNative;

namespace Marrowfen.FaceCap;

/// <summary>
/// The broadcast's own scene: this player's avatar, driven by the camera and sent, beside the avatar that
/// replays the followed player's face. One connection serves both, in the role the player picks.
/// </summary>
public static class BroadcastScene
{
    /// <summary>The room this scene's players meet in on the relay.</summary>
    public const int Room = 1;

    public static readonly Vector3 SenderPlace = new(-0.4f, 0, 0);
    public static readonly Vector3 ReceiverPlace = new(0.4f, 0, 0);

    public static void Register(EngineHost host)
    {
        host.Scenes.Register(SceneDef.AvatarBroadcast, _ => Build());
        host.Templates.Register(UIPath.AvatarBroadcastPanel, AvatarBroadcastPanel.Layout);
    }

    public static Node Build()
    {
        var rig = new Node("BroadcastCamera") { LocalPosition = new Vector3(0, 0.7f, -6.4f) };
        var camera = rig.Add<Camera>();
        camera.CullingMask = ~(1u << UIRoot.UILayer);
        camera.BackgroundColor = new Color(0.07f, 0.09f, 0.16f);
        camera.FieldOfView = 30;
        camera.Depth = -10;

        var root = new Node("AvatarBroadcast");
        var connecter = root.Add<UDPConnecter>();
        var driveNode = new Node("Drive", root);
        var drive = driveNode.Add<Drive>();
        drive.currentCamera = camera;
        drive.connecter = connecter;
        driveNode.Add<DriveStopRestore>();
        var webCam = new Node("WebCam", root).Add<WebCam>();
        webCam.avatarDrive = drive;
        var receive = new Node("ReceiveDrive", root).Add<ReceiveDrive>();
        receive.connecter = connecter;
        root.Add<BroadcastSceneController>();
        return root;
    }
}

/// <summary>Puts the two avatars in place and opens the scene's page.</summary>
public sealed class BroadcastSceneController : Component
{
    public AvatarCharacter? Sender { get; private set; }
    public AvatarCharacter? Receiver { get; private set; }
    public UDPConnecter Connecter => Node.Get<UDPConnecter>()!;
    public Drive Drive => Node.FindChild("Drive")!.Get<Drive>()!;
    public WebCam WebCam => Node.FindChild("WebCam")!.Get<WebCam>()!;
    public ReceiveDrive Replay => Node.FindChild("ReceiveDrive")!.Get<ReceiveDrive>()!;

    protected override void OnStart()
    {
        OrientationHelper.ChangeOrientationPortrait();
        var sex = UserStorage.Gender is Sex.Girl ? Sex.Girl : Sex.Boy;
        Sender = Place(sex, AvatarPitchStorage.Instance.PitchData, BroadcastScene.SenderPlace);
        Receiver = Place(sex == Sex.Boy ? Sex.Girl : Sex.Boy, null, BroadcastScene.ReceiverPlace);
        // Each driver hears of its own avatar; the store's announcement is for the drive alone.
        if (Sender is not null)
            Drive.onPitchFaceReady(Sender);
        if (Receiver is not null)
            Replay.onPitchFaceReady(Receiver);
        UIPage.ShowPage<AvatarBroadcastPanel>(this);
    }

    protected override void OnDestroyed()
    {
        // A scene load has already torn the page down with the others; only a page still shown is closed.
        if (UIPage.GetPage<AvatarBroadcastPanel>() is not null)
            UIPage.ClosePage<AvatarBroadcastPanel>();
        Sender?.Restore();
        Receiver?.Restore();
    }

    private static AvatarCharacter? Place(Sex sex, AvatarPitchData? look, Vector3 at)
    {
        var avatar = AvatarCharacter.CreateAvatar(sex);
        if (avatar is null)
            return null;
        avatar.InitAvatar(
            sex,
            look ?? AvatarConfigStorage.GetAvatarDataByPlayerSkinData(null, sex)
        );
        avatar.Node.Position = at;
        return avatar;
    }

    /// <summary>This player's uid as the broadcast carries it, or null when it does not fit in 32 bits.</summary>
    public static int? BroadcastUid() =>
        UserStorage.Uid is > 0 and <= int.MaxValue ? (int)UserStorage.Uid : null;

    public void Connect(Action<bool> done)
    {
        if (BroadcastUid() is not { } uid)
        {
            done(false);
            return;
        }
        Connecter.RequestConnectAsync(BroadcastScene.Room, uid, GameType.Marrowfen, done);
    }

    /// <summary>Sends this player's face (the camera on) or watches <paramref name="followed"/>.</summary>
    public bool SetSending(bool send, int followed)
    {
        if (!send)
        {
            // The close command goes out only in the sender's role, so the face stops before the role changes.
            StopFace();
            Connecter.ChangeRole(false, followed);
            return true;
        }
        Connecter.ChangeRole(true, followed);
        WebCam.StartWebCam();
        if (Drive.OnStartDrive())
            return true;
        WebCam.StopWebCam();
        Connecter.ChangeRole(false, followed);
        return false;
    }

    /// <summary>Stops the camera's face and tells the watchers, who then ease back to rest.</summary>
    public void StopFace()
    {
        if (!Drive.IsDriving)
            return;
        Drive.OnStopDrive();
        WebCam.StopWebCam();
        Connecter.SendCloseDriveCommand();
    }

    public void SetReplay(bool on)
    {
        if (on)
            Replay.OnStartDrive();
        else
            Replay.OnStopDrive();
    }
}
