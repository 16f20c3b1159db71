using Marrowfen.Rules;

namespace Marrowfen.Server.Robots;

/// <summary>Who the robots are: names, looks and their negative user ids.</summary>
public static class RobotRoster
{
    private static IReadOnlyList<(string Name, int Gender)> People => RobotLooks.People;

    private static int _next;

    /// <summary>A fresh robot identity; ids count down from −1001 across the process.</summary>
    public static (long Uid, string Name, int Gender) Next() => Next(_ => false);

    /// <summary>
    /// A fresh robot identity whose name is not <paramref name="taken"/>, as at a table where robots of other
    /// rooms have used the names in turn; ids passed over stay unused, so an id still tells its name.
    /// </summary>
    public static (long Uid, string Name, int Gender) Next(Func<string, bool> taken)
    {
        var n = Interlocked.Increment(ref _next);
        for (
            var tries = 1;
            tries < People.Count && taken(People[(n - 1) % People.Count].Name);
            tries++
        )
            n = Interlocked.Increment(ref _next);
        var (name, gender) = People[(n - 1) % People.Count];
        return (-1000 - n, name, gender);
    }

    public static bool IsRobot(long uid) => uid < 0;

    /// <summary>The name and sex a robot id stands for, also after the robot has gone.</summary>
    public static (string Name, int Gender) Profile(long uid) => People[Place(uid)];

    /// <summary>A robot's own saved look, dressed from the catalogue by its place in the roster.</summary>
    public static RobotLook Look(
        long uid,
        Catalogue catalogue,
        IReadOnlyDictionary<int, IReadOnlyList<string>> palettes
    ) => RobotLooks.For(Place(uid), catalogue, palettes);

    /// <summary>The robot's place in the roster, which its look and head picture are drawn for.</summary>
    public static int Place(long uid) => ((int)Math.Max(1, -uid - 1000) - 1) % People.Count;
}
