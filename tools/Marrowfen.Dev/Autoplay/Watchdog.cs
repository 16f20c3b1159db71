using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Notices a player that no longer gets anywhere: nothing on the screen changes (the stage, the open pages,
/// where the character stands, or off the deck what the player says it does) for longer than any phase of a
/// match lasts while the player has something to do. On the deck only a step counts, not what the player
/// says, so one that keeps trying the same closed door is caught. It then says what the screen showed.
/// </summary>
public sealed class Watchdog(EngineHost host)
{
    // The longest quiet phase is a meeting (speaking, discussion, vote, result), well under two minutes.
    private const double StallSeconds = 150;
    private const float Moved = 0.5f;

    private string _seen = "";
    private Vector2? _at;
    private double _since;

    /// <summary>What the screen showed when the player stalled, or null while it gets on.</summary>
    public string? Stalled { get; private set; }

    /// <summary>Looks at the screen; <paramref name="idle"/> marks a player with nothing left to do.</summary>
    public void Look(string stage, string doing, Vector2? at, bool idle)
    {
        var now = host.Time.UnscaledTime;
        var seen = at is null ? $"{stage} | {OpenPages()} | {doing}" : $"{stage} | {OpenPages()}";
        var moved = at is { } p && (_at is not { } q || Vector2.Distance(p, q) > Moved);
        if (idle || seen != _seen || moved)
        {
            (_seen, _since) = (seen, now);
            if (moved)
                _at = at;
            return;
        }
        if (now - _since > StallSeconds)
            Stalled =
                $"stage {stage} for {now - _since:0} s, pages [{OpenPages()}], "
                + $"pressable [{Pressable()}], doing: {doing}";
    }

    private static string OpenPages() =>
        UIPage.allPages is { } pages
            ? string.Join(
                ", ",
                pages.Values.Where(p => p.isActive()).Select(p => p.GetType().Name).Order()
            )
            : "";

    private string Pressable() =>
        string.Join(
            ", ",
            host.Scenes.FindComponents<Engine.UI.Widgets.Selectable>()
                .Where(w => w.Node.ActiveInHierarchy && w.IsInteractable)
                .Select(w => w.Node.Name)
                .Distinct()
                .Order()
                .Take(30)
        );
}
