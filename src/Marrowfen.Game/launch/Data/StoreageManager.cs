using System.Globalization;
using System.Numerics;

namespace Marrowfen;

/// <summary>
/// The older store front: typed values under the name plus a suffix naming the type, straight in the
/// preference store without saving (the store saves with the next setter elsewhere or at exit).
/// </summary>
public sealed class StoreageManager
{
    private const string IntArraySuffix = "IntArray";
    private const string FloatArraySuffix = "FloatArray";
    private const string StringArraySuffix = "StringArray";

    public static StoreageManager Instance { get; } = new();

    private static Engine.Data.Preferences Store => PlayerPrefs.Store;

    public void SetBool(string name, bool value) =>
        Store.SetString(name + "Bool", value ? "True" : "False");

    public bool GetBool(string name) => Store.GetString(name + "Bool") == "True";

    public void SetString(string name, string value) => Store.SetString(name, value);

    public string GetString(string name) => Store.GetString(name);

    public void SetFloat(string name, float value) => Store.SetFloat(name, value);

    public float GetFloat(string name) => Store.GetFloat(name);

    public void SetInt(string name, int value) => Store.SetInt(name, value);

    public int GetInt(string name) => Store.GetInt(name);

    public void SetIntArray(string name, int[] values) =>
        SetArray(name, IntArraySuffix, values, (key, v) => Store.SetInt(key, v));

    public int[] GetIntArray(string name) =>
        GetArray(name, IntArraySuffix, key => Store.GetInt(key));

    public void SetFloatArray(string name, float[] values) =>
        SetArray(name, FloatArraySuffix, values, (key, v) => Store.SetFloat(key, v));

    public float[] GetFloatArray(string name) =>
        GetArray(name, FloatArraySuffix, key => Store.GetFloat(key));

    public void SetStringArray(string name, string[] values) =>
        SetArray(name, StringArraySuffix, values, (key, v) => Store.SetString(key, v));

    public string[] GetStringArray(string name) =>
        GetArray(name, StringArraySuffix, key => Store.GetString(key));

    public void SetVector2(string name, Vector2 value)
    {
        Store.SetFloat(name + "Vector2X", value.X);
        Store.SetFloat(name + "Vector2Y", value.Y);
    }

    public Vector2 GetVector2(string name) =>
        new(Store.GetFloat(name + "Vector2X"), Store.GetFloat(name + "Vector2Y"));

    public void SetVector3(string name, Vector3 value)
    {
        Store.SetFloat(name + "Vector3X", value.X);
        Store.SetFloat(name + "Vector3Y", value.Y);
        Store.SetFloat(name + "Vector3Z", value.Z);
    }

    public Vector3 GetVector3(string name) =>
        new(
            Store.GetFloat(name + "Vector3X"),
            Store.GetFloat(name + "Vector3Y"),
            Store.GetFloat(name + "Vector3Z")
        );

    public void SetQuaternion(string name, Quaternion value)
    {
        Store.SetFloat(name + "QuaternionX", value.X);
        Store.SetFloat(name + "QuaternionY", value.Y);
        Store.SetFloat(name + "QuaternionZ", value.Z);
        Store.SetFloat(name + "QuaternionW", value.W);
    }

    public Quaternion GetQuaternion(string name) =>
        new(
            Store.GetFloat(name + "QuaternionX"),
            Store.GetFloat(name + "QuaternionY"),
            Store.GetFloat(name + "QuaternionZ"),
            Store.GetFloat(name + "QuaternionW")
        );

    private static void SetArray<T>(string name, string suffix, T[] values, Action<string, T> set)
    {
        Store.SetInt(name + suffix, values.Length);
        for (var i = 0; i < values.Length; i++)
            set(ElementKey(name, suffix, i), values[i]);
    }

    // An array never written reads as one default element, as callers index its first entry.
    private static T[] GetArray<T>(string name, string suffix, Func<string, T> get)
    {
        var count = Math.Max(1, Store.GetInt(name + suffix));
        var values = new T[count];
        for (var i = 0; i < count; i++)
            values[i] = get(ElementKey(name, suffix, i));
        return values;
    }

    private static string ElementKey(string name, string suffix, int i) =>
        name + suffix + i.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Keys of the settings observables that the settings page starts from.</summary>
public static class DataKey
{
    public const string language = "CurrentLanguage";
    public const string audio = "AudioPlay";
    public const string vibrate = "VibratePlay";
}

/// <summary>Keys written straight to the preference store by the match and the guides.</summary>
public static class SaveKey
{
    public const string PlayerNickNameKey = "PLAYER_NICK_NAME_KEY";
    public const string GuideCompleteMapKey = "GUIDE_COMPLETE_MAP_KEY";
    public const string GuideCompleteCountMapKey = "GUIDE_COMPLETE_COUNT_MAP_KEY";
    public const string audioSwitchKey = "AUDIO_SWITCH_KEY";
}

/// <summary>Keys of the logged-in user's records; only the session id is kept, in the credential store.</summary>
public static class UserDef
{
    public const string KEY_USER_INFO = "KEY_USER_INFO";
    public const string KEY_USER_TARN_OWL = "KEY_USER_TARN_OWL";
    public const string KEY_USER_SID = "KEY_USER_SID";
    public const string KEY_GAME_SETTING = "KEY_GAME_SETTING";
    public const string KEY_GAME_BG_VOICE = "KEY_GAME_BG_VOICE";
    public const string KEY_GAME_VOICE = "KEY_GAME_VOICE";
}

/// <summary>Where a user card was opened from, as the host's "showUserDialog" says.</summary>
public static class UserContact
{
    public const int Source_WaitingRoom = 3;
    public const int Source_Gaming = 4;
}
