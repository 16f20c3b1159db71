using System.Globalization;
using Marrowfen.Rules.Texts;
using R3;

namespace Marrowfen;

/// <summary>Display languages of the setting manifest.</summary>
public enum Language
{
    zh_CN = 0,
    en = 1,
    ja = 2,
}

/// <summary>
/// The display language and the texts it picks. The language is the setting manifest's; the observable starts
/// at the same default, so the first pushed setting that differs reaches every label already shown.
/// </summary>
public static class LanguageTable
{
    public const Language DefaultLanguage = Language.zh_CN;

    private static TextTable? _table;
    private static readonly ReactiveProperty<Language> _current = new(DefaultLanguage);

    /// <summary>Where the table comes from on its first use; nothing found means every text is empty.</summary>
    public static Func<TextTable?> Loader { get; set; } = LoadShipped;

    /// <summary>The texts the content build puts beside the program.</summary>
    public static TextTable? LoadShipped()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "texts");
        return Directory.Exists(folder) ? TextTable.LoadFolder(folder) : null;
    }

    /// <summary>The setting manifest's display language.</summary>
    public static Language Language { get; private set; } = DefaultLanguage;

    /// <summary>Hands its value to each new subscriber, then every change.</summary>
    public static ReadOnlyReactiveProperty<Language> CurrentLanguage => _current;

    public static TextTable LanguageData => _table ??= Loader() ?? TextTable.Empty;

    /// <summary>Takes the pushed setting; observers hear of it only when it differs.</summary>
    public static void SetLanguage(Language language)
    {
        Language = language;
        _current.Value = language;
    }

    /// <summary>Forgets the loaded table so that the next lookup asks the loader again.</summary>
    public static void Reload() => _table = null;

    public static TextRow? GetTextConfigure(string id) => LanguageData.Find(id);

    /// <summary>Hears every id asked for that the table lacks; tools that play the game list them.</summary>
    public static event Action<string>? MissingText;

    public static string GetText(string id, Language language)
    {
        var row = GetTextConfigure(id);
        if (row is null)
        {
            MissingText?.Invoke(id);
            return "";
        }
        return language switch
        {
            Language.zh_CN => row.Chinese,
            Language.en => row.English,
            Language.ja => row.Japanese,
            _ => "",
        };
    }

    public static string GetCurrentLanguageText(string id) =>
        GetText(id, Language).Replace("\\n", "\n", StringComparison.Ordinal);

    public static string GetCurrentText(string id) => GetCurrentLanguageText(id);

    public static string GetCurrentText(string id, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, GetCurrentLanguageText(id), args);
}
