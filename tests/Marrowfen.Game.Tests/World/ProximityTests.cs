/*
 * Checks how ViewMgr picks what the local player can act on: a player to kill, a body to report or
 * an object to use. Ship builds a ship with the local imposter as player 1, announces the other
 * players as in view and runs the host briefly so that the choices are made. The object tests add
 * the meeting table themselves and call CheckView directly, so the result belongs to the positions
 * just set.
 */
using System.Numerics;

namespace Marrowfen.Game.Tests.World;

public sealed class ProximityTests
{
    private static readonly Vector3 Me = new(-22, 0, 5.2f);

    /// <summary>
    /// Takes the other players only, since player 1 is put in front of them. The killing range is
    /// set before the host runs, because the choice made during those 0.25 s needs it, and players
    /// count as candidates through the event that brings them into view.
    /// </summary>
    private static ShipFixture Ship(params (int Num, Vector3 At, Role Role, bool Dead)[] others)
    {
        var ship = new ShipFixture([(1, Me, Role.Imposter, false), .. others]);
        RoomMgr.Instance.UpdateRoomPropValue(RoomPropType.KillingRange, 3);
        foreach (var (num, _, _, _) in others)
            EventManager.Invoke(
                GameEvent.OnPlayerComeIntoView,
                num,
                ship.Manager.GetPlayerByNum(num)!.Node
            );
        ship.Host.RunFor(0.25f);
        return ship;
    }

    [Fact]
    public void The_nearest_crewmate_in_reach_and_in_the_open_is_the_kill_target()
    {
        // The farther player comes first in the list, so the order of arrival cannot explain why
        // player 3, at 1.5 units, is chosen.
        using var ship = Ship(
            (2, Me + new Vector3(3, 0, 0), Role.Crewmate, false),
            (3, Me + new Vector3(-1.5f, 0, 0), Role.Crewmate, false)
        );
        Assert.Equal(3, ViewMgr.Instance.GetClosestPlayerNum().Value);
    }

    [Fact]
    public void A_wall_between_the_players_removes_the_target()
    {
        // Player 2 stands in the boarding hall, on the other side of the promenade's wall.
        using var ship = Ship((2, Me + new Vector3(0, 0, -2.5f), Role.Crewmate, false));
        Assert.Equal(-1, ViewMgr.Instance.GetClosestPlayerNum().Value);
    }

    [Fact]
    public void A_player_beyond_reach_is_no_target_and_a_body_in_reach_can_be_reported()
    {
        using var ship = Ship(
            (2, Me + new Vector3(4.6f, 0, 0), Role.Crewmate, false),
            (3, Me + new Vector3(-3, 0, 0), Role.Crewmate, true)
        );
        // Player 3 is nearer than player 2 but dead, so this also shows that a body is not offered
        // as a kill target.
        Assert.Equal(-1, ViewMgr.Instance.GetClosestPlayerNum().Value);
        Assert.Equal(3, ViewMgr.Instance.GetDeadBodyPlayerNum().Value);
    }

    [Fact]
    public void Without_the_local_character_the_object_choice_waits()
    {
        using var ship = Ship();
        var table = ship
            .Manager.ship!.Find(Rules.Ship.ShipNames.MeetingTable)!
            .Get<ReportBtnItem>()!;
        ViewMgr.Instance.AddOperationItem(table);
        // An inactive character has no usable place to measure from. The table is made
        // non-interactive as well, and it must still be in the list after the pass.
        ship.Me.Node.SetActive(false);
        table.SetInteractive(false);

        ViewMgr.Instance.CheckView();

        // The pass neither measured from nowhere nor dropped the object.
        Assert.Null(ViewMgr.Instance.GetClosestOperationItem().Value);
        Assert.Contains(table.Node.InstanceId, ViewMgr.Instance.OperationItemIds);
    }

    [Fact]
    public void The_meeting_table_is_chosen_within_reach()
    {
        using var ship = Ship();
        var table = ship
            .Manager.ship!.Find(Rules.Ship.ShipNames.MeetingTable)!
            .Get<ReportBtnItem>()!;
        ViewMgr.Instance.AddOperationItem(table);
        // The limit for this table lies between the two distances tried, 1.5 and 2.2 units. The
        // second pass must also clear the earlier choice rather than keep it.
        ship.Me.Node.Position = table.GetPosition() + new Vector3(1.5f, 0, 0);
        ViewMgr.Instance.CheckView();
        Assert.Same(table, ViewMgr.Instance.GetClosestOperationItem().Value);

        ship.Me.Node.Position = table.GetPosition() + new Vector3(2.2f, 0, 0);
        ViewMgr.Instance.CheckView();
        Assert.Null(ViewMgr.Instance.GetClosestOperationItem().Value);
    }
}
