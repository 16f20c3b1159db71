using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>What the doors, vents and maps ask of the match scene's characters.</summary>
public static class MapHooks
{
    /// <summary>The local player's living character (none while missing or a ghost).</summary>
    public static Func<Node?> LocalCharacter { get; set; } = () => null;

    /// <summary>The local player's character, living or ghost.</summary>
    public static Func<Node?> LocalCharacterAny { get; set; } = () => null;
}
