/*
 * Stores small values by name along two separate paths, plain preferences and credentials.
 * SysPrefs and UserPrefs turn a name into a full key, with a fixed prefix or the user's uid, and
 * hand it to PrefsImpl, which works on the one Preferences object in PlayerPrefs.Store.
 * Credentials go through ICredentialStore instead, held in memory or in a file limited to its
 * owner. The lasting store must be assigned to PlayerPrefs.Store before the first use, because
 * reading the property otherwise creates a temporary one.
 */
using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.Data;

namespace Marrowfen;

/// <summary>The platform's key-value preference store of this process; the program opens the real file.</summary>
public static class PlayerPrefs
{
    private static Preferences? s_store;

    /// <summary>
    /// The fallback file carries the process id, so two running processes get different files.
    /// Assigning a store later does not carry over what was written to the temporary one.
    /// </summary>
    public static Preferences Store
    {
        get =>
            s_store ??= new Preferences(
                Path.Combine(Path.GetTempPath(), $"marrowfen-prefs-{Environment.ProcessId}.json")
            );
        set => s_store = value;
    }
}

/// <summary>Where credentials live instead of the plain preference store.</summary>
public interface ICredentialStore
{
    /// <summary>
    /// Null means that nothing could be found under the name.
    /// </summary>
    string? Read(string name);
    void Write(string name, string value);
}

/// <summary>Credentials held only for this process.</summary>
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> _values = [];

    public string? Read(string name) => _values.GetValueOrDefault(name);

    public void Write(string name, string value) => _values[name] = value;
}

/// <summary>
/// Credentials in one file that only the owning account may read or write; each value replaces the file
/// atomically so a crash never leaves half a secret.
/// </summary>
public sealed class OwnerOnlyFileCredentialStore(string file) : ICredentialStore
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Inside this class the property hides the File type, which is why the static calls below
    /// spell out System.IO.File.
    /// </summary>
    public string File { get; } = file;

    public string? Read(string name) => Values().GetValueOrDefault(name);

    /// <summary>
    /// Rewrites the whole file for one changed entry: the entries just read go back together with
    /// the new one.
    /// </summary>
    public void Write(string name, string value)
    {
        var values = Values();
        values[name] = value;
        WholeFile.Write(File, JsonRecords.Write(values), OwnerOnly);
        // SetUnixFileMode throws PlatformNotSupportedException on Windows, so the method must end
        // here.
        if (OperatingSystem.IsWindows())
            return;
        // The backup copy holds credentials too and gets the same mode. Either path is checked
        // first, as setting the mode of a missing file would throw.
        foreach (var copy in new[] { File, WholeFile.BackupOf(File) })
            if (System.IO.File.Exists(copy))
                System.IO.File.SetUnixFileMode(copy, OwnerOnly);
    }

    // A damaged file gives way to its last good copy; with none the session is only asked for again.
    private Dictionary<string, string> Values()
    {
        try
        {
            return WholeFile.Read(File, JsonRecords.Read<Dictionary<string, string>>, Log.Warning)
                ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An I/O or permission failure counts as an empty store, so Read then answers null;
            // other exceptions pass to the caller.
            Log.Warning(e.Message);
            return [];
        }
    }
}

/// <summary>Fixes how booleans and 64-bit numbers are kept and when the store is saved.</summary>
public sealed class PrefsImpl
{
    /// <summary>
    /// Looked up at each use, so a store assigned later also serves the PrefsImpl instances that
    /// SysPrefs and UserPrefs already hold.
    /// </summary>
    private static Preferences Store => PlayerPrefs.Store;

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>
    /// Only a stored 1 is true. The fallback is turned into 1 or 0 as well, so that for an absent
    /// key the comparison gives the fallback back.
    /// </summary>
    public bool GetBool(string key, bool fallback) => Store.GetInt(key, fallback ? 1 : 0) == 1;

    /// <summary>
    /// Saves at once, as SetFloat and SetString do, which also takes along values that SetLong left
    /// waiting.
    /// </summary>
    public void SetInt(string key, int value)
    {
        Store.SetInt(key, value);
        Store.Save();
    }

    public int GetInt(string key, int fallback) => Store.GetInt(key, fallback);

    public void SetFloat(string key, float value)
    {
        Store.SetFloat(key, value);
        Store.Save();
    }

    public float GetFloat(string key, float fallback) => Store.GetFloat(key, fallback);

    public void SetString(string key, string value)
    {
        Store.SetString(key, value);
        Store.Save();
    }

    public string GetString(string key, string fallback) => Store.GetString(key, fallback);

    /// <summary>Written without a save: the value reaches the file with the next save.</summary>
    public void SetLong(string key, long value) =>
        Store.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// An absent key reads as empty text, which fails to parse just as damaged text does, so both
    /// give the fallback.
    /// </summary>
    public long GetLong(string key, long fallback) =>
        long.TryParse(
            Store.GetString(key, ""),
            NumberStyles.Integer,
            CultureInfo.InvariantCulture,
            out var v
        )
            ? v
            : fallback;
}

/// <summary>Values of the installation, under the prefix "brimlet_".</summary>
public static class SysPrefs
{
    /// <summary>
    /// Part of each key already saved: changing it would leave the existing values out of reach.
    /// </summary>
    public const string Prefs = "brimlet_";
    private static readonly PrefsImpl Impl = new();

    public static string GetKey(string name) => Prefs + name;

    public static void SetBool(string name, bool value) => Impl.SetBool(GetKey(name), value);

    public static bool GetBool(string name, bool fallback = false) =>
        Impl.GetBool(GetKey(name), fallback);

    public static void SetInt(string name, int value) => Impl.SetInt(GetKey(name), value);

    public static int GetInt(string name, int fallback = 0) => Impl.GetInt(GetKey(name), fallback);

    public static void SetFloat(string name, float value) => Impl.SetFloat(GetKey(name), value);

    public static float GetFloat(string name, float fallback = 0) =>
        Impl.GetFloat(GetKey(name), fallback);

    public static void SetString(string name, string value) => Impl.SetString(GetKey(name), value);

    public static string GetString(string name, string fallback = "") =>
        Impl.GetString(GetKey(name), fallback);

    public static void SetLong(string name, long value) => Impl.SetLong(GetKey(name), value);

    public static long GetLong(string name, long fallback = 0) =>
        Impl.GetLong(GetKey(name), fallback);
}

/// <summary>Values of the logged-in user, under the user's uid.</summary>
public static class UserPrefs
{
    private static readonly PrefsImpl Impl = new();

    /// <summary>
    /// The digits of the uid come straight before the name: uid 42 and "guide" give "42guide". The
    /// uid is read at each call, so a change of user switches to that user's values; with no user
    /// it is 0 and the key is "0guide".
    /// </summary>
    public static string GetKey(string name) =>
        UserStorage.Uid.ToString(CultureInfo.InvariantCulture) + name;

    public static void SetBool(string name, bool value) => Impl.SetBool(GetKey(name), value);

    public static bool GetBool(string name, bool fallback = false) =>
        Impl.GetBool(GetKey(name), fallback);

    public static void SetInt(string name, int value) => Impl.SetInt(GetKey(name), value);

    public static int GetInt(string name, int fallback = 0) => Impl.GetInt(GetKey(name), fallback);

    public static void SetFloat(string name, float value) => Impl.SetFloat(GetKey(name), value);

    public static float GetFloat(string name, float fallback = 0) =>
        Impl.GetFloat(GetKey(name), fallback);

    public static void SetString(string name, string value) => Impl.SetString(GetKey(name), value);

    public static string GetString(string name, string fallback = "") =>
        Impl.GetString(GetKey(name), fallback);

    public static void SetLong(string name, long value) => Impl.SetLong(GetKey(name), value);

    public static long GetLong(string name, long fallback = 0) =>
        Impl.GetLong(GetKey(name), fallback);
}

public static class DeviceStorage
{
    /// <summary>
    /// Goes through SysPrefs, so the full key is "brimlet_device_pref" and the id belongs to the
    /// installation, whoever is logged in.
    /// </summary>
    public const string PREF_NAME = "device_pref";

    /// <summary>
    /// Empty text means that no push id has been stored.
    /// </summary>
    public static string GetPushId() => SysPrefs.GetString(PREF_NAME);

    public static void SetPushId(string id) => SysPrefs.SetString(PREF_NAME, id);
}
