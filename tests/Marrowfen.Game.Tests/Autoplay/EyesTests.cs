/*
 * Checks whom Eyes suspects after a death, given what one player saw. Each case shows it the seats
 * around the victim at time 0, then lets the victim die in view, be found dead later, or be voted
 * out, and reads Suspect at the end. The shared set of dead seats drives both the lookup given to
 * Eyes and the alive flag in each sighting, so the order of adding to it, looking and closing
 * decides the case.
 */
using System.Numerics;
using Marrowfen.Dev.Autoplay;
using Marrowfen.Rules;

namespace Marrowfen.Game.Tests.Autoplay;

/// <summary>Whom the automatic player, as a crewmate, comes to suspect from what it saw on the deck.</summary>
public sealed class EyesTests
{
    private static readonly MapPlan Map = DataFiles.LoadMap(DataFiles.DefaultFolder);

    // By the table, all in view of the player in seat 1: the victim in seat 2, with seats 3 and 4 near.
    private static readonly Vector2 Me = new(2.6f, 0);
    /// <summary>
    /// Beside and AlsoBeside are each 1 unit from here, by offsets (0.8, 0.6) and (0.6, -0.8); Away
    /// is about 6.1 units off.
    /// </summary>
    private static readonly Vector2 Victim = new(3.4f, 1.2f);
    private static readonly Vector2 Beside = new(4.2f, 1.8f);
    private static readonly Vector2 AlsoBeside = new(4.0f, 0.4f);
    private static readonly Vector2 Away = new(-2.6f, 0);

    [Theory]
    [InlineData("falls in view with one beside", 3)]
    [InlineData("falls in view with two beside", null)]
    [InlineData("is found dead 10 s after being seen alone with one", 3)]
    [InlineData("is found dead 20 s after being seen alone with one", null)]
    [InlineData("is voted out at the table", null)]
    [InlineData("falls to one who is out since", null)]
    public void The_player_suspects_only_whom_it_saw_alone_with_the_victim(
        string victim,
        int? suspect
    )
    {
        var dead = new HashSet<int>();
        // The lookup answers null for numbers outside the ten seats, and reads the set at each
        // call, so later deaths are seen.
        var eyes = new Eyes(Map, n => n is >= 1 and <= 10 ? dead.Contains(n) : null);
        void Look(double at, params (int, Vector2, bool)[] others) => eyes.Look(at, Me, 1, others);
        (int, Vector2, bool) Seat(int n, Vector2 where) => (n, where, !dead.Contains(n));

        var second = victim == "falls in view with two beside" ? AlsoBeside : Away;
        Look(0, Seat(2, Victim), Seat(3, Beside), Seat(4, second));
        switch (victim)
        {
            case "falls in view with one beside" or "falls in view with two beside":
                dead.Add(2);
                Look(0.2, Seat(2, Victim), Seat(3, Beside), Seat(4, second));
                break;
            case "is found dead 10 s after being seen alone with one":
                dead.Add(2);
                // The last look was at 0, so the sighting is 10 s old and still counts; at 20 s it
                // no longer does.
                eyes.Close(10);
                break;
            case "is found dead 20 s after being seen alone with one":
                dead.Add(2);
                eyes.Close(20);
                break;
            case "is voted out at the table":
                // Closing comes before the death here, so the earlier sighting of seat 3 beside
                // the victim is not held against it.
                eyes.Close(1);
                dead.Add(2);
                Look(40, Seat(2, Victim), Seat(3, Beside), Seat(4, second));
                break;
            case "falls to one who is out since":
                dead.Add(2);
                Look(0.2, Seat(2, Victim), Seat(3, Beside), Seat(4, second));
                // Seat 3 dies after the killing was seen, and a dead seat is not reported as
                // suspect.
                dead.Add(3);
                break;
        }
        Assert.Equal(suspect, eyes.Suspect);
    }
}
