using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowfen.Engine.Data;

/// <summary>
/// Typed key-value settings kept in one JSON file. Changes stay in memory until <see cref="Save"/>, which
/// writes the file whole and keeps the copy it replaces (<see cref="WholeFile"/>). A file that cannot be read
/// gives way to that copy; with none it is renamed aside (kept for a look later) and the game starts with no
/// settings.
/// Each key holds one type; reading it as another type gives the default.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public Preferences(string file)
    {
        File = Path.GetFullPath(file);
        Load();
    }

    public string File { get; }

    /// <summary>Where a corrupt file was moved on start-up, if one was.</summary>
    public string? SetAsideFile { get; private set; }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public int GetInt(string key, int fallback = 0) => Get(key, fallback);

    public float GetFloat(string key, float fallback = 0f) => Get(key, fallback);

    public string GetString(string key, string fallback = "") => Get(key, fallback);

    public bool GetBool(string key, bool fallback = false) => Get(key, fallback);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public void SetBool(string key, bool value) => Set(key, value);

    public void DeleteKey(string key)
    {
        lock (_gate)
            _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
            _values.Clear();
    }

    private T Get<T>(string key, T fallback)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v is T typed ? typed : fallback;
    }

    private void Set(string key, object value)
    {
        lock (_gate)
            _values[key] = value;
    }

    /// <summary>Writes every setting to disk whole, keeping the copy it replaces.</summary>
    public void Save()
    {
        string text;
        lock (_gate)
            text = Serialize();
        WholeFile.Write(File, text);
    }

    // One object per type keeps "3" the string apart from 3 the int and 3.0 the float.
    private string Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        var bools = new JsonObject();
        foreach (var (key, value) in _values)
        {
            switch (value)
            {
                case int i:
                    ints[key] = i;
                    break;
                case float f:
                    floats[key] = f;
                    break;
                case string s:
                    strings[key] = s;
                    break;
                case bool b:
                    bools[key] = b;
                    break;
            }
        }
        var root = new JsonObject
        {
            ["int"] = ints,
            ["float"] = floats,
            ["string"] = strings,
            ["bool"] = bools,
        };
        return root.ToJsonString();
    }

    private void Load()
    {
        JsonObject? root;
        try
        {
            root = WholeFile.Read(File, text => JsonNode.Parse(text)?.AsObject(), Log.Warning);
        }
        catch (DamagedFileException e)
        {
            // Settings are only choices, so with no good copy the game starts on the defaults.
            SetAsideFile = WholeFile.SetAside(File);
            Log.Warning(
                $"{e.Message}; set aside as {Path.GetFileName(SetAsideFile)}, the defaults apply"
            );
            return;
        }
        if (root is null)
            return;
        try
        {
            Read(root, "int", n => n.GetValue<int>());
            Read(root, "float", n => n.GetValue<float>());
            Read(root, "string", n => n.GetValue<string>());
            Read(root, "bool", n => n.GetValue<bool>());
        }
        catch (Exception ex)
            when (ex is JsonException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            SetAsideFile = WholeFile.SetAside(File);
            Log.Warning(
                $"Settings file was unreadable ({ex.Message}); set aside as {Path.GetFileName(SetAsideFile)}."
            );
        }
    }

    private void Read(JsonObject root, string section, Func<JsonNode, object> convert)
    {
        if (root[section] is not JsonObject values)
            return;
        foreach (var (key, node) in values)
            if (node is not null)
                _values[key] = convert(node);
    }
}
