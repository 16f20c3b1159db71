using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;

namespace GameFramework;

/// <summary>The behaviour of a shown entity: the framework calls its hooks as it is shown and hidden.</summary>
public abstract class EntityBehaviour : Component
{
    public int EntityId { get; internal set; }
    public string EntityAssetName { get; internal set; } = "";
    public string EntityGroupName { get; internal set; } = "";

    /// <summary>Runs each time the entity is shown, with the data it was shown with.</summary>
    protected internal virtual void OnShow(object? userData) { }

    /// <summary>Runs as the entity goes back into its group's pool.</summary>
    protected internal virtual void OnHide() { }
}

/// <summary>
/// The framework's entities: models shown by id from an asset, pooled per group when hidden and reused for
/// the same asset. A show completes inside the call. Entities are kept across scenes so that a pool survives
/// scene loads; one destroyed with a parent it was given is forgotten.
/// </summary>
public sealed class EntityComponent(ObjectPoolComponent pools)
{
    private readonly Dictionary<int, EntityBehaviour> _shown = [];

    /// <summary>Makes the model of an asset; by default the engine's template of that path.</summary>
    public Func<string, Node?> InstantiateEntity { get; set; } = DefaultInstantiate;

    public int Count => _shown.Count(pair => EngineObject.Exists(pair.Value));

    public static Node? DefaultInstantiate(string assetName)
    {
        var path = assetName.StartsWith(FolderAssetSource.ResourcePrefix, StringComparison.Ordinal)
            ? assetName[FolderAssetSource.ResourcePrefix.Length..]
            : assetName;
        return EngineHost.CurrentOrNull?.Templates.Instantiate(path, markAsClone: false);
    }

    public bool HasEntity(int entityId) => GetEntity(entityId) is not null;

    public EntityBehaviour? GetEntity(int entityId) =>
        _shown.TryGetValue(entityId, out var logic) && EngineObject.Exists(logic) ? logic : null;

    /// <summary>
    /// Shows an entity with the behaviour <typeparamref name="T"/>: an idle one of the group and asset again,
    /// else a new model. Null when the asset makes no model, or the id is already shown.
    /// </summary>
    public T? ShowEntity<T>(
        int entityId,
        string entityAssetName,
        string entityGroupName,
        int priority,
        object? userData
    )
        where T : EntityBehaviour, new()
    {
        if (HasEntity(entityId))
        {
            Logger.LogError("Entity", "entity {0} is shown already", entityId);
            return null;
        }
        var pool = Pool(entityGroupName, entityAssetName);
        var node = pool.Spawn(EngineObject.Exists) ?? Create(pool, entityAssetName);
        if (node is null)
            return null;
        var logic = node.TryGet<T>(out var found) ? found : node.Add<T>();
        logic.EntityId = entityId;
        logic.EntityAssetName = entityAssetName;
        logic.EntityGroupName = entityGroupName;
        _shown[entityId] = logic;
        node.SetActive(true);
        logic.OnShow(userData);
        return logic;
    }

    public void HideEntity(int entityId)
    {
        if (GetEntity(entityId) is { } logic)
            HideEntity(logic);
    }

    /// <summary>Hides a shown entity back into its group: switched off and taken out of any parent.</summary>
    public void HideEntity(EntityBehaviour logic)
    {
        if (!EngineObject.Exists(logic) || !_shown.Remove(logic.EntityId))
            return;
        logic.OnHide();
        var node = logic.Node;
        node.SetActive(false);
        if (node.Parent is not null)
        {
            node.SetParent(null, keepWorldPosition: false);
            node.KeepAcrossScenes();
        }
        Pool(logic.EntityGroupName, logic.EntityAssetName).Unspawn(node);
    }

    private const string PoolPrefix = "Entity.";

    // One pool per group and asset, so that a reused model is always of the asset asked for.
    private FrameworkObjectPool<Node> Pool(string group, string assetName) =>
        pools.GetOrCreatePool<Node>(PoolPrefix + group + "|" + assetName, Release);

    private Node? Create(FrameworkObjectPool<Node> pool, string assetName)
    {
        if (InstantiateEntity(assetName) is not { } node)
            return null;
        node.KeepAcrossScenes();
        pool.Register(node);
        return node;
    }

    private static void Release(Node node)
    {
        if (EngineObject.Exists(node))
            node.DestroyNow();
    }

    /// <summary>Destroys every idle model and forgets every shown one.</summary>
    public void Clear()
    {
        pools.ReleaseAllUnused();
        Forget();
    }

    /// <summary>Forgets every model without destroying any: they went with an engine that is gone.</summary>
    public void Forget()
    {
        _shown.Clear();
        foreach (var pool in pools.Pools)
            if (
                pool is FrameworkObjectPool<Node> nodes
                && pool.Name.StartsWith(PoolPrefix, StringComparison.Ordinal)
            )
                nodes.Clear();
    }
}
