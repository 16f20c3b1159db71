/*
 * Replays received frames on a real avatar in a headless host and reads the result from the head
 * mesh and the neck transform. The connecter joins no server here: Receive puts frames straight
 * into its pool and runs one engine frame for each, and the ReceiveDrive on the child node takes
 * them from there to the avatar. The two emotion events are logged in order, which shows when
 * replay takes over the face and when it gives it back.
 */
using System.Numerics;
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.FaceCap;

namespace Marrowfen.Game.Tests.FaceCap.Broadcast;

/// <summary>The followed player's frames replayed on a real avatar.</summary>
public sealed class ReceiveDriveTests : IDisposable
{
    private const int SmileRight = 24;
    private const float Frame = 1 / 30f;

    private readonly EngineHost _host = new(Devices.Headless);
    private readonly AvatarCharacter _avatar;
    private readonly UDPConnecter _connecter;
    private readonly ReceiveDrive _replay;
    private readonly List<string> _emotion = [];
    /// <summary>
    /// Runs on across calls to Receive, because the pool drops frames whose number has already been
    /// played.
    /// </summary>
    private int _seq;

    public ReceiveDriveTests()
    {
        EntityExtension.ResetForTests();
        AvatarGallery.UseWardrobe(_host, Sex.Girl);
        _avatar = AvatarCharacter.CreateAvatar(Sex.Girl)!;
        var rig = new Node("Watcher");
        _connecter = rig.Add<UDPConnecter>();
        _replay = new Node("Replay", rig).Add<ReceiveDrive>();
        _replay.connecter = _connecter;
        _replay.onPitchFaceReady(_avatar);
        EventManager.AddListener(AvatarEvent.CLOSE_AVATAR_EMOTION, OnClose);
        EventManager.AddListener(AvatarEvent.OPEN_AVATAR_EMOTION, OnOpen);
        _host.Step();
    }

    public void Dispose()
    {
        // EventManager is static and would go on calling this instance during later tests.
        EventManager.RemoveListener(AvatarEvent.CLOSE_AVATAR_EMOTION, OnClose);
        EventManager.RemoveListener(AvatarEvent.OPEN_AVATAR_EMOTION, OnOpen);
        EntityExtension.ResetForTests();
        AvatarCatalogue.ResetForTests();
        AvatarConfigStorage.Instance.ResetForTests();
        UserStorage.ResetForTests();
        _host.Dispose();
    }

    private void OnClose() => _emotion.Add("closed");

    private void OnOpen() => _emotion.Add("opened");

    private float Smile => _avatar.GetHeadMesh()!.GetBlendShapeWeight(SmileRight);

    private float NeckYaw => _avatar.GetNeckRootTransform().LocalEulerAngles.Y;

    // What arrives from the relay, at the sender's rate: a smile with the head turned, or no face.
    private void Receive(int frames, bool face)
    {
        for (var i = 0; i < frames; i++)
        {
            var weights = new float[54];
            weights[SmileRight] = 0.9f;
            _connecter.receiveDrivePool.Add(
                DatagramTests.AsPush(
                    face
                        ? DrivePushHelper.EncodeAction(++_seq, new Vector3(0, 20, 0), weights)
                        : DrivePushHelper.EncodeEmptyAction(++_seq)
                )
            );
            _host.RunFrame(Frame);
        }
    }

    [Fact]
    public void The_followed_face_is_replayed_and_eases_back_to_rest_when_the_sender_stops()
    {
        _replay.OnStartDrive();
        // 45 frames at 30 per second are 1.5 s, enough to fill the buffer past its target and
        // settle on the sent pose.
        Receive(45, face: true);

        // The mouth's contrast curve lifts 0.9 to 0.93.
        Assert.Equal(93, Smile, 0);
        Assert.Equal(20, NeckYaw, 0);
        Assert.Equal(["closed"], _emotion);

        // Replay has put its handler here; calling it directly does what a close command from the
        // followed sender would.
        _connecter.closeDrivePush!();
        Receive(45, face: false);
        Assert.Equal(0, Smile, 0);
        Assert.Equal(["closed", "opened"], _emotion);
        Assert.False(_replay.detectDriving);
    }

    [Fact]
    public void Nothing_is_taken_or_drawn_while_replay_is_off()
    {
        // OnStartDrive is not called, so the frames pile up in the pool and nothing pops them.
        Receive(60, face: true);
        Assert.Equal(0, Smile, 0);
        Assert.Empty(_emotion);
        // The buffer keeps only its newest frames meanwhile.
        Assert.Equal(_connecter.receiveDrivePool.Capacity, _connecter.receiveDrivePool.Count);
    }
}
