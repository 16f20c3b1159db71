/*
 * Runs the real program against data folders that are damaged or cannot be created, and judges it
 * by its logs, error output, exit code and remaining files. The two theories first call
 * EarlierStart to leave a known player, then CutShort to truncate either the settings or the
 * accounts database. One keeps the backup and expects the program to reach home; the other deletes
 * it and expects the start to stop. The last test starts the program directly with a path that
 * runs through an ordinary file.
 */
using System.Diagnostics;
using Marrowfen.Desktop.Host;
using Marrowfen.Rules;
using Marrowfen.Server.Web;
using Microsoft.Data.Sqlite;

namespace Marrowfen.EndToEnd;

/// <summary>
/// The program on a data folder whose kept files were cut short: it comes back as the same player from the
/// last good copy, or stops with one line naming the file, and never makes a new guest in the old one's place.
/// </summary>
public sealed class DamagedFileStartupTests : IDisposable
{
    /// <summary>
    /// The process id spreads test processes over the numbers 820 to 919; id 12345 gives 865.
    /// </summary>
    private readonly VirtualDisplay _x = VirtualDisplay.Free(820 + Environment.ProcessId % 100);
    private readonly string _root = Directory.CreateTempSubdirectory("marrowfen-damaged-").FullName;

    private static string Program => typeof(DesktopHost).Assembly.Location;
    /// <summary>
    /// The program is given the root with --data and keeps its files in this folder below it.
    /// </summary>
    private string Data => Path.Combine(_root, "data");
    private string Settings => HostSettings.FileIn(Data);
    private string Database => Path.Combine(Data, "server", "accounts.db");

    public void Dispose()
    {
        _x.Dispose();
        // Pooled SQLite connections can hold the database file open after they are disposed, which
        // can block the delete on some platforms.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, true);
    }

    // A player as an earlier start leaves one: a device id, and an account of that device with its goods.
    private void EarlierStart()
    {
        // This id must match the account signed in below, where it carries the "device:" prefix;
        // together they make one player.
        new HostSettings { deviceId = "the-players-device" }.Save(Settings);
        WebPort.KeepOwn(Path.Combine(Data, "server"));
        using var accounts = new Accounts(
            Database,
            DataFiles.LoadCatalogue(DataFiles.DefaultFolder),
            TimeProvider.System
        );
        accounts.SignIn("device:the-players-device");
    }

    /// <summary>
    /// Keeps the first third, rounded down: 100 bytes become 33. The start of the file stays
    /// intact, so it is truncated rather than missing or empty.
    /// </summary>
    private static void CutShort(string file)
    {
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(bytes.Length / 3)]);
    }

    /// <summary>
    /// Pooling is off so that the file is released as soon as the connection is disposed. The rows
    /// come in no set order, which is enough for tests that expect exactly one.
    /// </summary>
    private List<string> Devices()
    {
        using var db = new SqliteConnection($"Data Source={Database};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT device FROM users";
        using var r = cmd.ExecuteReader();
        var devices = new List<string>();
        while (r.Read())
            devices.Add(r.GetString(0));
        return devices;
    }

    [Theory]
    [InlineData("host settings")]
    [InlineData("accounts")]
    public void A_damaged_file_comes_back_from_its_good_copy_and_the_player_stays_who_they_were(
        string which
    )
    {
        EarlierStart();
        var file = which == "accounts" ? Database : Settings;
        CutShort(file);

        var program = _x.Start(Program, $"--data \"{_root}\" --language en");
        var log = Path.Combine(Data, "logs");
        // The log folder may not exist yet when polling begins, hence the check before listing it.
        // Reaching HomePage is the sign that the start recovered.
        _x.WaitUntil(
            () =>
                Directory.Exists(log)
                && Directory
                    .GetFiles(log)
                    .Any(f =>
                        ReadShared(f).Contains("scene HomePage loaded", StringComparison.Ordinal)
                    ),
            "home"
        );
        _x.Stop(program);

        // Exactly one file marked as damaged must lie beside the restored one. The next two checks
        // would catch a new guest, as a further row or as a changed device id.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.damaged-*"));
        Assert.Equal(["device:the-players-device"], Devices());
        Assert.Equal("the-players-device", HostSettings.Load(Settings).deviceId);
    }

    [Theory]
    [InlineData("host settings")]
    [InlineData("accounts")]
    public void A_damaged_file_without_a_good_copy_stops_the_start_with_one_line_naming_it(
        string which
    )
    {
        EarlierStart();
        var file = which == "accounts" ? Database : Settings;
        CutShort(file);
        // Has to follow EarlierStart, which writes the files, and come before the program starts,
        // so that no good copy is left to restore.
        File.Delete(file + ".bak");

        var program = _x.Start(Program, $"--data \"{_root}\" --language en");
        Assert.True(program.WaitForExit(VirtualDisplay.Patience), "the program did not stop");
        var errors = _x.ErrorOutput(program);

        Assert.Equal(1, program.ExitCode);
        // Compares just the beginning of the first line, so more text may follow the word
        // "damaged". A shorter first line fails as well, because the slice throws.
        Assert.Equal(
            $"Marrowfen cannot start: {file} is damaged",
            errors.Split('\n')[0][..($"Marrowfen cannot start: {file} is damaged".Length)]
        );
        // .NET stack trace lines begin with this text, so its absence means no trace was printed.
        Assert.DoesNotContain("   at ", errors);
        // In the accounts case the database itself is the truncated file, so its rows cannot be
        // checked.
        if (which != "accounts")
            Assert.Equal(["device:the-players-device"], Devices());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_named_in_one_line()
    {
        // A folder cannot be created beneath an ordinary file, whatever permissions the test runs
        // with.
        var inTheWay = Path.Combine(_root, "a-file");
        File.WriteAllText(inTheWay, "");
        var start = new ProcessStartInfo("dotnet", $"\"{Program}\" --data \"{inTheWay}/game\"")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var program = Process.Start(start)!;
        // Error output is read to its end before waiting, since a child blocked on a full pipe
        // would never exit.
        var errors = program.StandardError.ReadToEnd();
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not exit");

        Assert.Equal(1, program.ExitCode);
        Assert.StartsWith("Marrowfen cannot keep its files:", errors);
        Assert.Single(errors.Trim().Split('\n'));
    }

    /// <summary>
    /// Lets the program keep writing its log while it is read; File.ReadAllText shares with readers
    /// only and can fail on a file open for writing.
    /// </summary>
    private static string ReadShared(string file)
    {
        using var stream = new FileStream(
            file,
            FileMode.Open,
            FileAccess.Read,
            FileShare.ReadWrite
        );
        return new StreamReader(stream).ReadToEnd();
    }
}
