using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;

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
public class EntityLogic : GameFramework.EntityBehaviour
{
    public EntityData? Data { get; internal set; }

    /// <summary>Runs each time the entity is shown.</summary>
    public virtual void OnInit(EntityData data) { }

    protected internal override void OnShow(object? userData)
    {
        if (userData is not EntityData data)
            return;
        Data = data;
        OnInit(data);
    }

    /// <summary>Hides the entity back into its group's pool.</summary>
    public void Hide() => GameEntry.Entity.HideEntity(this);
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

/// <summary>The module's shows of avatars and posed figures through the framework's entity component.</summary>
public static class EntityExtension
{
    public const int Priority = 100;

    private static int s_serial;

    /// <summary>The next serial entity id: -1, -2, ... across the whole process.</summary>
    public static int GenerateSerialId() => --s_serial;

    public static EntityLogic? GetEntity(int id) => GameEntry.Entity.GetEntity(id) as EntityLogic;

    public static AvatarLogic? ShowAvatar(AvatarData? data) => Show<AvatarLogic>(data);

    public static PoseAnimator? ShowPose(PoseData? data) => Show<PoseAnimator>(data);

    /// <summary>Shows an entity with the logic <typeparamref name="T"/>; the entity exists when the call returns.</summary>
    public static T? Show<T>(EntityData? data)
        where T : EntityLogic, new()
    {
        if (data is null)
            return null;
        var path = data.GetPath();
        var shown = AvatarAssets.EnsureTemplate(path)
            ? GameEntry.Entity.ShowEntity<T>(
                data.m_Id,
                FolderAssetSource.ResourcePrefix + path,
                data.GetGroup(),
                Priority,
                data
            )
            : null;
        if (shown is null)
            Logger.LogError("EntityExtension", "no asset {0}", path);
        return shown;
    }

    /// <summary>Forgets every pooled and shown entity; their objects are destroyed.</summary>
    public static void Clear() => GameEntry.Entity.Clear();

    public static void ResetForTests() => GameEntry.Entity.Forget();
}
