using System.Numerics;
using Marrowfen.Dev.Autoplay;
using Marrowfen.Game.Tests.World;
using Marrowfen.Rules;

namespace Marrowfen.Game.Tests.Autoplay;

/// <summary>The automatic player's walk across the deck, which must not depend on how many frames a second run.</summary>
public sealed class WalkerTests
{
    private static readonly MapPlan Map = DataFiles.LoadMap(DataFiles.DefaultFolder);

    // From the promenade through rooms and doorways, turning many times on the way: each a walk of 10 s or more.
    private static readonly Vector2[] Stations =
    [
        new(-16, -10),
        new(22, 2),
        new(-13, -10),
        new(-18, -2),
    ];

    [Theory]
    [InlineData(10)]
    [InlineData(60)]
    public void The_walk_reaches_each_station_in_about_the_same_time_at_any_frame_rate(int fps)
    {
        using var ship = new ShipFixture((1, new Vector3(-22, 0, 6.2f), Role.Crewmate, false));
        var walker = new Walker(
            ship.Host,
            new DeckPaths(ship.Host, Map),
            new MapNavigator(Map),
            new PlayLog()
        );
        var frame = 1f / fps;
        foreach (var station in Stations)
        {
            Assert.True(walker.WalkTo(Flat(ship.Me.Node.Position), station));
            var seconds = 0f;
            var echo = 0f;
            // Walking at 4 units a second, the longest of these walks takes the player about 15 s.
            while (walker.Walking && seconds < 25)
            {
                ship.Host.RunFrame(frame);
                (seconds, echo) = (seconds + frame, echo + frame);
                var at = Flat(ship.Me.Node.Position);
                // The server confirms the position ten times a second, which keeps the character at full speed.
                if (echo >= 0.1f - 1e-4f)
                {
                    echo = 0;
                    ShipFixture.Push(1, at.X, at.Y);
                }
                walker.Frame(at, frame);
            }
            ship.Host.RunFor(0.5f, frame);

            Assert.False(
                walker.Walking,
                $"still walking to {station} after {seconds:0.0} s at {fps} fps"
            );
            Assert.InRange(Vector2.Distance(Flat(ship.Me.Node.Position), station), 0, 1.2f);
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
