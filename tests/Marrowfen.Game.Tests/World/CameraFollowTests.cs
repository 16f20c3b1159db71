/*
 * Runs the follow camera on a headless host over a scene holding one player and one camera. The
 * constructor registers and loads that scene, steps once, then finds the player by tag and the
 * camera as the main one. The tests change the target or the mode, let simulated time pass with
 * RunFor, and compare the camera's position with the player's plus an offset of (0, 11, 5). xunit
 * builds a new instance for each test case, so no camera state carries over between them.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.World;

/// <summary>The match camera over a player on an empty deck: following, and the debug orbit by dragging.</summary>
public sealed class CameraFollowTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);
    private readonly Node _player;
    private readonly CameraFollow _camera;

    public CameraFollowTests()
    {
        _host.Scenes.Register(
            "deck",
            scene =>
            {
                // Nodes made while a scene builds belong to it.
                var player = new Node("player")
                {
                    Tag = CameraFollow.MyPlayerTag,
                    Position = new(2, 0, 3),
                };
                var camera = new Node("camera");
                camera.Add<Camera>();
                camera.Add<CameraFollow>();
            }
        );
        _host.Scenes.Load("deck");
        _host.Step();
        _player = MatchCamera.FindWithTag(CameraFollow.MyPlayerTag)!;
        _camera = MatchCamera.Main!.Get<CameraFollow>()!;
    }

    public void Dispose() => _host.Dispose();

    private Vector3 CameraAt => _camera.Node.Position;

    /// <summary>
    /// Presses, moves in five equal steps and releases, with time run between events so the camera
    /// sees a gradual drag instead of one jump. From x 400 to 520 the pointer moves 24 pixels per
    /// step. The last 0.6 seconds let the camera settle before a caller reads it.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        var input = _host.Input;
        input.PointerMoved(from.X, from.Y);
        input.PointerButton(PointerButton.Left, true, from.X, from.Y);
        _host.RunFor(0.05f);
        for (var i = 1; i <= 5; i++)
        {
            var at = Vector2.Lerp(from, to, i / 5f);
            input.PointerMoved(at.X, at.Y);
            _host.RunFor(0.05f);
        }
        input.PointerButton(PointerButton.Left, false, to.X, to.Y);
        _host.RunFor(0.6f);
    }

    [Fact]
    public void The_camera_eases_to_its_offset_over_the_player_and_over_another_target_when_told()
    {
        _host.RunFor(3f);
        // With the player at (2, 0, 3) the camera has to end at (2, 11, 8).
        Assert.True(Vector3.Distance(_player.Position + new Vector3(0, 11, 5), CameraAt) < 0.01f);
        Assert.Equal(CameraFollow.Pitch(11), _camera.Node.LocalEulerAngles.X, 0.01f);

        var crate = new Node("crate") { Position = new(-6, 0, 1) };
        _camera.SetFollowTarget(crate);
        Assert.Equal(5, _camera.LerpSpeed);
        _host.RunFor(3f);
        Assert.True(Vector3.Distance(crate.Position + new Vector3(0, 11, 5), CameraAt) < 0.01f);

        _camera.ResetFollowTarget();
        Assert.Equal(15, _camera.LerpSpeed);
        _host.RunFor(1f);
        Assert.True(Vector3.Distance(_player.Position + new Vector3(0, 11, 5), CameraAt) < 0.01f);
    }

    [Fact]
    public void In_free_mode_a_sideways_drag_orbits_round_the_player_and_a_drag_past_the_pitch_limit_is_undone()
    {
        _host.RunFor(2f);
        // An orbit keeps this radius, the square root of 146 or about 12.08, whatever the angle.
        var distance = new Vector3(0, 11, 5).Length();
        _camera.ChangeFollowMode();
        Assert.True(_camera.IsFreeMode);

        Drag(new(400, 300), new(520, 300));
        var offset = CameraAt - _player.Position;
        Assert.Equal(distance, offset.Length(), 0.01f);
        // The drag was purely sideways, so the height of 11 must not change.
        Assert.Equal(11, offset.Y, 0.01f);
        Assert.True(MathF.Abs(offset.X) > 0.5f, $"the camera turned round the player: {offset}");

        // Dragging far up would tip the camera past 62 degrees: it stays where it was allowed to be.
        Drag(new(400, 300), new(400, 0));
        var pitch = _camera.Node.EulerAngles.X;
        Assert.True(CameraFollow.CheckPitch(pitch), $"pitch {pitch}");
        Assert.Equal(distance, (CameraAt - _player.Position).Length(), 0.01f);

        _camera.ChangeFollowMode();
        Assert.False(_camera.IsFreeMode);
        // No time runs after the switch, so the offset and the angles have to be back at once, not
        // eased.
        Assert.Equal(new Vector3(0, 11, 5), _camera.Offset);
        var euler = _camera.Node.LocalEulerAngles;
        Assert.True(
            Vector3.Distance(new Vector3(CameraFollow.Pitch(11), 180, 0), euler) < 0.01f,
            $"angles {euler}"
        );
    }

    /// <summary>
    /// Both ends of the range are allowed, and 0 is accepted on its own although it lies below 15.
    /// 300 is the same turn as 60 degrees upwards.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    [InlineData(14.9f, false)]
    [InlineData(15f, true)]
    [InlineData(62f, true)]
    [InlineData(62.1f, false)]
    [InlineData(300f, false)]
    public void The_orbit_allows_a_level_camera_and_pitches_from_15_to_62_degrees(
        float pitch,
        bool allowed
    ) => Assert.Equal(allowed, CameraFollow.CheckPitch(pitch));
}
