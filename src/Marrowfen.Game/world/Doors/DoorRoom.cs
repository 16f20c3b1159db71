/*
 * Passes one open or closed state on to the doors of a room, then has DoorsManager rebuild its
 * closed-doors key from the new flag. Setup jumps there silently, while Open and Close slide the
 * doors with sound.
 */
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>The doors of one room, which an imposter closes together.</summary>
public sealed class DoorRoom : Component
{
    public int DoorRoomID;
    public RoomInfo? bindRoom;
    public DoorInstance[] doors = [];
    public Node? doorPos;
    public bool m_opened;

    public void Setup(bool open, bool isPreCompute)
    {
        // A room starts out closed, so Setup(false) on a fresh one changes nothing; a repeated
        // state also stops here and leaves a running slide alone.
        if (m_opened == open)
            return;
        m_opened = open;
        foreach (var door in doors)
            door.Setup(open, isPreCompute);
        DoorsManager.UpdateFowTblKey();
    }

    public void Open()
    {
        m_opened = true;
        foreach (var door in doors)
            door.Open();
        DoorsManager.UpdateFowTblKey();
    }

    public void Close()
    {
        m_opened = false;
        foreach (var door in doors)
            door.Close();
        DoorsManager.UpdateFowTblKey();
    }

    public bool IsOpened() => m_opened;

    public int GetBindRoomID() => bindRoom?.roomId ?? 0;

    /// <summary>Whether the local player's character stands inside the bound room's box.</summary>
    public bool CheckNeedPlaySound() =>
        bindRoom is not null
        && MapHooks.LocalCharacter() is { } player
        && bindRoom.Contains(player.Position);
}
