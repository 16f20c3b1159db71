using System.Numerics;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>A pooled model's record: its entity id and sex.</summary>
public abstract record CharacterEntityData(int Id, Sex Sex)
{
    public abstract string AssetPath { get; }
    public abstract string Group { get; }
}

public sealed record CharacterData(int Id, Sex Sex) : CharacterEntityData(Id, Sex)
{
    public override string AssetPath => $"{CharacterModels.ModelFolder}Character{Sex}.prefab";
    public override string Group => Sex == Sex.Boy ? "CharacterBoy" : "CharacterGirl";
}

public sealed record CorpseData(int Id, Sex Sex) : CharacterEntityData(Id, Sex)
{
    public override string AssetPath => $"{CharacterModels.ModelFolder}Corpse{Sex}.prefab";
    public override string Group => Sex == Sex.Boy ? "CorpseBoy" : "CorpseGirl";
}

/// <summary>
/// The entity pool of character and body models: each group keeps its hidden models for reuse, and every
/// model shown gets a new id (ids only fall, so none is reused in a process).
/// </summary>
public static class CharacterPool
{
    private static int s_SerialId;
    private static readonly Dictionary<string, Stack<Node>> s_pools = [];

    public static int GenerateSerialId() => --s_SerialId;

    /// <summary>A model of the record's group: a hidden one again, else a new one.</summary>
    public static Node ShowEntity<T>(CharacterEntityData data)
        where T : BaseCharaterController, new()
    {
        if (s_pools.TryGetValue(data.Group, out var pool))
            while (pool.TryPop(out var reused))
                if (EngineObject.Exists(reused))
                {
                    reused.SetActive(true);
                    return reused;
                }
        var kind = data is CorpseData ? "Corpse" : "Character";
        var node = CharacterModels.Build(kind, data.Sex);
        node.Add<PooledEntity>().Group = data.Group;
        node.FindDescendant("killTargetQuad")?.SetActive(false);
        if (
            node.Children.Count > 0
            && node.Children[0].Get<Engine.Animation.Animator>() is { } animator
        )
            AnimatorStateHooks.Install(animator, data.Sex);
        node.Add<T>();
        return node;
    }

    public static Node ShowCharacter(CharacterData data) =>
        ShowEntity<CustomCharaterController>(data);

    public static Node ShowCorpse(CorpseData data) => ShowEntity<CorpseController>(data);

    /// <summary>Hides a model back into its group.</summary>
    public static void HideEntity(Node node)
    {
        node.SetActive(false);
        var group = node.Get<PooledEntity>()?.Group;
        if (group is null)
            return;
        if (!s_pools.TryGetValue(group, out var pool))
            s_pools[group] = pool = new Stack<Node>();
        if (!pool.Contains(node))
            pool.Push(node);
    }

    /// <summary>Forgets every pooled model; they belong to the scene that is going.</summary>
    public static void ClearPools() => s_pools.Clear();
}

/// <summary>Marks a node as a model of a pool group.</summary>
public sealed class PooledEntity : Component
{
    public string Group = "";
}

public static class CharacterLogic
{
    public static Node CreateCharacter(PlayerInfoData record)
    {
        var node = CharacterPool.ShowCharacter(
            new CharacterData(CharacterPool.GenerateSerialId(), record.sex)
        );
        node.Position = record.Position;
        node.EulerAngles = Vector3.Zero;
        return node;
    }

    public static void Restore(Node node) => RestoreModel(node, switchChildrenOn: true);

    internal static void RestoreModel(Node node, bool switchChildrenOn)
    {
        if (!EngineObject.Exists(node))
            return;
        node.Position = Vector3.Zero;
        node.Rotation = Quaternion.Identity;
        if (switchChildrenOn)
            foreach (var child in node.Children)
                child.SetActive(true);
        CharacterVisibility.Find(node)?.Remove();
        if (node.Get<BaseCharaterController>() is { } character)
        {
            character.ResetAnimtor();
            character.RestoreSkin();
            character.Reset();
        }
        if (node.Get<Avatar.MatchAvatar>() is { } dressed)
        {
            dressed.Restore();
            return;
        }
        CharacterPool.HideEntity(node);
    }
}

public static class CorpseLogic
{
    public static Node CreateCharacter(PlayerInfoData record) =>
        CharacterPool.ShowCorpse(new CorpseData(CharacterPool.GenerateSerialId(), record.sex));

    public static void Restore(Node node) =>
        CharacterLogic.RestoreModel(node, switchChildrenOn: false);
}

/// <summary>
/// The match's registry of characters and bodies by player: a player's model is switched on again when it
/// is asked for a second time.
/// </summary>
public static class MatchAvatars
{
    private static readonly Dictionary<int, CustomCharaterController> s_characters = [];
    private static readonly Dictionary<int, CorpseController> s_corpses = [];

    public static BaseCharaterController CreateCharacter(PlayerInfoData record)
    {
        if (Avatar.AvatarManager.Instance.CreateCharacter(record) is { } dressed)
            return Adopt<CustomCharaterController>(dressed, record.sex);
        if (s_characters.TryGetValue(record.playerNum, out var known) && EngineObject.Exists(known))
        {
            known.Node.SetActive(true);
            return known;
        }
        var character = CharacterLogic.CreateCharacter(record).Get<CustomCharaterController>()!;
        s_characters[record.playerNum] = character;
        return character;
    }

    public static CorpseController CreateCorpseController(PlayerInfoData record)
    {
        if (Avatar.AvatarManager.Instance.CreateCorpseController(record) is { } dressed)
        {
            var body = Adopt<CorpseController>(dressed, record.sex);
            body.isInitSkin = dressed.isInitSkin;
            return body;
        }
        if (
            record.playerSkinData is not null
            && s_corpses.TryGetValue(record.playerNum, out var known)
            && EngineObject.Exists(known)
        )
        {
            known.Node.SetActive(true);
            known.isInitSkin = true;
            return known;
        }
        var corpse = CorpseLogic.CreateCharacter(record).Get<CorpseController>()!;
        corpse.isInitSkin = false;
        s_corpses[record.playerNum] = corpse;
        return corpse;
    }

    // A pooled avatar from the avatar pool carries the world's controller from its first use on.
    private static T Adopt<T>(Avatar.MatchAvatar avatar, Sex sex)
        where T : BaseCharaterController, new()
    {
        var controller = avatar.Node.Get<T>();
        if (controller is null)
        {
            controller = avatar.Node.Add<T>();
            avatar.Node.FindDescendant("killTargetQuad")?.SetActive(false);
            if (avatar.Animator is { } animator)
                AnimatorStateHooks.Install(animator, sex);
        }
        controller._skinGo = avatar.skinGo?.Node;
        return controller;
    }

    public static void RemoveCharactor(int playerNum)
    {
        s_characters.Remove(playerNum);
        Avatar.AvatarManager.Instance.RemoveCharactor(playerNum);
    }

    /// <summary>Shows the skin again and switches the character's own object off.</summary>
    public static void RestoreCharacter(BaseCharaterController character)
    {
        character._skinGo?.SetActive(true);
        character.Node.SetActive(false);
    }

    /// <summary>Returns every model of the match to its pool.</summary>
    public static void RestoreAll()
    {
        foreach (var character in s_characters.Values.Where(EngineObject.Exists).ToList())
            CharacterLogic.Restore(character.Node);
        foreach (var corpse in s_corpses.Values.Where(EngineObject.Exists).ToList())
            CorpseLogic.Restore(corpse.Node);
        s_characters.Clear();
        s_corpses.Clear();
    }

    /// <summary>The scene went and took its models with it.</summary>
    public static void Forget()
    {
        s_characters.Clear();
        s_corpses.Clear();
        CharacterPool.ClearPools();
    }
}
