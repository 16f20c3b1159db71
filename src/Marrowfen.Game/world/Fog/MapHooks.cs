using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>What the doors, vents and maps ask of the match scene's characters.</summary>
public static class MapHooks
{
    /// <summary>The local player's living character (none while missing or a ghost).</summary>
    public static Func<Node?> LocalCharacter { get; set; } =
        Seam.Unjoined<Func<Node?>>(nameof(MapHooks), () => null);

    /// <summary>The local player's character, living or ghost.</summary>
    public static Func<Node?> LocalCharacterAny { get; set; } =
        Seam.Unjoined<Func<Node?>>(nameof(MapHooks), () => null);
}

/// <summary>The meeting's discussion state as the meetings keep it: 0 while no meeting runs.</summary>
public static class MapMeeting
{
    public static Func<R3.Observable<int>> Observe { get; set; } =
        Seam.Unjoined<Func<R3.Observable<int>>>(nameof(MapMeeting), () => R3.Observable.Return(0));

    public static Func<int> Current { get; set; } =
        Seam.Unjoined<Func<int>>(nameof(MapMeeting), () => 0);

    public static Func<bool> IsMeeting { get; set; } =
        Seam.Unjoined<Func<bool>>(nameof(MapMeeting), () => false);
}

/// <summary>The local player as the maps see it.</summary>
public static class MapPlayer
{
    public static int Number => GameStateManager.Instance.GetPlayerNum();

    /// <summary>The local player's role; the roster's unless a stage sets one.</summary>
    public static Func<Role> RoleOf { get; set; } = () => RoomMgr.Instance.GetPlayerRole(Number);

    public static Role Role => RoleOf();

    public static bool IsImposter => Role == Role.Imposter;

    public static bool IsDead => GameStateManager.Instance.IsSelfPlayerDead();
}

/// <summary>The tutorial guide as the maps and cameras see it.</summary>
public static class MapGuide
{
    public static Func<bool> IsGuiding { get; set; } =
        Seam.Unjoined<Func<bool>>(nameof(MapGuide), () => false);
}
