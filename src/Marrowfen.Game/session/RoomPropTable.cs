namespace Marrowfen;

/// <summary>
/// The configured bounds of the 25 room settings: default, minimum, maximum and step in each setting's unit
/// (speaking, free-speech and voting times in seconds, other times in ms), with the text id of its label.
/// They come with the configuration tables; the defaults are the local server's room rules.
/// </summary>
public static class RoomPropTable
{
    public static IReadOnlyList<RoomPropConfig> Rows =>
        GameDataManager.gameData?.roomPropConfigs ?? [];
}
