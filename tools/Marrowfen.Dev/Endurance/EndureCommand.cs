namespace Marrowfen.Dev.Endurance;

/// <summary><c>endure counts</c> and <c>endure proxy</c>: the long runs that are too slow for the check.</summary>
public static class EndureCommand
{
    public const string Usage =
        "usage: ./dev endure counts [--matches N] [--seed N] | ./dev endure proxy [--matches N] [--seed N]";

    public static int Run(string[] args) =>
        args.FirstOrDefault() switch
        {
            "counts" => CountsCommand.Run(args[1..]),
            "proxy" => ProxyCommand.Run(args[1..]),
            _ => Fail(),
        };

    private static int Fail()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
