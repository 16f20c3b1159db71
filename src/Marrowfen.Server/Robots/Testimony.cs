namespace Marrowfen.Server.Robots;

/// <summary>
/// What the robots say in their speaking turns of one meeting: whom each accuses and how sure it sounds.
/// A robot speaks only what it saw, or, as an imposter, what it chose to claim; the others weigh it.
/// </summary>
internal sealed class Testimony
{
    private readonly Dictionary<int, (int Accused, int Strength)> _said = [];
    private (int Match, int Round) _meeting;

    public void Say(int match, int round, int speaker, int accused, int strength)
    {
        Begin(match, round);
        _said[speaker] = (accused, strength);
    }

    /// <summary>What was said in this meeting, speaker by speaker.</summary>
    public IEnumerable<(int Speaker, int Accused, int Strength)> Heard(int match, int round)
    {
        Begin(match, round);
        return _said.Select(p => (p.Key, p.Value.Accused, p.Value.Strength));
    }

    private void Begin(int match, int round)
    {
        if (_meeting == (match, round))
            return;
        _meeting = (match, round);
        _said.Clear();
    }
}
