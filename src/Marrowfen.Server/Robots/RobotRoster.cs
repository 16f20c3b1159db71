using Marrowfen.Rules;

namespace Marrowfen.Server.Robots;

/// <summary>Who the robots are: names, looks and their negative user ids.</summary>
public static class RobotRoster
{
    private static readonly (string Name, int Gender)[] People =
    [
        ("Ada", 2),
        ("Bram", 1),
        ("Cleo", 2),
        ("Dario", 1),
        ("Edda", 2),
        ("Finn", 1),
        ("Greta", 2),
        ("Hugo", 1),
        ("Ines", 2),
        ("Jonas", 1),
        ("Kira", 2),
        ("Lars", 1),
        ("Mira", 2),
        ("Nils", 1),
        ("Orla", 2),
        ("Pavel", 1),
    ];

    private static int _next;

    /// <summary>A fresh robot identity; ids count down from −1001 across the process.</summary>
    public static (long Uid, string Name, int Gender) Next()
    {
        var n = Interlocked.Increment(ref _next);
        var (name, gender) = People[(n - 1) % People.Length];
        return (-1000 - n, name, gender);
    }

    public static bool IsRobot(long uid) => uid < 0;

    /// <summary>The name and sex a robot id stands for, also after the robot has gone.</summary>
    public static (string Name, int Gender) Profile(long uid)
    {
        return People[Place(uid)];
    }

    /// <summary>A robot's own saved look, dressed from the catalogue by its place in the roster.</summary>
    public static RobotLook Look(
        long uid,
        Catalogue catalogue,
        IReadOnlyDictionary<int, IReadOnlyList<string>> palettes
    )
    {
        var place = Place(uid);
        return RobotLooks.For(place, People[place].Gender, catalogue, palettes);
    }

    private static int Place(long uid) => ((int)Math.Max(1, -uid - 1000) - 1) % People.Length;
}
