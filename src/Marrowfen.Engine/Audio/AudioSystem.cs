using System.Runtime.CompilerServices;

namespace Marrowfen.Engine.Audio;

/// <summary>
/// The sound of one engine host: its mixer, started on the host's audio device when there is one and
/// stepped by the host's frames, and where clips are loaded from.
/// </summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<EngineHost, AudioSystem> s_systems = new();

    private AudioSystem(EngineHost host)
    {
        var output = host.Devices.AudioOutput;
        Mixer = new Mixer(output?.SampleRate ?? 48000);
        Mixer.Start(output);
        // Without a device, each frame's share of samples is rendered here, so plays end in step with the game.
        host.FrameFinished += () => Mixer.Tick(host.Time.UnscaledDelta);
    }

    public static AudioSystem Of(EngineHost host) =>
        s_systems.GetValue(host, static h => new AudioSystem(h));

    public Mixer Mixer { get; }

    /// <summary>The folder that asset paths of sounds are relative to.</summary>
    public string ClipRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Whether a sound file exists at an asset path (with its extension).</summary>
    public bool ClipExists(string assetPath) => File.Exists(Resolve(assetPath));

    /// <summary>Loads a WAV clip by asset path (with its extension); null when it is missing or unreadable.</summary>
    public AudioClip? LoadClip(string assetPath)
    {
        var file = Resolve(assetPath);
        if (!File.Exists(file))
            return null;
        try
        {
            return AudioClip.Load(file);
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"sound {assetPath} could not be read: {e.Message}");
            return null;
        }
    }

    private string Resolve(string assetPath) => Path.Combine(ClipRoot, assetPath);
}
