namespace Marrowfen.Engine;

/// <summary>
/// Templates by asset path: C# builders registered at start-up, each built once into an inactive prototype
/// on first use. Paths without an extension get ".prefab", so "UI/Toast" and "UI/Toast.prefab" are one
/// template. <see cref="Load"/> is synchronous and gives null for a path nobody registered.
/// </summary>
public sealed class Templates
{
    public const string Extension = ".prefab";

    private readonly Dictionary<string, Func<Node>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Node> _prototypes = new(StringComparer.Ordinal);
    private readonly EngineHost _host;
    private Node? _shelf;

    internal Templates(EngineHost host) => _host = host;

    public static string Normalize(string path)
    {
        var p = path.Replace('\\', '/');
        return Path.HasExtension(p) ? p : p + Extension;
    }

    public void Register(string path, Func<Node> build) => _builders[Normalize(path)] = build;

    public bool Exists(string path) => _builders.ContainsKey(Normalize(path));

    public IEnumerable<string> Paths => _builders.Keys;

    /// <summary>The prototypes built so far: each is built on its first use and kept for the process.</summary>
    public IEnumerable<Node> Prototypes => _prototypes.Values;

    /// <summary>The prototype for <paramref name="path"/>, or null. Clone it to use it; it never runs.</summary>
    public Node? Load(string path)
    {
        var key = Normalize(path);
        if (_prototypes.TryGetValue(key, out var prototype) && prototype.IsAlive)
            return prototype;
        if (!_builders.TryGetValue(key, out var build))
            return null;
        prototype = _host.Scenes.BuildHidden(() =>
        {
            var root = build();
            // Parked under an inactive shelf, prototypes never get hooks or frames, and finds skip them.
            root.SetParent(Shelf, keepWorldPosition: false);
            return root;
        });
        _prototypes[key] = prototype;
        return prototype;
    }

    /// <summary>A live copy of the template, or null when the path is unknown.</summary>
    public Node? Instantiate(string path, Node? parent = null, bool markAsClone = true) =>
        Load(path) is { } prototype ? Node.Clone(prototype, parent, markAsClone) : null;

    private Node Shelf
    {
        get
        {
            if (_shelf is { IsAlive: true })
                return _shelf;
            _shelf = new Node("Templates");
            _shelf.SetActive(false);
            return _shelf;
        }
    }
}
