using System.Runtime.CompilerServices;
using Marrowfen.Engine.Assets;

namespace Marrowfen.Engine.Audio;

/// <summary>
/// The sound of one engine host: its mixer, started on the host's audio device when there is one and
/// stepped by the host's frames, and the loading of clips from the host's assets.
/// </summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<EngineHost, AudioSystem> s_systems = new();
    private static readonly Lazy<FolderAssetSource> s_programContent = new(() =>
        new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "content"))
    );

    private readonly EngineHost _host;

    private AudioSystem(EngineHost host)
    {
        _host = host;
        var output = host.Devices.AudioOutput;
        Mixer = new Mixer(output?.SampleRate ?? 48000);
        Mixer.Start(output);
        // Without a device, each frame's share of samples is rendered here, so plays end in step with the game.
        host.FrameFinished += () => Mixer.Tick(host.Time.UnscaledDelta);
    }

    public static AudioSystem Of(EngineHost host) =>
        s_systems.GetValue(host, static h => new AudioSystem(h));

    public Mixer Mixer { get; }

    /// <summary>Whether a sound file exists at an asset path (with its extension).</summary>
    public bool ClipExists(string assetPath) => Source.Exists(assetPath);

    /// <summary>Loads a WAV or MP3 clip by asset path (with its extension); null when it is missing or unreadable.</summary>
    public AudioClip? LoadClip(string assetPath)
    {
        if (Source.ReadAllBytes(assetPath) is not { } bytes)
            return null;
        try
        {
            return AudioClip.Decode(assetPath, bytes);
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"sound {assetPath} could not be read: {e.Message}");
            return null;
        }
    }

    // The host's assets when it has them; otherwise the content folder beside the program.
    private IAssetSource Source => _host.Assets ?? s_programContent.Value;
}
