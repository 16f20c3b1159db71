namespace Marrowfen.Dev.Autoplay;

/// <summary>What the player says it is doing, on standard error; a line that repeats the last is said once.</summary>
public sealed class PlayLog
{
    public string Doing { get; private set; } = "";

    public void Say(string line)
    {
        if (line == Doing)
            return;
        Doing = line;
        Console.Error.WriteLine("  " + line);
    }
}
