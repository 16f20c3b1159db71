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
            tries < People.Length && taken(People[(n - 1) % People.Length].Name);
            tries++
        )
            n = Interlocked.Increment(ref _next);
        var (name, gender) = People[(n - 1) % People.Length];
        return (-1000 - n, name, gender);
    }

    public static bool IsRobot(long uid) => uid < 0;

    /// <summary>The name and sex a robot id stands for, also after the robot has gone.</summary>
    public static (string Name, int Gender) Profile(long uid)
    {
        var n = (int)Math.Max(1, -uid - 1000);
        return People[(n - 1) % People.Length];
    }

    /// <summary>A varied saved look for a robot, as a JSON list of item ids.</summary>
    public static string Clothes(long uid, int gender)
    {
        var n = (int)Math.Abs(uid);
        var hair = gender == 2 ? 30066 : 30062;
        var up = (n % 3) switch
        {
            0 => 30053,
            1 => 40201,
            _ => 40203,
        };
        var down = n % 2 == 0 ? 30054 : 40301;
        return $"[{hair},{up},{down},30055,30042,30083]";
    }
}
