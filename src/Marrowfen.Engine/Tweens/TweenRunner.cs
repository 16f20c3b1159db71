/*
 * Advances each listed tween by one frame's delta per Tick. Killed, finished and sequence-owned
 * tweens stay listed, and counted, until a Tick sweeps them out after its loop.
 */
namespace Marrowfen.Engine.Tweens;

/// <summary>Plays the host's tweens once a frame, after the frame hooks and routines.</summary>
internal sealed class TweenRunner(EngineTime time)
{
    private readonly List<Tween> _tweens = [];

    public void Add(Tween tween) => _tweens.Add(tween);

    public int Count => _tweens.Count;

    public void Tick()
    {
        // Taken before the loop, so a tween added by a callback during this tick first advances on
        // the next.
        var count = _tweens.Count;
        var sawDone = false;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            // Tweens are added on creation, before a sequence can adopt them; adopted ones are
            // dropped here.
            if (tween.InSequence || tween.IsKilled || tween.IsComplete)
            {
                sawDone = true;
                continue;
            }
            if (tween.OwnerGone)
            {
                tween.Kill();
                sawDone = true;
                continue;
            }
            tween.Advance(tween.Unscaled ? time.UnscaledDelta : time.FrameDelta);
            sawDone |= tween.IsComplete || tween.IsKilled;
        }
        if (sawDone)
            _tweens.RemoveAll(static t => t.InSequence || t.IsKilled || t.IsComplete);
    }

    public int KillBound(EngineObject owner, bool complete)
    {
        var killed = 0;
        foreach (var tween in _tweens)
            if (tween.IsBoundTo(owner) && !tween.IsKilled && !tween.IsComplete)
            {
                // Endless tweens have no end to jump to, so they stop in place even with complete
                // set.
                tween.Kill(complete);
                killed++;
            }
        return killed;
    }
}
