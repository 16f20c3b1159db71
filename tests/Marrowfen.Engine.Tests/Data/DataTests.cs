/*
 * Exercises the saved settings store, the JSON readers and writers and the choice of data folders,
 * all through their public methods. The settings tests work on real files: each test case gets its
 * own temporary folder, writes with one Preferences object and reads back with a new one, so a
 * value can only arrive by way of the disk. The JSON tests feed short literals to JsonRecords,
 * which fills typed objects, and to JsonDynamic, which gives nodes read by key. The nested classes
 * exist only as targets for those reads and writes.
 */
using System.Text.Json.Nodes;
using Marrowfen.Engine.Data;

namespace Marrowfen.Engine.Tests.Data;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no case sees another's
    /// files.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory();

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The "sub" folder does not exist at first, so a Save to this path also has to create the
    /// parent folder.
    /// </summary>
    private string FilePath => Path.Combine(_dir.FullName, "sub", "settings.json");

    [Fact]
    public void Settings_survive_a_save_and_keep_their_types()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetInt("volume", 7);
        prefs.SetFloat("sensitivity", 0.25f);
        prefs.SetString("name", "海风 🚢");
        prefs.SetBool("muted", true);
        // Stored as text although it looks like a number: GetInt below must return its fallback of
        // -1 and not convert it to 3.
        prefs.SetString("three", "3");
        Assert.False(File.Exists(FilePath)); // nothing is written until asked
        prefs.Save();

        var again = new Preferences(FilePath);
        Assert.Equal(7, again.GetInt("volume"));
        Assert.Equal(0.25f, again.GetFloat("sensitivity"));
        Assert.Equal("海风 🚢", again.GetString("name"));
        Assert.True(again.GetBool("muted"));
        Assert.Equal(-1, again.GetInt("three", -1));
        Assert.Equal(5, again.GetInt("missing", 5));
        // However Save writes the file, it may leave no temporary file beside it.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
    }

    /// <summary>
    /// The cases break at different depths: JSON cut short, text that is no JSON, valid JSON with
    /// an array at the top, and the right layout with text where an integer belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"volume\":")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"int\":{\"volume\":\"loud\"}}")]
    public void A_corrupt_file_is_set_aside_and_the_game_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var prefs = new Preferences(FilePath);
        Assert.False(prefs.HasKey("volume"));
        Assert.NotNull(prefs.SetAsideFile);
        // Setting the file aside must keep its content unchanged, so that nothing the user had is
        // lost.
        Assert.Equal(content, File.ReadAllText(prefs.SetAsideFile!));
        prefs.SetInt("volume", 3);
        prefs.Save();
        Assert.Equal(3, new Preferences(FilePath).GetInt("volume"));

        // Once saved, a damaged file gives way to the copy its last save replaced.
        File.WriteAllText(FilePath, "{broken again");
        // A single save is enough to fall back on: 3 comes back although the main file can no
        // longer be read.
        var second = new Preferences(FilePath);
        Assert.Equal(3, second.GetInt("volume"));
        Assert.Contains(
            "{broken again",
            Directory
                .GetFiles(_dir.FullName, "*.damaged-*", SearchOption.AllDirectories)
                .Select(File.ReadAllText)
        );
        // The second damaged file must not overwrite the first one set aside, so the two need
        // different names.
        Assert.Equal(content, File.ReadAllText(prefs.SetAsideFile!));
    }
}

public sealed class JsonTests
{
    public enum Seat
    {
        None = 0,
        /// <summary>
        /// The gap in the values tells a number apart from a position: Captain is second in the
        /// list but must be read and written as 3.
        /// </summary>
        Captain = 3,
    }

    public class Base
    {
        public int BaseField = 1;
    }

    /// <summary>
    /// The initial values matter, since a key missing from the JSON must leave them alone: "{}"
    /// still gives Kept as 42.
    /// </summary>
    public sealed class Player : Base
    {
        public long Id;
        public string Name = "nobody";
        public Seat Seat;
        public Gear? Gear;
        public List<int> Scores = [];
        public int Kept = 42;
    }

    public sealed class Gear
    {
        public string Hat = "";
        public int Level;
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double would round to ...992, so it shows that
    /// integers are read exactly. The last two cases hold an object and a list as JSON text inside
    /// a string, which the reader must unpack.
    /// </summary>
    [Theory]
    [InlineData("{\"Id\":9007199254740993}", "Id", "9007199254740993")]
    [InlineData("{\"Seat\":3}", "Seat", "Captain")]
    [InlineData("{\"Name\":\"Ann\",\"Unknown\":{\"x\":[1]}}", "Name", "Ann")]
    [InlineData("{}", "Kept", "42")]
    [InlineData("{\"BaseField\":5}", "BaseField", "5")]
    [InlineData("{\"Gear\":{\"Hat\":\"cap\",\"Level\":2}}", "Gear", "cap/2")]
    [InlineData("{\"Gear\":\"{\\\"Hat\\\":\\\"beret\\\",\\\"Level\\\":4}\"}", "Gear", "beret/4")]
    [InlineData("{\"Scores\":\"[1,2]\"}", "Scores", "1,2")]
    public void The_record_reader_handles_the_quirks_of_our_data(
        string json,
        string member,
        string expected
    )
    {
        var p = JsonRecords.Read<Player>(json)!;
        // Turns the chosen member into text so that one string parameter can hold any expected
        // value; an unknown name throws, so a mistyped case cannot pass.
        var actual = member switch
        {
            "Id" => p.Id.ToString(),
            "Seat" => p.Seat.ToString(),
            "Name" => p.Name,
            "Kept" => p.Kept.ToString(),
            "BaseField" => p.BaseField.ToString(),
            "Gear" => $"{p.Gear!.Hat}/{p.Gear.Level}",
            "Scores" => string.Join(",", p.Scores),
            _ => throw new ArgumentException(member),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Records_are_written_compactly_in_member_order_with_enums_as_numbers()
    {
        var json = JsonRecords.Write(new Gear { Hat = "cap", Level = 2 });
        Assert.Equal("{\"Hat\":\"cap\",\"Level\":2}", json);
        Assert.Contains("\"Seat\":3", JsonRecords.Write(new Player { Seat = Seat.Captain }));
        Assert.Null(JsonRecords.TryRead<Player>("{oops"));
    }

    [Fact]
    public void The_dynamic_reader_reads_by_key_and_writes_in_insertion_order()
    {
        var node = JsonDynamic.Parse("{\"b\":1,\"a\":{\"x\":\"y\"},\"big\":9007199254740993}");
        Assert.Equal(9007199254740993L, node.Int64("big"));
        // Asking for the text of an object gives its compact JSON.
        Assert.Equal("{\"x\":\"y\"}", node.Text("a"));
        Assert.Null(JsonDynamic.Parse("{"));

        var built = new JsonObject { ["z"] = 1, ["a"] = new JsonArray(1, "two") };
        // Removing "z" before setting it again moves it behind "a", which the expected text below
        // shows.
        built.Remove("z");
        built["z"] = true;
        Assert.Equal("{\"a\":[1,\"two\"],\"z\":true}", JsonDynamic.Write(built));
    }

    [Fact]
    public void A_data_folder_on_the_command_line_wins()
    {
        // The switch is found behind another argument, and "data" and "cache" are added below the
        // folder it names.
        var custom = EnginePaths.Resolve("Game", ["--windowed", "--data", "/tmp/x"]);
        Assert.Equal(Path.GetFullPath("/tmp/x/data"), custom.DataDirectory);
        Assert.Equal(Path.GetFullPath("/tmp/x/cache"), custom.CacheDirectory);
        var standard = EnginePaths.Resolve("Game", []);
        Assert.EndsWith("Game", standard.DataDirectory);
        Assert.NotEqual(standard.DataDirectory, standard.CacheDirectory);
    }
}

public sealed class JsonPlainValueTests
{
    /// <summary>
    /// Bytes and Link are not simple types, yet their JSON form is a plain string. The reader
    /// unpacks JSON held in strings for other members, so these two must be exempt: "AQID" is
    /// base64 for 1, 2, 3.
    /// </summary>
    public sealed class Blob
    {
        public byte[] Bytes = [];
        public Uri? Link;
        public System.Numerics.Vector2 Unused;
    }

    [Fact]
    public void Plain_values_that_are_strings_in_json_stay_plain()
    {
        var blob = JsonRecords.Read<Blob>(
            "{\"Bytes\":\"AQID\",\"Link\":\"https://example.org/a\"}"
        )!;
        Assert.Equal([1, 2, 3], blob.Bytes);
        Assert.Equal("https://example.org/a", blob.Link!.ToString());
    }
}
