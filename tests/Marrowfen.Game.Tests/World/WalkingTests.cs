using System.Numerics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.World;

public sealed class WalkingTests
{
    private static readonly Vector3 Promenade = new(-22, 0, 6);

    [Theory]
    [InlineData(Key.Up, 0, -1)]
    [InlineData(Key.W, 0, -1)]
    [InlineData(Key.Left, 1, 0)]
    [InlineData(Key.D, -1, 0)]
    public void A_key_walks_that_way_on_the_screen_at_four_units_a_second(
        Key key,
        float dx,
        float dz
    )
    {
        using var ship = new ShipFixture((1, new Vector3(-22, 0, 6.2f), Role.Crewmate, false));
        var start = ship.Me.Node.Position;

        // Left and right along the promenade; up only as far as the wall allows, so walk half a second.
        ship.Hold(dz != 0 ? 0.4f : 1f, key);

        var moved = ship.Me.Node.Position - start;
        var seconds = dz != 0 ? 0.4f : 1f;
        Assert.Equal(dx * 4 * seconds, moved.X, 0.35f);
        Assert.Equal(dz * 4 * seconds, moved.Z, 0.35f);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(15)]
    [InlineData(60)]
    public void A_key_held_walks_as_far_at_any_frame_rate(int fps)
    {
        using var ship = new ShipFixture((1, Promenade, Role.Crewmate, false));
        var start = ship.Me.Node.Position;

        // A whole number of frames at each rate. The walk starts a few frames after the press and ends as many
        // after the release, so it is as long as the hold, give or take one 0.02 s physics step.
        ship.Hold(1.2f, 1f / fps, Key.Left);
        ship.Host.RunFor(0.5f, 1f / fps);

        var moved = ship.Me.Node.Position - start;
        Assert.Equal(4 * 1.2f, moved.X, 0.1f);
        Assert.Equal(0, moved.Z, 0.01f);
    }

    [Fact]
    public void Walking_into_a_wall_slides_along_it()
    {
        using var ship = new ShipFixture((1, Promenade, Role.Crewmate, false));

        ship.Hold(1f, Key.Up, Key.Left);

        var at = ship.Me.Node.Position;
        // The promenade's inner wall is at z = 4: the character stops a radius short of it and keeps going sideways.
        Assert.InRange(at.Z, 4.2f, 4.5f);
        Assert.True(at.X > Promenade.X + 2, $"slid only to {at.X}");
    }

    [Fact]
    public void Other_players_follow_their_pushed_positions_smoothly()
    {
        using var ship = new ShipFixture(
            (1, Promenade, Role.Crewmate, false),
            (2, new Vector3(-30, 0, 6), Role.Crewmate, false)
        );
        var other = ship.Manager.GetPlayerByNum(2)!;
        var xs = new List<float>();
        for (var i = 1; i <= 20; i++)
        {
            ShipFixture.Push(2, -30 + i * 0.4f, 6);
            for (var f = 0; f < 6; f++)
            {
                ship.Host.Step();
                xs.Add(other.Node.Position.X);
            }
        }

        // Never a jump: each frame moves at most a little more than walking speed allows.
        var steps = xs.Zip(xs.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, s => Assert.InRange(s, -0.01f, 4 * 2.6f / 60 + 0.02f));
        Assert.True(xs[^1] > -30 + 4, $"only reached {xs[^1]}");
    }

    [Fact]
    public void A_character_bound_again_after_its_last_walk_stands_idle_where_it_is_placed()
    {
        using var ship = new ShipFixture(
            (1, Promenade, Role.Crewmate, false),
            (2, new Vector3(-30, 0, 6), Role.Crewmate, false)
        );
        var other = (CustomCharaterController)ship.Manager.GetPlayerByNum(2)!;
        // The match ends while the character walks: pushes stop with steps still queued and the walk cycle on.
        for (var i = 1; i <= 8; i++)
        {
            ShipFixture.Push(2, -30 + i * 0.4f, 6);
            for (var f = 0; f < 6; f++)
                ship.Host.Step();
        }
        var animator = other.animator!;
        Assert.True(animator.GetBool("move"));

        // The pooled character is placed and bound again in the next room, where nobody pushes it yet.
        var seat = new Vector3(-20, 0, 6);
        other.Node.Position = seat;
        other.BindPlayerInfo(ShipFixture.Seat(2, seat));
        for (var f = 0; f < 60; f++)
            ship.Host.Step();

        Assert.False(animator.GetBool("move"));
        Assert.EndsWith("_Idle", animator.CurrentStateName);
        Assert.Equal(seat, other.Node.Position);
    }
}
