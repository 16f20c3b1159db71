namespace Marrowfen.Engine;

public enum SceneState
{
    Unloaded = 0,
    Loading = 1,
    Loaded = 2,
}

/// <summary>A set of root nodes that is loaded and unloaded together.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = [];

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The scene of nodes kept across scene loads; it is never unloaded.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Root nodes in sibling order.</summary>
    public IReadOnlyList<Node> Roots => RootList;

    public override string ToString() => Name;
}
