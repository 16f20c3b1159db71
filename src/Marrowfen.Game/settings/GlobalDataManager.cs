using System.Globalization;
using Marrowfen.Engine;
using R3;

namespace Marrowfen;

/// <summary>Three process-wide switches; the sound service plays no effect while <see cref="AudioPlay"/> is off.</summary>
public sealed class GlobalDataManager : MonoSingleton<GlobalDataManager>
{
    public ReactiveProperty<Language> CurrentLanguage { get; } = new(Language.en);
    public ReactiveProperty<bool> AudioPlay { get; } = new(true);
    public ReactiveProperty<bool> VibratePlay { get; } = new(true);

    /// <summary>The device's language name, as the platform reports it ("Chinese", "ChineseTraditional", ...).</summary>
    public static Func<string> DeviceLanguage { get; set; } =
        () => LanguageName(CultureInfo.CurrentUICulture);

    protected override void OnCreated()
    {
        Node.KeepAcrossScenes();
        var prefs = PlayerPrefs.Store;
        CurrentLanguage.Value = prefs.HasKey(DataKey.language)
            ? (Language)prefs.GetInt(DataKey.language)
            : FromDevice(DeviceLanguage());
        AudioPlay.Value = !prefs.HasKey(DataKey.audio) || prefs.GetInt(DataKey.audio) == 1;
        VibratePlay.Value = !prefs.HasKey(DataKey.vibrate) || prefs.GetInt(DataKey.vibrate) == 1;
    }

    public static Language FromDevice(string name) =>
        name switch
        {
            "Chinese" or "ChineseSimplified" => Language.zh_CN,
            "Japanese" => Language.ja,
            _ => Language.en,
        };

    /// <summary>
    /// The platform's name of a culture's language: Chinese is told apart by script, so traditional Chinese
    /// is not taken for the simplified one.
    /// </summary>
    public static string LanguageName(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
            switch (c.Name)
            {
                case "zh-Hans" or "zh-CN" or "zh-SG":
                    return "ChineseSimplified";
                case "zh-Hant" or "zh-TW" or "zh-HK" or "zh-MO":
                    return "ChineseTraditional";
            }
        return culture.TwoLetterISOLanguageName switch
        {
            "zh" => "Chinese",
            "en" => "English",
            "ja" => "Japanese",
            _ => culture.EnglishName.Split(' ')[0],
        };
    }
}

/// <summary>
/// The sound service's settings in the module: rates in the preference store, the music and effect switches of
/// the host's setting manifest, and the global switch of <see cref="GlobalDataManager"/>.
/// </summary>
public sealed class ModuleSoundSettings : ISoundSettings
{
    public float GetFloat(string key, float fallback) => PlayerPrefs.Store.GetFloat(key, fallback);

    public void SetFloat(string key, float value)
    {
        PlayerPrefs.Store.SetFloat(key, value);
        PlayerPrefs.Store.Save();
    }

    public bool IsBgOpen
    {
        get => ManifestStorage.IsBgOpen;
        set => ManifestStorage.IsBgOpen = value;
    }

    public bool IsAudioOpen
    {
        get => ManifestStorage.IsAudioOpen;
        set => ManifestStorage.IsAudioOpen = value;
    }

    public bool AudioPlay => GlobalDataManager.Instance.AudioPlay.Value;

    /// <summary>Makes these the settings of the host's sound service.</summary>
    public static void Install(EngineHost host) =>
        SoundSettings.Use(host, new ModuleSoundSettings());
}
