namespace Marrowfen.Rules;

/// <summary>
/// The avatar's pose clips, each readable at a glance in a still frame: the content build makes one clip per
/// name and the game's pose sheet shows them all, so both read this list.
/// </summary>
public static class AvatarPoses
{
    public static readonly string[] Names =
    [
        "DisplayReady",
        "DisplayCrew",
        "Display1",
        "Display2",
        "Display3",
        "Display4",
        "DisplayImposter",
        "Victory1",
        "Victory2",
        "Victory3",
        "Victory4",
        "Victory5",
        "Victory6",
        "Victory7",
        "Victory8",
        "Victory9",
        "Victory10",
        "Ejected",
        "PressMeetingBtn",
        "Dead",
        "Die",
        "Atk",
        "PoseIdle",
        "Talk1",
        "Talk2",
    ];
}
