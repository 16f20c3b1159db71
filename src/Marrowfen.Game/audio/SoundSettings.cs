using System.Runtime.CompilerServices;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// What the sound service reads and writes outside itself: float values in the platform preference store,
/// the music and effect switches of the host's setting manifest, and the global sound switch.
/// </summary>
public interface ISoundSettings
{
    float GetFloat(string key, float fallback);
    void SetFloat(string key, float value);

    /// <summary>The manifest's music switch; setting it tells the host when it changes.</summary>
    bool IsBgOpen { get; set; }

    /// <summary>The manifest's effect switch; setting it tells the host when it changes.</summary>
    bool IsAudioOpen { get; set; }

    /// <summary>The global sound switch: effects play only while it is on.</summary>
    bool AudioPlay { get; }
}

/// <summary>
/// The settings of each engine host's sound service. The launch code installs the real stores with
/// <see cref="Use"/> before the service is first used; until then values live in memory.
/// </summary>
public static class SoundSettings
{
    private static readonly ConditionalWeakTable<EngineHost, ISoundSettings> s_settings = new();

    public static ISoundSettings Of(EngineHost host) =>
        s_settings.GetValue(host, static _ => new MemorySoundSettings());

    public static void Use(EngineHost host, ISoundSettings settings) =>
        s_settings.AddOrUpdate(host, settings);
}

/// <summary>Settings held in memory: switches on, nothing stored.</summary>
public sealed class MemorySoundSettings : ISoundSettings
{
    private readonly Dictionary<string, float> _floats = [];

    public IReadOnlyDictionary<string, float> Stored => _floats;

    public float GetFloat(string key, float fallback) => _floats.GetValueOrDefault(key, fallback);

    public void SetFloat(string key, float value) => _floats[key] = value;

    public bool IsBgOpen { get; set; } = true;
    public bool IsAudioOpen { get; set; } = true;
    public bool AudioPlay { get; set; } = true;
}
