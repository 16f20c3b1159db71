using System.Text.Json.Serialization;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// What the player did in a match, as the game state confirmed it (the client's model after the server's
/// answer, a page really open, a picture on disk), never counted from the tap alone.
/// </summary>
public sealed class ActionCounts
{
    public int VentIn { get; set; }
    public int VentHop { get; set; }
    public int VentOut { get; set; }
    public int Photo { get; set; }
    public int Album { get; set; }
    public int Console { get; set; }
    public int Thermal { get; set; }
    public int Door { get; set; }
    public int Sabotage { get; set; }
    public int Repair { get; set; }
    public int Emergency { get; set; }
    public int Report { get; set; }
    public int Kill { get; set; }
    public int Vote { get; set; }
    public int Skip { get; set; }
    public int Ejected { get; set; }

    /// <summary>The mini-game types won at a station, each once, in the order first won.</summary>
    public List<string> Minigames { get; set; } = [];

    /// <summary>Each count by its key in the match line.</summary>
    [JsonIgnore]
    public IReadOnlyList<(string Key, int Count)> Counts =>
        [
            ("vent_in", VentIn),
            ("vent_hop", VentHop),
            ("vent_out", VentOut),
            ("photo", Photo),
            ("album", Album),
            ("console", Console),
            ("thermal", Thermal),
            ("door", Door),
            ("sabotage", Sabotage),
            ("repair", Repair),
            ("emergency", Emergency),
            ("report", Report),
            ("kill", Kill),
            ("vote", Vote),
            ("skip", Skip),
            ("ejected", Ejected),
        ];

    public void Won(TaskMiniGameType type)
    {
        var name = type.ToString();
        if (!Minigames.Contains(name))
            Minigames.Add(name);
    }

    /// <summary>Adds another match's counts to these, for a run of several.</summary>
    public void Add(ActionCounts other)
    {
        VentIn += other.VentIn;
        VentHop += other.VentHop;
        VentOut += other.VentOut;
        Photo += other.Photo;
        Album += other.Album;
        Console += other.Console;
        Thermal += other.Thermal;
        Door += other.Door;
        Sabotage += other.Sabotage;
        Repair += other.Repair;
        Emergency += other.Emergency;
        Report += other.Report;
        Kill += other.Kill;
        Vote += other.Vote;
        Skip += other.Skip;
        Ejected += other.Ejected;
        foreach (var game in other.Minigames)
            if (!Minigames.Contains(game))
                Minigames.Add(game);
    }

    /// <summary>The keys still at zero and the mini-game types never won.</summary>
    public IEnumerable<string> Missing()
    {
        foreach (var (key, count) in Counts)
            if (count == 0)
                yield return key;
        foreach (var type in Enum.GetValues<TaskMiniGameType>())
            if (!Minigames.Contains(type.ToString()))
                yield return $"minigame {type}";
    }
}
