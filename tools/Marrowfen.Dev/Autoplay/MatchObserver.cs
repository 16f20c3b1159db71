namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Watches the match as the synchroniser drives it (meetings, the game-over screen) and reads the player's
/// own record, to report the match; it changes nothing.
/// </summary>
public sealed class MatchObserver : IMatchWorld
{
    private bool _inMeeting;

    public string? Result { get; private set; }
    public Role Role { get; private set; }
    public int Meetings { get; private set; }
    public int Kills { get; private set; }

    /// <summary>Reads the dealt role while the match is on; the waiting room after it deals everyone crew.</summary>
    public void Refresh()
    {
        if (Result is not null)
            return;
        var me = GameStateManager.Instance.GetPlayerNum();
        if (me <= 0)
            return;
        var role = RoomMgr.Instance.GetPlayerRole(me);
        if (role != Role.None)
            Role = role;
    }

    public void RecordKill(int victim, int killer)
    {
        if (victim == GameStateManager.Instance.GetPlayerNum())
            Console.Error.WriteLine($"  killed by player {killer}");
        if (killer != GameStateManager.Instance.GetPlayerNum())
            return;
        Kills++;
        Console.Error.WriteLine($"  killed player {victim}");
    }

    public void SetIsMeeting(bool meeting)
    {
        if (meeting && !_inMeeting)
            Meetings++;
        _inMeeting = meeting;
    }

    // Every ending passes the reason first, whichever page then shows it.
    public void SetGameOverReasonType(int gameResult)
    {
        var reason = (GameOverReasonType)gameResult;
        Result = GameOverReasonMgr.CheckIsCrewWin(reason) ? "crew_won" : "imposter_won";
        Console.Error.WriteLine($"  the match ends: {reason}");
    }
}
