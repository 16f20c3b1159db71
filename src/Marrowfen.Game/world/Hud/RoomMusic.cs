namespace Marrowfen;

/// <summary>The music of the rooms: the deck's own loop, and special loops in the board, cabin and captain's rooms.</summary>
public static class RoomMusic
{
    private const string Room = "Marrowfen/Audio/Room/";
    public const string Normal = Room + "Room_normal_2";
    public const string Board = Room + "Room_board";
    public const string Cabin = Room + "Room_cabin";
    public const string Captain = Room + "Room_captain";

    private static readonly HashSet<int> SpecialRooms = [4, 6, 7, 9, 12, 14];

    public static void PlayIn(int roomId)
    {
        if (AudioController.Existing is not { } audio)
            return;
        switch (roomId)
        {
            case 6:
                PlaySpecial(audio, Board, 2);
                return;
            case 14:
                PlaySpecial(audio, Cabin, 10);
                return;
            case 9 or 12:
                audio.SoundPlay(Captain, 1);
                break;
        }
        PlayNormal(audio);
    }

    // The two room channels never sound together: each one starting silences the other.
    private static void PlaySpecial(AudioController audio, string track, float volume)
    {
        audio.BGMNormalRoomStop();
        audio.BGMSpecialRoomPlay(track, volume);
    }

    private static void PlayNormal(AudioController audio)
    {
        audio.BGMSpecialRoomStop();
        audio.BGMNormalRoomPlay(Normal, 10);
    }

    public static void PlayOut(int roomId)
    {
        if (!SpecialRooms.Contains(roomId) || AudioController.Existing is not { } audio)
            return;
        PlayNormal(audio);
    }
}
