using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Rules;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// The player on the map: a crewmate walks to its next unfinished station and uses it, reporting bodies on
/// the way; an imposter stalks the nearest crewmate and strikes when the kill button lights, sabotages from
/// the map now and then, and slips through the nearest vent between hunts.
/// </summary>
public sealed class MapPlay(EngineHost host, Screen screen, Walker walker, MiniGamePlay games)
{
    private const float UseReach = 1.8f;
    private const double SabotageEvery = 35;
    private const double VentEvery = 50;
    private const double VentStay = 2;
    private const double VentWalkSeconds = 25;

    private bool _saidNoStation;
    private TaskItem? _heading;
    private bool _saidNoMe;
    private double _lastSabotage;
    private double _lastVent;
    private double _ventedAt = double.NaN;
    private double _ventSince = double.NaN;

    public Vector2? Me => Mine() is { } me ? Flat(me.Node) : null;

    private double Now => host.Time.UnscaledTime;

    private static Vector2 Flat(Node node) => new(node.Position.X, node.Position.Z);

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
        // Everyone sits at the table while a meeting runs; its pages have the screen.
        if (Me is not { } at || MapMeeting.IsMeeting())
        {
            walker.Stop();
            return;
        }
        if (role == Role.Imposter)
            Plot(at);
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
        var goal = Flat(station.Node);
        if (station != _heading)
        {
            _heading = station;
            Console.Error.WriteLine($"  from {at} to {station.Node.Name}");
        }
        if (Vector2.Distance(at, goal) < UseReach && screen.Tap("btnOperate"))
        {
            walker.Stop();
            return;
        }
        if (!walker.WalkTo(at, goal))
            Console.Error.WriteLine($"  no way from {at} to the station at {goal}");
    }

    private void Plot(Vector2 at)
    {
        if (UIPage.GetPage<MainMapPanel>() is { } map && map.isActive())
        {
            Sabotage();
            return;
        }
        if (VentState.IsVenting())
        {
            // Out again after a moment, where the vent let us in.
            if (Now - _ventedAt > VentStay && screen.Tap("btnOperate"))
                _ventedAt = double.NaN;
            return;
        }
        if (screen.Tap("btnKill"))
        {
            walker.Stop();
            return;
        }
        if (Now - _lastSabotage > SabotageEvery && screen.Tap("btnSabotage"))
        {
            _lastSabotage = Now;
            walker.Stop();
            return;
        }
        if (Now - _lastVent > VentEvery && NearestVent(at) is { } vent)
        {
            // A vent whose button never lights is tried again next time.
            if (double.IsNaN(_ventSince))
                _ventSince = Now;
            if (Now - _ventSince > VentWalkSeconds)
                (_lastVent, _ventSince) = (Now, double.NaN);
            if (Vector2.Distance(at, Flat(vent.Node)) < UseReach && screen.Tap("btnOperate"))
            {
                walker.Stop();
                (_lastVent, _ventedAt, _ventSince) = (Now, Now, double.NaN);
                Console.Error.WriteLine($"  into vent {vent.ventId}");
                return;
            }
            if (walker.WalkTo(at, Flat(vent.Node)))
                return;
        }
        Stalk(at);
    }

    /// <summary>On the sabotage map: one facility that is ready, then back to the deck.</summary>
    private void Sabotage()
    {
        if (screen.Tap("BtnSabotage"))
            Console.Error.WriteLine("  sabotage");
        screen.Tap("goBackBtn");
    }

    private void Stalk(Vector2 at)
    {
        var me = GameStateManager.Instance.GetPlayerNum();
        BaseCharaterController? nearest = null;
        var best = float.MaxValue;
        foreach (var other in host.Scenes.FindComponents<CustomCharaterController>())
        {
            if (other.PlayerNum == me || !other.Node.ActiveInHierarchy || other.IsGhost)
                continue;
            var record = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(other.PlayerNum);
            if (record is not { isDie: false } || record.role == Role.Imposter)
                continue;
            var d = Vector2.Distance(at, Flat(other.Node));
            if (d < best)
                (best, nearest) = (d, other);
        }
        if (nearest is not null)
            walker.WalkTo(at, Flat(nearest.Node));
    }

    private VentItem? NearestVent(Vector2 at) =>
        host
            .Scenes.FindComponents<VentItem>()
            .Where(v => v.Node.ActiveInHierarchy)
            .MinBy(v => Vector2.Distance(at, Flat(v.Node)));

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
            var d = Vector2.Distance(at, Flat(station.Node));
            if (d < best)
                (best, nearest) = (d, station);
        }
        return nearest;
    }
}
