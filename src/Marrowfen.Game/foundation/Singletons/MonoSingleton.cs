using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// A scene service: the component of its type found in the loaded scenes, or added to a node named after the
/// type. It dies with its scene unless it keeps its node across scenes; the next use then finds or makes another.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>, new()
{
    private static T? _instance;

    // The latest one made: a scene that builds its own service (rather than asking for the instance) must
    // still be found by Existing, which never searches.
    private static T? _made;

    protected MonoSingleton() => _made = (T)this;

    public static T Instance
    {
        get
        {
            var host = EngineHost.Current;
            if (IsUsable(_instance, host))
                return _instance!;
            _instance = Search(host) ?? Create(host);
            return _instance;
        }
    }

    /// <summary>The instance when one lives on this thread's engine, without making one.</summary>
    public static T? Existing
    {
        get
        {
            var host = EngineHost.CurrentOrNull;
            if (IsUsable(_instance, host))
                return _instance;
            return IsUsable(_made, host) ? _made : null;
        }
    }

    // An instance left by an earlier engine (a finished test, a restarted host) does not count.
    private static bool IsUsable(T? instance, EngineHost? host) =>
        EngineObject.Exists(instance) && host is not null && ReferenceEquals(instance.Host, host);

    private static T? Search(EngineHost host)
    {
        var found = host.Scenes.FindComponents<T>();
        if (found.Count > 1)
            Log.Info("该类型存在不止一个");
        return found.Count > 0 ? found[0] : null;
    }

    private static T Create(EngineHost host)
    {
        var name = typeof(T).Name;
        var node = host.Scenes.FindNode(name) ?? new Node(name);
        return node.Add<T>();
    }
}
