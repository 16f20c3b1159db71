// Developer tools. Each command lives in its own file; this only dispatches.
return args.FirstOrDefault() switch
{
    "lint" => Marrowfen.Dev.Lint.Run(args[1..]),
    "gallery" => Marrowfen.Dev.GalleryCommand.Run(args[1..]),
    "match" => Marrowfen.Dev.Autoplay.MatchCommand.Run(args[1..]),
    "try" => Marrowfen.Dev.TryCommand.Run(args[1..]),
    "bench" => Marrowfen.Dev.Bench.BenchCommand.Run(args[1..]),
    "endure" => Marrowfen.Dev.Endurance.EndureCommand.Run(args[1..]),
    "seams" => Marrowfen.Dev.Seams.SeamCommand.Run(args[1..]),
    _ => Usage(),
};

// An empty command line lands here too, since FirstOrDefault then gives null, which matches no
// named command. Exit code 2 keeps misuse apart from the 1 that lint, try and seams return for a
// failed run.
static int Usage()
{
    Console.Error.WriteLine(
        "usage: ./dev lint | gallery DIR | match | try TYPE STEP | bench | endure counts|proxy | seams"
    );
    return 2;
}
