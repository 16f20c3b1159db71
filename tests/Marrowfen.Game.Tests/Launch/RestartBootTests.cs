using Game.NetWork;
using GameFramework;
using UnityCallNative;

namespace Marrowfen.Game.Tests.Launch;

/// <summary>Match after match in one process: every "restartGame" boots the match road once, afresh.</summary>
public sealed class RestartBootTests
{
    [Fact]
    public void Each_restart_game_boots_the_match_once_and_two_restarts_leave_nothing_doubled()
    {
        using var h = new LaunchHarness();
        var hooks = HookSnapshot.Take(
            typeof(SceneHooks),
            typeof(SessionHooks),
            typeof(NativeCallUnity.NativeCallLinks)
        );
        var bus = BusSnapshot.Take();
        try
        {
            ThreeMatches(h);
        }
        finally
        {
            // Later tests find the hooks as they were, not wired to this test's match road.
            hooks.Restore();
            bus.Restore();
            // The boot's managers live across scenes; they go here, so their listeners leave with them.
            foreach (var node in h.Engine.Scenes.Persistent.Roots.ToList())
                node.DestroyNow();
            NetworkManager.Reset();
        }
    }

    [Fact]
    public void While_debugging_an_error_reaches_the_host_once_however_many_matches_were_booted()
    {
        using var h = new LaunchHarness();
        var hooks = HookSnapshot.Take(
            typeof(SceneHooks),
            typeof(SessionHooks),
            typeof(NativeCallUnity.NativeCallLinks)
        );
        var bus = BusSnapshot.Take();
        try
        {
            ThreeMatches(
                h,
                """{"deviceId":"d1","region":"GB","version":"1.6.12","market":"desktop","is_debug":true,"is_debug_url":true}"""
            );
            var marker = Guid.NewGuid().ToString("N");
            Marrowfen.Engine.Log.Error($"lost seat {marker}");

            Assert.Single(
                h.Host.Requests("log"),
                r => r.reqData.Contains(marker, StringComparison.Ordinal)
            );
        }
        finally
        {
            hooks.Restore();
            bus.Restore();
            foreach (var node in h.Engine.Scenes.Persistent.Roots.ToList())
                node.DestroyNow();
            NetworkManager.Reset();
        }
    }

    private static void ThreeMatches(LaunchHarness h, string? sys = null)
    {
        MatchSession.RegisterTemplates(h.Engine.Templates);
        GameManager.InstallHooks();
        // The match road's own ways, whatever an earlier test put in their place.
        SessionHooks.LoadScene = name => SceneUtil.Instance.LoadScene(name);
        SessionHooks.GoBackHome = LaunchBinder.GoBackNative;
        SessionHooks.AskEnterGameInfo = (success, failure) =>
            GameBinder.GetEnterGameInfo(success, failure);
        SessionHooks.LoadConfigTables = () => { };
        LaunchLinks.GetUpdateConfig = (_, ok, _) => ok(new ResourceUrlConfig());
        LaunchLinks.LoadStoreConfig = (ok, _) => ok();
        LaunchLinks.LoadPackData = done => done(true);
        h.AnswerManifests(sys);
        h.Host.Push("UpdateConfig", "{}");
        h.Host.Push("UpdateLoginUser", LaunchHarness.Login());
        h.Host.Deliver();
        GameFrameworkRoot.Create(new FrameworkOptions { ReadWritePath = h.Folder });
        h.Frames(8);
        Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.HomePage));

        for (var match = 1; match <= 3; match++)
        {
            var restart = h.Host.Push("restartGame", "");
            h.Frames(4);

            Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.Launch));
            Assert.Single(
                h.Host.Sent,
                e => e.type == NativeBridgeParam.Type.Rsp && e.reqId == restart
            );
            Assert.Equal(NativeBridgeResponse.Code.Success, h.Host.ReplyTo(restart)!.code);
            // The boot asks the host which game to enter: once per match, never once per earlier match too.
            Assert.Equal(match, h.Host.Requests("getEnterGameInfo").Count());
            Assert.Single(h.Engine.Scenes.FindComponents<GameManager>());
            Assert.Single(h.Engine.Scenes.FindComponents<NetworkManager>());
            Assert.Equal(GameFrameworkRoot.ObjectName, Assert.Single(Roots(h)).Name);
            Assert.Equal(1, GameEntry.Fsm.Count);
            Assert.IsType<ProcedureChangeScene>(GameEntry.Procedure.CurrentProcedure);

            EnterGameHelper.CheckGoBackHome();
            h.Frames(2);
            Assert.True(h.Engine.Scenes.IsLoaded(SceneDef.HomePage));
        }
        // The home page's start-up ran once: later matches asked nothing of the content or login road again.
        Assert.Single(h.Host.Requests("setUnityManifest"));
    }

    private static IEnumerable<Marrowfen.Engine.Node> Roots(LaunchHarness h) =>
        h.Engine.Scenes.FindComponents<GameFrameworkRoot>().Select(r => r.Node);
}

/// <summary>The values of every settable static property of some hook classes, to put back later.</summary>
internal sealed class HookSnapshot
{
    private readonly List<(System.Reflection.PropertyInfo Property, object? Value)> _values = [];

    public static HookSnapshot Take(params Type[] types)
    {
        var snapshot = new HookSnapshot();
        foreach (var type in types)
        foreach (
            var property in type.GetProperties(
                System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static
            )
        )
            if (property.CanWrite && property.SetMethod!.IsPublic)
                snapshot._values.Add((property, property.GetValue(null)));
        return snapshot;
    }

    public void Restore()
    {
        foreach (var (property, value) in _values)
            property.SetValue(null, value);
    }
}

/// <summary>
/// The event bus's listeners, and whether the screen controllers were made: the boot makes them for the
/// life of the process, which in a test process would let them hear every later test's events.
/// </summary>
internal sealed class BusSnapshot
{
    private const System.Reflection.BindingFlags Static =
        System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static;

    private readonly Dictionary<string, Delegate[]> _listeners = [];
    private bool _hadControllers;

    private static Dictionary<string, HandlerBase> Handlers =>
        (Dictionary<string, HandlerBase>)
            typeof(EventManager).GetField("Handlers", Static)!.GetValue(null)!;

    private static System.Reflection.FieldInfo ControllersField =>
        typeof(Singleton<UICtrl>).GetField("_instance", Static)!;

    private static System.Collections.IList Listeners(HandlerBase handler) =>
        (System.Collections.IList)handler.GetType().GetField("listenerLst")!.GetValue(handler)!;

    public static BusSnapshot Take()
    {
        var snapshot = new BusSnapshot
        {
            _hadControllers = ControllersField.GetValue(null) is not null,
        };
        foreach (var (key, handler) in Handlers)
            snapshot._listeners[key] = [.. Listeners(handler).Cast<Delegate>()];
        return snapshot;
    }

    public void Restore()
    {
        foreach (var (key, handler) in Handlers.ToList())
        {
            var kept = _listeners.GetValueOrDefault(key) ?? [];
            var list = Listeners(handler);
            for (var i = list.Count - 1; i >= 0; i--)
                if (!kept.Contains((Delegate)list[i]!))
                    list.RemoveAt(i);
        }
        if (!_hadControllers)
            ControllersField.SetValue(null, null);
    }
}
