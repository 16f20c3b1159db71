using System.Numerics;

namespace Marrowfen.Rules.Lounge;

/// <summary>What a piece of lounge furniture is, which decides how the content build shapes it.</summary>
public enum LoungePieceKind
{
    Sofa,
    Armchair,
    LowTable,
    Bar,
    Piano,
    Plant,
    Lamp,
    Rug,
    Window,
    Gangway,
    Board,
}

/// <summary>One piece of furniture: its centre on the floor, its footprint and its turn about y in degrees.</summary>
public sealed record LoungePiece(LoungePieceKind Kind, Vector2 Centre, Vector2 Size, float Yaw = 0)
{
    /// <summary>Rugs, windows and the departure board stand flat on a wall or floor and block nobody.</summary>
    public bool Blocks =>
        Kind is not (LoungePieceKind.Rug or LoungePieceKind.Window or LoungePieceKind.Board);

    /// <summary>The footprint after the turn; furniture only turns in quarter turns.</summary>
    public Box Footprint
    {
        get
        {
            var quarter = (int)MathF.Round(Yaw / 90) % 2 != 0;
            var half = (quarter ? new Vector2(Size.Y, Size.X) : Size) / 2;
            return new Box(
                Centre.X - half.X,
                Centre.Y - half.Y,
                Centre.X + half.X,
                Centre.Y + half.Y
            );
        }
    }
}

/// <summary>A standing place: floor position and heading in degrees (0 faces +z, 90 faces +x).</summary>
public readonly record struct LoungeSeat(Vector2 Position, float Heading);

/// <summary>
/// The boarding lounge where players gather before a match. The server places a new player on the seat of
/// its number and the client's scene stands the characters there, so both read this one plan; the content
/// build shapes the room and its furniture from it.
/// </summary>
public static class LoungePlan
{
    public const float WallHeight = 3.4f;
    public const float WallThickness = 0.3f;

    /// <summary>The floor inside the walls.</summary>
    public static readonly Box Floor = new(-8, -5.5f, 8, 5.5f);

    /// <summary>
    /// Ten places facing the gangway (−z) in two staggered rows: odd numbers in front, even numbers behind and
    /// between them, so the head tags of the two rows stand at different heights and each row's tags leave
    /// room for a name between them; seat n takes n − 1. The rows lie left of the room's middle, where the
    /// camera frames them beside the passenger list.
    /// </summary>
    public static readonly IReadOnlyList<LoungeSeat> Seats =
    [
        new(new(-4.4f, -2.0f), 180),
        new(new(-4.05f, 0.2f), 180),
        new(new(-2.5f, -2.0f), 180),
        new(new(-1.9f, 0.2f), 180),
        new(new(-0.6f, -2.0f), 180),
        new(new(0.25f, 0.2f), 180),
        new(new(1.3f, -2.0f), 180),
        new(new(2.4f, 0.2f), 180),
        new(new(3.2f, -2.0f), 180),
        new(new(4.5f, 0.2f), 180),
    ];

    public static readonly IReadOnlyList<LoungePiece> Furniture =
    [
        new(LoungePieceKind.Rug, new(0, -0.2f), new(10.5f, 5.2f)),
        new(LoungePieceKind.Window, new(-8, 1.0f), new(3.4f, 0.2f), 90),
        new(LoungePieceKind.Window, new(8, 1.0f), new(3.4f, 0.2f), 90),
        new(LoungePieceKind.Sofa, new(-3.2f, 4.5f), new(3.0f, 0.9f)),
        new(LoungePieceKind.Sofa, new(3.2f, 4.5f), new(3.0f, 0.9f)),
        new(LoungePieceKind.LowTable, new(-3.2f, 3.3f), new(1.6f, 0.8f)),
        new(LoungePieceKind.LowTable, new(3.2f, 3.3f), new(1.6f, 0.8f)),
        new(LoungePieceKind.Armchair, new(-6.9f, 3.2f), new(1.0f, 1.0f), 90),
        new(LoungePieceKind.Armchair, new(6.9f, 3.2f), new(1.0f, 1.0f), 270),
        new(LoungePieceKind.Bar, new(0, 4.8f), new(2.4f, 0.8f)),
        new(LoungePieceKind.Board, new(-5.6f, 5.45f), new(2.6f, 0.2f)),
        new(LoungePieceKind.Gangway, new(5.6f, 5.35f), new(2.2f, 0.6f)),
        new(LoungePieceKind.Plant, new(-6.9f, -4.8f), new(0.6f, 0.6f)),
        new(LoungePieceKind.Piano, new(-6.6f, -3.6f), new(1.6f, 1.2f)),
        new(LoungePieceKind.Plant, new(-7.4f, 5.0f), new(0.7f, 0.7f)),
        new(LoungePieceKind.Plant, new(7.4f, 5.0f), new(0.7f, 0.7f)),
        new(LoungePieceKind.Lamp, new(7.3f, -4.8f), new(0.5f, 0.5f)),
        new(LoungePieceKind.Lamp, new(-5.0f, 4.9f), new(0.5f, 0.5f)),
    ];

    /// <summary>The standing place of a seat number (1 to 10; larger numbers wrap round).</summary>
    public static LoungeSeat Seat(int seat)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(seat, 1);
        return Seats[(seat - 1) % Seats.Count];
    }
}
