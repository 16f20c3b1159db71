using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Rules;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// The player on the map: a crewmate walks to its next unfinished station and uses it, reporting bodies on
/// the way; an imposter stalks the nearest crewmate and strikes when the kill button lights.
/// </summary>
public sealed class MapPlay(EngineHost host, Screen screen, Walker walker, MiniGamePlay games)
{
    private const float UseReach = 1.8f;
    private bool _saidNoStation;
    private bool _saidNoMe;

    public Vector2? Me =>
        Mine() is { } me ? new Vector2(me.Node.Position.X, me.Node.Position.Z) : null;

    /// <summary>The character the keys walk: the local player's, among everyone's on the deck.</summary>
    private CustomCharaterController? Mine()
    {
        var me = GameStateManager.Instance.GetPlayerNum();
        foreach (var character in host.Scenes.FindComponents<CustomCharaterController>())
            if (character.PlayerNum == me && character.Node.ActiveInHierarchy)
                return character;
        return null;
    }

    /// <summary>Every frame: the legs and the mini-game's moves.</summary>
    public void Frame(float seconds)
    {
        if (Me is { } at)
            walker.Frame(at, seconds);
    }

    public void Act(Role role)
    {
        if (Me is null && !_saidNoMe)
        {
            _saidNoMe = true;
            Console.Error.WriteLine("  no local character on the map");
        }
        if (games.Act())
        {
            walker.Stop();
            return;
        }
        if (Me is not { } at)
            return;
        if (role == Role.Imposter)
            Stalk(at);
        else
            Work(at);
    }

    private void Work(Vector2 at)
    {
        if (screen.Tap("btnReport"))
        {
            walker.Stop();
            return;
        }
        if (NextStation(at) is not { } station)
        {
            if (!_saidNoStation)
                Console.Error.WriteLine($"  no station left to go to from {at}");
            _saidNoStation = true;
            walker.Stop();
            return;
        }
        var goal = new Vector2(station.Node.Position.X, station.Node.Position.Z);
        if (Vector2.Distance(at, goal) < UseReach && screen.Tap("btnOperate"))
        {
            walker.Stop();
            return;
        }
        if (!walker.WalkTo(at, goal))
            Console.Error.WriteLine($"  no way from {at} to the station at {goal}");
    }

    private void Stalk(Vector2 at)
    {
        if (screen.Tap("btnKill"))
            return;
        var me = GameStateManager.Instance.GetPlayerNum();
        BaseCharaterController? nearest = null;
        var best = float.MaxValue;
        foreach (var other in host.Scenes.FindComponents<BaseCharaterController>())
        {
            if (
                other is CustomCharaterController
                || other.PlayerNum == me
                || !other.Node.ActiveInHierarchy
            )
                continue;
            if (RoomMgr.Instance.GetPlayerRole(other.PlayerNum) == Role.Imposter)
                continue;
            var d = Vector2.Distance(at, new(other.Node.Position.X, other.Node.Position.Z));
            if (d < best)
                (best, nearest) = (d, other);
        }
        if (nearest is not null)
            walker.WalkTo(at, new(nearest.Node.Position.X, nearest.Node.Position.Z));
    }

    /// <summary>The nearest station holding a step of ours that is not done, as the task list shows it.</summary>
    private TaskItem? NextStation(Vector2 at)
    {
        var me = GameStateManager.Instance.GetPlayerNum();
        TaskItem? nearest = null;
        var best = float.MaxValue;
        foreach (var station in host.Scenes.FindComponents<TaskItem>())
        {
            if (station.GetSubTaskInfo(me) is not { } step || games.GaveUp(step.subTaskId))
                continue;
            var d = Vector2.Distance(at, new(station.Node.Position.X, station.Node.Position.Z));
            if (d < best)
                (best, nearest) = (d, station);
        }
        return nearest;
    }
}
