using R3;

namespace Marrowfen;

/// <summary>Three process-wide switches; the sound service plays no effect while <see cref="AudioPlay"/> is off.</summary>
public sealed class GlobalDataManager : MonoSingleton<GlobalDataManager>
{
    public ReactiveProperty<Language> CurrentLanguage { get; } = new(Language.en);
    public ReactiveProperty<bool> AudioPlay { get; } = new(true);
    public ReactiveProperty<bool> VibratePlay { get; } = new(true);

    /// <summary>The device's language name, as the platform reports it.</summary>
    public static Func<string> DeviceLanguage { get; set; } =
        () => System.Globalization.CultureInfo.CurrentUICulture.EnglishName.Split(' ')[0];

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
}
