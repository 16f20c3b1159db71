/*
 * Checks how the music and effect volume rates are stored, read back and applied to the audio
 * sources. Every test starts from a headless host with one in-memory settings object attached, and
 * acts through AudioController.Instance. InitAudioPlatform stands for a new manifest on the
 * running host, and Restart for a new session with the same stored settings. The last test leaves
 * the rates aside and follows a sound whose file is missing.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Audio;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Audio;

/// <summary>Volume rates across settings, setting manifests and restarts.</summary>
public sealed class SoundRateTests : IDisposable
{
    /// <summary>
    /// The settings outlive the host: Restart attaches this same object to the new one, which is
    /// how stored rates come back.
    /// </summary>
    private readonly MemorySoundSettings _settings = new();
    private EngineHost _host;

    public SoundRateTests() => _host = Start();

    public void Dispose() => _host.Dispose();

    private EngineHost Start()
    {
        var host = new EngineHost(Devices.Headless);
        host.Scenes.Register("ship", _ => { });
        host.Scenes.Load("ship");
        host.Step();
        SoundSettings.Use(host, _settings);
        return host;
    }

    private void Restart()
    {
        // The old host is disposed before another starts, and _host then names the new one, so
        // Dispose releases whichever is current.
        _host.Dispose();
        _host = Start();
    }

    [Fact]
    public void A_first_start_uses_half_volume_and_stores_it_where_it_is_read()
    {
        Assert.Equal(0.5f, AudioController.Instance.bgmRate);
        Assert.Equal(0.5f, AudioController.Instance.effectRate);
        // The store is read directly, to show that the default was written down and not just
        // returned by the controller.
        Assert.Equal(0.5f, _settings.Stored["BGMRATE"]);
        Assert.Equal(0.5f, _settings.Stored["EFFECTRATE"]);
    }

    [Fact]
    public void Entering_a_game_before_any_rate_is_stored_keeps_the_volumes_instead_of_silencing_them()
    {
        var folder = Directory.CreateTempSubdirectory("marrowfen-rates-").FullName;
        // The preference store and the two switches are static and shared with other tests, so
        // they are kept here and put back in the finally block even when an assertion fails.
        var prefs = PlayerPrefs.Store;
        var (music, effects) = (ManifestStorage.IsBgOpen, ManifestStorage.IsAudioOpen);
        try
        {
            PlayerPrefs.Store = new Marrowfen.Engine.Data.Preferences(
                Path.Combine(folder, "prefs.json")
            );
            ManifestStorage.IsBgOpen = ManifestStorage.IsAudioOpen = true;
            GameManager.InitGameSetting();
            // The new folder holds no preferences, so a missing rate must not be taken as 0.
            Assert.Equal(
                (0.5f, 0.5f),
                (
                    AudioController.Instance.GetBgmVolumeRate(),
                    AudioController.Instance.GetAudioVolumeRate()
                )
            );
        }
        finally
        {
            PlayerPrefs.Store = prefs;
            (ManifestStorage.IsBgOpen, ManifestStorage.IsAudioOpen) = (music, effects);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(0.8f, 0.3f)]
    [InlineData(1f, 0.05f)]
    public void The_players_volumes_survive_a_new_setting_manifest_and_a_restart(
        float music,
        float effects
    )
    {
        AudioController.Instance.SetBgmVolumeRate(music);
        AudioController.Instance.SetAudioVolumeRate(effects);

        // Setting up the platform again on the same host must read back the rates just set.
        AudioController.Instance.InitAudioPlatform();
        Assert.Equal(
            (music, effects),
            (
                AudioController.Instance.GetBgmVolumeRate(),
                AudioController.Instance.GetAudioVolumeRate()
            )
        );

        Restart();
        Assert.Equal(
            (music, effects),
            (
                AudioController.Instance.GetBgmVolumeRate(),
                AudioController.Instance.GetAudioVolumeRate()
            )
        );
        // Music played at volume 1 gives its source the bare rate, 1 x 0.8 = 0.8 in the first
        // case. This shows that the restored rate reaches the source and not only the getter.
        AudioController.Instance.BGMPlay(AudioName.Bgm_avatar, 1);
        Assert.Equal(
            music,
            ((EngineAudioPlatform)AudioController.Instance.platform!).BGMAudioSource!.Volume,
            0.001f
        );
    }

    [Fact]
    public void Music_at_zero_turns_the_switch_off_until_a_manifest_turns_it_on_again()
    {
        AudioController.Instance.SetBgmVolumeRate(0.7f);
        // Setting 0 clears the switch but does not lose the 0.7: the next setup reads 0 while the
        // switch is off, and 0.7 once it is on again.
        AudioController.Instance.SetBgmVolumeRate(0);
        Assert.False(_settings.IsBgOpen);

        AudioController.Instance.InitAudioPlatform();
        Assert.Equal(0f, AudioController.Instance.GetBgmVolumeRate());

        _settings.IsBgOpen = true;
        AudioController.Instance.InitAudioPlatform();
        Assert.Equal(0.7f, AudioController.Instance.GetBgmVolumeRate());
        Assert.True(_settings.IsBgOpen);
    }

    [Fact]
    public void A_sound_with_no_file_is_looked_for_once_and_plays_nothing()
    {
        const string missing = "Marrowfen/Audio/Task/Task_99_missing";
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            // The asset folder is empty at this point, so the first play finds no file.
            _host.Assets = new FolderAssetSource(folder.FullName);
            var ended = false;
            AudioController.Instance.SoundPlay(missing, playEndCallBack: () => ended = true);

            // A file that turns up later is not looked for again.
            var file = Path.Combine(folder.FullName, missing + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.Copy(
                Path.Combine(AppContext.BaseDirectory, "content", AudioName.Task_02_di + ".wav"),
                file
            );
            AudioController.Instance.SoundPlay(missing);
            _host.RunFor(0.5f);

            var backend = (EngineAudioPlatform)AudioController.Instance.platform!;
            Assert.False(ended);
            // The failed search is kept as a null entry under the path, which is why the second
            // play ignores the file copied in meanwhile.
            Assert.Null(backend.audioClipDic[missing]);
            Assert.DoesNotContain(_host.Scenes.FindComponents<AudioSource>(), s => s.IsPlaying);

            AudioController.Instance.BGMPlay(missing);
            // Music with no file still becomes the current name, but no source is created for it.
            Assert.Equal(missing, backend.curBgmName);
            Assert.Null(backend.BGMAudioSource);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
