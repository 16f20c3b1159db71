using System.Numerics;
using Marrowfen.Rules;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// What the player, as a crewmate, sees on the deck, as a person would keep it in mind: a crewmate in view
/// falls dead with one other person beside them, and that person is who struck; a crewmate found dead was
/// last seen, not long before, alone with one other, who is the likely one. At the table the player votes
/// for the one it suspects, if they still live, and skips when it saw nothing, as the robot crew do.
/// </summary>
/// <param name="dead">Whether a seat's player is out, as the screen shows it; null for an empty seat.</param>
public sealed class Eyes(MapPlan plan, Func<int, bool?> dead)
{
    // A crewmate's view on the deck, and how close a killer stands to their victim.
    private const float ViewRange = 5f;
    private const float StrikeReach = 3.5f;

    // Standing this close counts as being together; seen together this long before a body turns up counts.
    private const float TogetherReach = 4f;
    private const double WithVictimSeconds = 15;

    private readonly record struct Sighting(double At, int[] With);

    private readonly Dictionary<int, Sighting> _lastSeen = [];

    private readonly Dictionary<int, Vector2> _inView = [];
    private readonly HashSet<int> _dead = [];
    private readonly List<int> _struck = [];

    /// <summary>Whether a crewmate standing at one place could see another: in view range, no wall between.</summary>
    public bool Sees(Vector2 from, Vector2 to) =>
        Vector2.Distance(from, to) <= ViewRange && plan.IsClearPath(from, to);

    /// <summary>The one the player saw strike and who is still alive to be voted out, if any.</summary>
    public int? Suspect =>
        _struck.Where(n => dead(n) == false).Select(n => (int?)n).FirstOrDefault();

    /// <summary>
    /// The deck gives way to the table: whoever fell since the last look is weighed, then nobody stays in
    /// view or in mind, so whoever is out when play resumes was voted out, not struck.
    /// </summary>
    public void Close(double now)
    {
        foreach (var number in _lastSeen.Keys)
            if (dead(number) == true)
                Fell(number, now, []);
        _inView.Clear();
        _lastSeen.Clear();
    }

    /// <summary>One look round from where the player stands.</summary>
    public void Look(
        double now,
        Vector2 at,
        int me,
        IEnumerable<(int Number, Vector2 Position, bool Showing)> others
    )
    {
        var seen = new Dictionary<int, Vector2>();
        var fallen = new List<int>();
        foreach (var (number, position, showing) in others)
        {
            if (number == me)
                continue;
            var gone = dead(number);
            if (gone is null)
                continue;
            if (gone == true)
            {
                fallen.Add(number);
                continue;
            }
            if (showing && Sees(at, position))
                seen[number] = position;
        }
        foreach (var victim in fallen)
            Fell(victim, now, seen);
        _inView.Clear();
        foreach (var (number, position) in seen)
        {
            _inView[number] = position;
            var with = seen.Where(p =>
                    p.Key != number && Vector2.Distance(p.Value, position) <= TogetherReach
                )
                .Select(p => p.Key)
                .ToArray();
            _lastSeen[number] = new Sighting(now, with);
        }
    }

    // A crewmate who fell in view with only one person beside them fell to that one; one found dead who was
    // last seen, not long before, alone with one other, most likely too. With two or more, it could be any.
    private void Fell(int victim, double now, Dictionary<int, Vector2> seen)
    {
        if (!_dead.Add(victim))
            return;
        var beside = _inView.TryGetValue(victim, out var where)
            ? seen.Where(p => Vector2.Distance(p.Value, where) <= StrikeReach).ToList()
            : [];
        if (beside.Count > 0)
        {
            if (beside.Count == 1)
                Blame(beside[0].Key);
            return;
        }
        if (_lastSeen.TryGetValue(victim, out var last) && now - last.At <= WithVictimSeconds)
            if (last.With is [var only])
                Blame(only);
    }

    private void Blame(int number)
    {
        if (!_struck.Contains(number))
            _struck.Add(number);
    }
}
