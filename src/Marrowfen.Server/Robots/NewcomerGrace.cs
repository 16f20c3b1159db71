using Marrowfen.Server.Game;

namespace Marrowfen.Server.Robots;

/// <summary>
/// What the robots hold back in a match that is someone's first: the in-match guide needs a quiet start to
/// show its tips, and a newcomer killed before reaching a single station has learnt nothing. For the first
/// minute of play nobody is killed and nothing is sabotaged or shut, and a newcomer is nobody's target until
/// they have finished a step of their own or a few minutes have gone by.
/// Nothing on the wire tells the server which tip a client shows, so the grace goes by the clock and the
/// newcomer's own steps; the client in turn holds back a tip while a sabotage runs and drops it for a meeting.
/// </summary>
internal sealed class NewcomerGrace(Func<long, bool> isNewcomer)
{
    internal const long QuietMs = 60_000;
    internal const long SpareMs = 240_000;

    private readonly HashSet<int> _newcomers = [];
    private int _match = -1;

    /// <summary>Sorts out, once a match is in play, which of its people are in their first match.</summary>
    public void Update(GameRoom room)
    {
        if (room.State != GameStateId.Running || room.MatchCount == _match)
            return;
        _match = room.MatchCount;
        _newcomers.Clear();
        foreach (var seat in room.Seats)
            if (!seat.IsRobot && !seat.Left && isNewcomer(seat.Uid))
                _newcomers.Add(seat.Number);
    }

    public bool AnyNewcomer => _newcomers.Count > 0;

    /// <summary>No kill, sabotage or shut door yet: the match's quiet start.</summary>
    public bool HoldsFire(GameRoom room, long now) =>
        _newcomers.Count > 0 && now < PlayStart(room) + QuietMs;

    /// <summary>A newcomer who has not yet finished a step is left alone for a few minutes.</summary>
    public bool Spares(GameRoom room, Seat target, long now) =>
        _newcomers.Contains(target.Number)
        && now < PlayStart(room) + SpareMs
        && !target.Tasks.Any(t => t.Steps.Any(s => s.Complete));

    private static long PlayStart(GameRoom room) => room.StartTimestamp + GameRoom.RevealMs;
}
