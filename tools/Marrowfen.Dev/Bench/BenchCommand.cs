using System.Globalization;
using System.Text.Json.Nodes;

namespace Marrowfen.Dev.Bench;

/// <summary>One measured figure of the game, reported under its name.</summary>
public interface IBenchMeasure
{
    string Name { get; }

    /// <summary>Runs the measurement and returns its value; writes progress lines to <paramref name="log"/>.</summary>
    double Run(TextWriter log);
}

/// <summary>
/// Runs every measure and prints one JSON object with all figures as the last line, so scripts read the
/// results from the final line alone. "--only NAME" runs one measure.
/// </summary>
public static class BenchCommand
{
    public static IReadOnlyList<IBenchMeasure> Measures { get; } =
    [new VoiceLatencyMeasure(), new FaceDetectMeasure()];

    public static int Run(string[] args)
    {
        var only = args.Length == 2 && args[0] == "--only" ? args[1] : null;
        if (args.Length > 0 && only is null)
        {
            Console.Error.WriteLine("usage: ./dev bench [--only NAME]");
            return 2;
        }
        var chosen = Measures.Where(m => only is null || m.Name == only).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"bench: no measure named {only}");
            return 2;
        }
        var results = new JsonObject();
        var failed = false;
        foreach (var measure in chosen)
        {
            try
            {
                var value = measure.Run(Console.Out);
                results[measure.Name] = Math.Round(value, 1);
                Console.WriteLine(
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"bench: {measure.Name} = {value:0.0}"
                    )
                );
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException)
            {
                Console.Error.WriteLine($"bench: {measure.Name} failed: {e.Message}");
                failed = true;
            }
        }
        Console.WriteLine(results.ToJsonString());
        return failed ? 1 : 0;
    }
}
