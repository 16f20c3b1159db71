namespace Marrowfen.Rules.Ship;

/// <summary>Names of the nodes that the game finds in the deck model.</summary>
public static class ShipNames
{
    public static string Room(int id) => $"room_{id}";

    public static string Door(int doorRoom, int leaf) => $"door_{doorRoom}_{leaf}";

    public static string Vent(int id) => $"vent_{id}";

    /// <summary>A station by its step; a step played at more than one place numbers its stations from 2.</summary>
    public static string Station(int step, int occurrence) =>
        occurrence <= 1 ? $"station_{step}" : $"station_{step}_{occurrence}";

    public static string Camera(int index) => $"camera_{index}";

    public const string MeetingTable = "meetingTable";
    public const string MonitoringConsole = "monitoringConsole";
    public const string ThermalConsole = "thermalConsole";
    public const string Water = "water";
    public const string Waves = "waves";
}
