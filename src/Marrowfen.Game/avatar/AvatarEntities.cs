using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;

namespace Avatar;

/// <summary>What an entity is shown with: its serial id, and where its model and pool are.</summary>
public abstract class EntityData(int id)
{
    public int m_Id = id;

    public abstract string GetPath();

    public abstract string GetGroup();
}

/// <summary>A dressed avatar of one sex.</summary>
public sealed class AvatarData(int id, Sex sex) : EntityData(id)
{
    public Sex m_sex = sex;

    public override string GetPath() =>
        "CharactorModel/Prefabs/Avatar/Avatar" + m_sex + "Root.prefab";

    public override string GetGroup() => m_sex == Sex.Boy ? "AvatarBoy" : "AvatarGirl";
}

/// <summary>The behaviour of a pooled entity: placed when shown, hidden back into its group's pool.</summary>
public class EntityLogic : Component
{
    public EntityData? Data { get; internal set; }

    /// <summary>Runs each time the entity is shown.</summary>
    public virtual void OnInit(EntityData data) { }

    /// <summary>Hides the entity back into its group's pool.</summary>
    public void Hide() => EntityExtension.Hide(this);
}

/// <summary>A shown avatar faces the viewer: the model looks along +z and is turned half round.</summary>
public class AvatarLogic : EntityLogic
{
    public static readonly Quaternion Facing = Rotations.FromEuler(new Vector3(0, 180, 0));

    public override void OnInit(EntityData data) => Place();

    public void Place()
    {
        Node.Position = Vector3.Zero;
        Node.Rotation = Facing;
    }

    public void Restore()
    {
        Place();
        Hide();
    }
}

/// <summary>
/// Shows entities by asset path and group, reusing hidden ones of the same path. Entities live across scenes
/// so that a pool survives scene loads; one destroyed with a parent it was given is forgotten.
/// </summary>
public static class EntityExtension
{
    public const int Priority = 100;

    private static int s_serial;
    private static readonly Dictionary<string, List<Node>> s_idle = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, EntityLogic> s_shown = [];

    /// <summary>The next serial entity id: -1, -2, ... across the whole process.</summary>
    public static int GenerateSerialId() => --s_serial;

    public static EntityLogic? GetEntity(int id) =>
        s_shown.TryGetValue(id, out var logic) && EngineObject.Exists(logic) ? logic : null;

    public static AvatarLogic? ShowAvatar(AvatarData? data) => Show<AvatarLogic>(data);

    public static PoseAnimator? ShowPose(PoseData? data) => Show<PoseAnimator>(data);

    /// <summary>Shows an entity with the logic <typeparamref name="T"/>; the entity exists when the call returns.</summary>
    public static T? Show<T>(EntityData? data)
        where T : EntityLogic, new()
    {
        if (data is null)
            return null;
        var path = data.GetPath();
        var node = TakeIdle(data.GetGroup(), path) ?? Create(path);
        if (node is null)
        {
            Logger.LogError("EntityExtension", "no asset {0}", path);
            return null;
        }
        var logic = node.TryGet<T>(out var found) ? found : node.Add<T>();
        logic.Data = data;
        s_shown[data.m_Id] = logic;
        node.SetActive(true);
        logic.OnInit(data);
        return logic;
    }

    internal static void Hide(EntityLogic logic)
    {
        if (logic.Data is not { } data || !EngineObject.Exists(logic))
            return;
        s_shown.Remove(data.m_Id);
        logic.Node.SetActive(false);
        if (logic.Node.Parent is not null)
        {
            logic.Node.SetParent(null, keepWorldPosition: false);
            logic.Node.KeepAcrossScenes();
        }
        var key = data.GetGroup() + "|" + data.GetPath();
        if (!s_idle.TryGetValue(key, out var list))
            s_idle[key] = list = [];
        if (!list.Contains(logic.Node))
            list.Add(logic.Node);
    }

    private static Node? TakeIdle(string group, string path)
    {
        if (!s_idle.TryGetValue(group + "|" + path, out var list))
            return null;
        while (list.Count > 0)
        {
            var node = list[^1];
            list.RemoveAt(list.Count - 1);
            if (EngineObject.Exists(node))
                return node;
        }
        return null;
    }

    private static Node? Create(string path)
    {
        if (!AvatarAssets.EnsureTemplate(path) || EngineHost.CurrentOrNull is not { } host)
            return null;
        var node = host.Templates.Instantiate(path, markAsClone: false);
        node?.KeepAcrossScenes();
        return node;
    }

    /// <summary>Forgets every pooled and shown entity; their objects are destroyed.</summary>
    public static void Clear()
    {
        foreach (var list in s_idle.Values)
        foreach (var node in list)
            if (EngineObject.Exists(node))
                node.DestroyNow();
        s_idle.Clear();
        s_shown.Clear();
    }

    public static void ResetForTests()
    {
        s_idle.Clear();
        s_shown.Clear();
    }
}
