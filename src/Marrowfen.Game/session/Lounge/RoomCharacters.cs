using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// A player's character as the waiting room drives it. The play world supplies the characters (walking,
/// smoothing, animation) and the avatar module dresses them; the room only places, binds and removes them.
/// </summary>
public interface IRoomCharacter
{
    Node Node { get; }
    int PlayerNum { get; set; }
    Sex Sex { get; set; }
    object? Look { get; set; }
    Role Role { get; set; }
    bool IsSelf { get; set; }

    /// <summary>The dressed model has been built under the character's node.</summary>
    bool HasAvatar => Node.Children.Count > 0;

    /// <summary>Dresses the character from its look.</summary>
    void InitSkin();

    /// <summary>Keeps the record and becomes its change notification.</summary>
    void BindPlayerInfo(PlayerInfoData record);

    /// <summary>Moves smoothly to a server position (world x, z and heading in degrees).</summary>
    void UpdatePlayerByRemote(float x, float z, float angle);

    void Kiss();

    void ResetAnimator();

    /// <summary>Takes the look off again before the character goes back to its pool.</summary>
    void RestoreSkin();
}

/// <summary>Where the waiting room gets its characters; the play world and the avatar module install these.</summary>
public static class RoomCharacters
{
    /// <summary>Makes a dressed character for a roster record (the avatar manager's creation), or none.</summary>
    public static Func<PlayerInfoData, IRoomCharacter?> Create { get; set; } =
        Seam.Unjoined<Func<PlayerInfoData, IRoomCharacter?>>(nameof(RoomCharacters), _ => null);

    /// <summary>Resets a character and hides it back into its pool.</summary>
    public static Action<IRoomCharacter> Restore { get; set; } =
        character => character.Node.Destroy();

    /// <summary>Makes the avatar manager forget a player's character.</summary>
    public static Action<int> Forget { get; set; } =
        Seam.Unjoined<Action<int>>(nameof(RoomCharacters));

    /// <summary>Resets, hides and forgets every character and body except the local player's.</summary>
    public static Action RestoreAllButSelf { get; set; } =
        Seam.Unjoined<Action>(nameof(RoomCharacters));

    /// <summary>The client copy's registry of characters by player number.</summary>
    public static Action<int, IRoomCharacter> Register { get; set; } =
        Seam.Unjoined<Action<int, IRoomCharacter>>(nameof(RoomCharacters));

    public static Action<int> Unregister { get; set; } =
        Seam.Unjoined<Action<int>>(nameof(RoomCharacters));

    public static Action ClearRegistry { get; set; } =
        Seam.Unjoined<Action>(nameof(RoomCharacters));

    /// <summary>Resets the head labels over the characters.</summary>
    public static Action ResetHeadLabels { get; set; } =
        Seam.Unjoined<Action>(nameof(RoomCharacters));

    /// <summary>Opens the play world's action page (move stick and buttons) in a mode: 0 waiting, 1 match.</summary>
    public static Action<int> ShowActionPage { get; set; } =
        Seam.Unjoined<Action<int>>(nameof(RoomCharacters));

    /// <summary>Gives a character a fog-of-war viewer bound to its player, when it has none yet.</summary>
    public static Action<IRoomCharacter, float> AddViewer { get; set; } =
        Seam.Unjoined<Action<IRoomCharacter, float>>(nameof(RoomCharacters));
}
