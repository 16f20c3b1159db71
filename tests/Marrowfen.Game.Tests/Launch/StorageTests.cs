/*
 * Checks the StoreageManager singleton against a preferences file in a temporary folder. The
 * constructor points the static PlayerPrefs.Store at that file, so the tests can write through the
 * typed front and read the raw keys beneath it, or the other way round. xUnit builds a new
 * instance for each test, so each one starts with an empty store.
 */
using System.Numerics;
using Marrowfen.Engine.Data;

namespace Marrowfen.Game.Tests.Launch;

/// <summary>The older typed store front keeps each value under its name and a type suffix.</summary>
public sealed class StorageTests : IDisposable
{
    private readonly string _folder = Directory
        .CreateTempSubdirectory("marrowfen-storage-")
        .FullName;

    public StorageTests() =>
        PlayerPrefs.Store = new Preferences(Path.Combine(_folder, "prefs.json"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static StoreageManager Storage => StoreageManager.Instance;

    [Fact]
    public void Values_round_trip_under_suffixed_keys()
    {
        Storage.SetBool("seen", true);
        Storage.SetIntArray("ids", [4, 8, 15]);
        Storage.SetStringArray("names", ["a", "b"]);
        Storage.SetVector3("spot", new Vector3(1, 2, 3));
        Storage.SetQuaternion("turn", new Quaternion(0, 0, 0.6f, 0.8f));
        Storage.SetString("Record_Game_id", "g1");
        Storage.SetInt("Record_id", 7);

        Assert.Equal("True", PlayerPrefs.Store.GetString("seenBool"));
        // An array is spread over several keys: the suffixed name holds the length and the same
        // name with an index holds an element. For ids, idsIntArray is 3 and idsIntArray2 is 15,
        // the last of the three.
        Assert.Equal(3, PlayerPrefs.Store.GetInt("idsIntArray"));
        Assert.Equal(15, PlayerPrefs.Store.GetInt("idsIntArray2"));
        Assert.Equal(2f, PlayerPrefs.Store.GetFloat("spotVector3Y"));
        Assert.True(Storage.GetBool("seen"));
        Assert.Equal([4, 8, 15], Storage.GetIntArray("ids"));
        Assert.Equal(["a", "b"], Storage.GetStringArray("names"));
        Assert.Equal(new Vector3(1, 2, 3), Storage.GetVector3("spot"));
        Assert.Equal(new Quaternion(0, 0, 0.6f, 0.8f), Storage.GetQuaternion("turn"));
        Assert.Equal("g1", Storage.GetString("Record_Game_id"));
        Assert.Equal(7, Storage.GetInt("Record_id"));
    }

    [Fact]
    public void Absent_values_read_as_defaults_and_an_unwritten_array_as_one_element()
    {
        // Written raw under the suffixed key, to show that a stored text other than True reads as
        // false and does not throw.
        PlayerPrefs.Store.SetString("oddBool", "yes");

        Assert.False(Storage.GetBool("odd"));
        Assert.False(Storage.GetBool("never"));
        Assert.Equal([0], Storage.GetIntArray("never"));
        Assert.Equal([""], Storage.GetStringArray("never"));
        Assert.Equal(Vector2.Zero, Storage.GetVector2("never"));
        Assert.Equal("", Storage.GetString("never"));
    }
}
