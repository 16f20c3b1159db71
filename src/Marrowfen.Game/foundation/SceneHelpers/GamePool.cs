using Marrowfen.Engine;
using Marrowfen.Engine.Pools;

namespace Marrowfen;

/// <summary>
/// The scene's pool of reusable objects, named "Game". A scene fills it with the templates it spawns often;
/// callers ask for them by template name, the last part of the path.
/// </summary>
public sealed class GamePool
{
    public const string PoolName = "Game";

    private static GamePool? _current;
    private readonly NodePool _pool;
    private readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);

    private GamePool(IEnumerable<string> templatePaths)
    {
        _pool = new NodePool(PoolName);
        foreach (var path in templatePaths)
            _paths[
                GOUtil.GetNameByPath(Templates.Normalize(path)).Replace(Templates.Extension, "")
            ] = path;
    }

    /// <summary>The pool of the loaded scenes, or none once its scene is gone.</summary>
    public static GamePool? Current =>
        _current is not null
        && EngineObject.Exists(_current.Holder)
        && ReferenceEquals(_current.Holder.Host, EngineHost.CurrentOrNull)
            ? _current
            : null;

    /// <summary>Makes the scene's pool; it lives and dies with the scene being built.</summary>
    public static GamePool Create(params IEnumerable<string> templatePaths) =>
        _current = new(templatePaths);

    public Node Holder => _pool.Holder;

    public bool Knows(string templateName) => _paths.ContainsKey(templateName);

    /// <summary>An instance of the named template; the pool must have been filled with it.</summary>
    public Node Spawn(string templateName, Node? parent) =>
        (_paths.TryGetValue(templateName, out var path) ? _pool.Spawn(path, parent) : null)
        ?? throw new InvalidOperationException($"pool {PoolName} holds no template {templateName}");

    public void Despawn(Node node) => _pool.Despawn(node);
}
