using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Physics;
using Marrowfen.Engine.Tweens;

namespace Marrowfen;

/// <summary>
/// One sliding door: its model drops out of sight when open and rises to block when closed; its collider
/// blocks walking, and its fog cells turn into walls while it is closed.
/// </summary>
public sealed class DoorInstance : Component
{
    /// <summary>How close the local player must stand to hear the door.</summary>
    private const float HearingDistance = 3;

    public int DoorID;
    public bool isUpDown;
    public float OpenedY = -2.5f;
    public float ClosedY = 1;
    public float AnimTime = 0.5f;
    public bool m_opened;

    public List<FOWTile> bindTiles = [];
    public DoorBox doorBounds;
    public BoxCollider? m_collider;
    public Node? doorModel;
    private DoorRoom? _doorRoom;
    private Tween? _slide;
    private bool _initialised;

    public void BindTiles(FOWTile tile)
    {
        if (!bindTiles.Contains(tile))
            bindTiles.Add(tile);
    }

    public int GetDoorRoomId() => (_doorRoom ??= Node.Parent?.Get<DoorRoom>())?.DoorRoomID ?? -1;

    public bool IsOpened() => m_opened;

    private void InitParam()
    {
        if (_initialised)
            return;
        _initialised = true;
        doorModel = Node.Children.Count > 0 ? Node.Children[0] : null;
        m_collider = Node.Get<BoxCollider>();
        if (m_collider is not null)
        {
            var (min, max) = m_collider.Bounds;
            doorBounds = new((min + max) / 2, max - min);
        }
    }

    /// <summary>Jumps to a state without sound or slide; in precompute mode only the cells change.</summary>
    public void Setup(bool open, bool isPreCompute)
    {
        if (m_opened == open)
            return;
        m_opened = open;
        if (isPreCompute)
        {
            SetDoorTiles(open);
            return;
        }
        InitParam();
        _slide?.Kill();
        if (doorModel is not null)
        {
            var p = Node.Position;
            doorModel.Position = new(p.X, open ? OpenedY : ClosedY, p.Z);
        }
        if (m_collider is not null)
            m_collider.Enabled = !open;
        doorBounds = doorBounds with { Center = Node.Position };
        SetDoorTiles(open);
        FixPlayerPosition();
    }

    public void Open()
    {
        m_opened = true;
        InitParam();
        Slide(OpenedY);
        if (m_collider is not null)
            m_collider.Enabled = false;
        SetDoorTiles(true);
        PlayNearby(AudioName.Room_open_door, 1.5f);
    }

    public void Close()
    {
        m_opened = false;
        InitParam();
        Slide(ClosedY);
        if (m_collider is not null)
            m_collider.Enabled = true;
        SetDoorTiles(false);
        var p = Node.Position;
        doorBounds = doorBounds with { Center = new(p.X, ClosedY, p.Z) };
        FixPlayerPosition();
        PlayNearby(AudioName.Room_close_door, 2);
    }

    private void Slide(float y)
    {
        _slide?.Kill();
        if (doorModel is not { } model)
            return;
        _slide = Tween
            .To(
                () => model.LocalPosition.Y,
                v => model.LocalPosition = model.LocalPosition with { Y = v },
                y,
                AnimTime
            )
            .BindTo(model);
    }

    private void SetDoorTiles(bool open)
    {
        foreach (var tile in bindTiles)
            tile.type = open ? FOWTile.Free : FOWTile.Wall;
    }

    /// <summary>Pushes the local player out of a closing door, one unit to the side it stands on.</summary>
    private void FixPlayerPosition()
    {
        if (MapHooks.LocalCharacter() is not { } player)
            return;
        var p = player.Position;
        if (!doorBounds.Contains(p))
            return;
        var d = Node.Position;
        player.Position = isUpDown
            ? p + new Vector3(0, 0, p.Z >= d.Z ? 1 : -1)
            : p + new Vector3(p.X >= d.X ? 1 : -1, 0, 0);
    }

    private void PlayNearby(string clip, float speed)
    {
        if (MapHooks.LocalCharacter() is not { } player)
            return;
        if (Vector3.Distance(player.Position, Node.Position) > HearingDistance)
            return;
        AudioController.Existing?.SoundPlay(clip, 1, false, false, null, speed);
    }
}

/// <summary>A door's collider box, moved with the door.</summary>
public readonly record struct DoorBox(Vector3 Center, Vector3 Size)
{
    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center) * 2;
        return d.X <= Size.X && d.Y <= Size.Y && d.Z <= Size.Z;
    }
}
