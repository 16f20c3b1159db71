/*
 * Keeps the host's device and settings manifests and derives from them the language, the audio
 * switches and the debug flags. Manifests enter through the two Update methods of ManifestStorage,
 * which store the record and pass its values on to ApplicationUtils, LanguageTable and the audio
 * controller. A switch changed through IsAudioOpen or IsBgOpen goes the other way, to the host
 * through ManifestBinder. VersionInfo and DottedVersion stand apart, as a plain version record and
 * a comparer for dotted version text.
 */
using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Rules.Texts;
using R3;
using UnityCallNative;

namespace Marrowfen;

/// <summary>The device as the host describes it.</summary>
public sealed class SysManifest
{
    public string deviceId = "";
    public string region = "";
    public string idfa = "";
    public string version = "";
    public string market = "";
    public bool is_debug;
    public bool is_debug_url;
}

/// <summary>The player's settings as the host keeps them.</summary>
public sealed class SettingManifest
{
    public Language language = Language.zh_CN;
    public bool bgMusicState = true;
    public bool effectState = true;
}

/// <summary>The two host manifests and every look-up of a user-facing text.</summary>
public static class ManifestStorage
{
    private const string Tag = "ManifestStorage";
    /// <summary>
    /// Starts at en while a fresh SettingManifest says zh_CN, so CurrentLanguage and Language can
    /// differ until the first settings manifest is applied.
    /// </summary>
    private static readonly ReactiveProperty<Language> mCurrentLanguage = new(Language.en);

    public static SysManifest mSysManifest { get; private set; } = new();
    public static SettingManifest mSettingManifest { get; private set; } = new();

    public static SysManifest SysManifest => mSysManifest;
    public static Language Language => mSettingManifest.language;
    public static ReadOnlyReactiveProperty<Language> CurrentLanguage => mCurrentLanguage;

    /// <summary>
    /// A null manifest is logged and leaves the earlier one, and the debug flags taken from it, in
    /// force.
    /// </summary>
    public static void UpdateSysManifest(SysManifest? manifest)
    {
        if (manifest is null)
        {
            Logger.LogError(Tag, "sys manifest error");
            return;
        }
        mSysManifest = manifest;
        ApplicationUtils.SetDebug(manifest.is_debug);
        ApplicationUtils.SetDebugUrl(manifest.is_debug_url);
    }

    /// <summary>
    /// The order matters: the manifest is stored and LanguageTable switched before mCurrentLanguage
    /// changes, so an observer of the language that looks up texts in response works with the new
    /// one. A null manifest changes nothing.
    /// </summary>
    public static void UpdateSettingManifest(SettingManifest? manifest)
    {
        if (manifest is null)
        {
            Logger.LogError(Tag, "setting manifest error");
            return;
        }
        mSettingManifest = manifest;
        LanguageTable.SetLanguage(manifest.language);
        // Audio is touched only when both an engine host and an audio controller exist already;
        // settings that arrive earlier are just stored.
        if (EngineHost.CurrentOrNull is not null && AudioController.Existing is { } audio)
            audio.InitAudioPlatform();
        if (mCurrentLanguage.Value != manifest.language)
            mCurrentLanguage.Value = manifest.language;
    }

    /// <summary>
    /// Backed by effectState, the sound effects, not the music. Setting the value it already has
    /// returns early, so the host hears only of real changes; a change edits the stored manifest in
    /// place and sends the whole of it.
    /// </summary>
    public static bool IsAudioOpen
    {
        get => mSettingManifest.effectState;
        set
        {
            if (mSettingManifest.effectState == value)
                return;
            mSettingManifest.effectState = value;
            NotifyNativeSetting();
        }
    }

    public static bool IsBgOpen
    {
        get => mSettingManifest.bgMusicState;
        set
        {
            if (mSettingManifest.bgMusicState == value)
                return;
            mSettingManifest.bgMusicState = value;
            NotifyNativeSetting();
        }
    }

    public static void NotifyNativeSetting() => ManifestBinder.UpdateSetting(mSettingManifest);

    public static TextTable LanguageData => LanguageTable.LanguageData;

    public static TextRow? GetTextConfigure(string id) => LanguageTable.GetTextConfigure(id);

    public static string GetText(string id, Language language) =>
        LanguageTable.GetText(id, language);

    /// <summary>
    /// Turns the two characters backslash and n into a real line break, a step that calling GetText
    /// directly skips.
    /// </summary>
    public static string GetCurrentLanguageText(string id) =>
        GetText(id, Language).Replace("\\n", "\n", StringComparison.Ordinal);

    public static string GetCurrentText(string id) => GetCurrentLanguageText(id);

    /// <summary>
    /// The text serves as a composite format: "{0}/{1}" with 3 and 10 gives "3/10". Too few
    /// arguments for its placeholders make string.Format throw. A call with an id alone binds to
    /// the overload above, which does no formatting.
    /// </summary>
    public static string GetCurrentText(string id, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, GetCurrentLanguageText(id), args);

    public static void ResetForTests()
    {
        mSysManifest = new();
        mSettingManifest = new();
        mCurrentLanguage.Value = Language.en;
    }
}

/// <summary>Which build this is and how it behaves.</summary>
public static class ApplicationUtils
{
    public const string Version = "1.6.12";
    private static bool s_isDebug;
    private static bool m_isDebugUrl;

    /// <summary>Shows or hides the debugger window.</summary>
    public static Action<bool> DebuggerWindow { get; set; } = GameFramework.DebuggerComponent.Show;

    public static void SetDebug(bool flag)
    {
        // The tagged logger keeps its own level: debugging shows the framework's window, not more lines.
        s_isDebug = flag;
        DebuggerWindow(flag);
    }

    public static void SetDebugUrl(bool flag) => m_isDebugUrl = flag;

    public static bool IsDebug => s_isDebug;

    /// <summary>
    /// Besides the device manifest, the review flag of the remote configuration can turn this on,
    /// so the answer may change without a call to SetDebugUrl.
    /// </summary>
    public static bool IsDebugUrl => m_isDebugUrl || ConfigStorage.Instance.IsReviewFlag;

    public static int GetGMELogLevel() => 0;
}

/// <summary>The version record of the built-in data and of the content network's version file.</summary>
public sealed class VersionInfo
{
    public bool ForceGameUpdate { get; set; }
    public string LatestGameVersion { get; set; } = "";
    public int InternalGameVersion { get; set; }
    public int InternalResourceVersion { get; set; }
    public string UpdatePrefixUri { get; set; } = "";
    public int VersionListLength { get; set; }
    public int VersionListHashCode { get; set; }
    public int VersionListZipLength { get; set; }
    public int VersionListZipHashCode { get; set; }
}

/// <summary>A version such as 1.6.12, compared piece by piece; a missing or unreadable piece counts as 0.</summary>
public sealed class DottedVersion : IComparable<DottedVersion>
{
    private readonly int[] _parts;

    /// <summary>
    /// "1.x.12" becomes [1, 0, 12] and empty text becomes [0], so malformed text does not throw.
    /// </summary>
    public DottedVersion(string text) =>
        _parts = [
            .. text.Split('.')
                .Select(p =>
                    int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
                        ? v
                        : 0
                ),
        ];

    public DottedVersion(IEnumerable<int> parts) => _parts = [.. parts];

    /// <summary>
    /// The first differing piece from the left decides, by number and not by text: 1.6.12 is above
    /// 1.6.9. The shorter version is padded with zeros, so 1.6 equals 1.6.0, and a null other
    /// counts as all zeros.
    /// </summary>
    public int CompareTo(DottedVersion? other)
    {
        var theirs = other?._parts ?? [];
        for (var i = 0; i < Math.Max(_parts.Length, theirs.Length); i++)
        {
            var a = i < _parts.Length ? _parts[i] : 0;
            var b = i < theirs.Length ? theirs[i] : 0;
            if (a != b)
                return a < b ? -1 : 1;
        }
        return 0;
    }

    public int CompareTo(string other) => CompareTo(new DottedVersion(other));

    public override string ToString() => string.Join('.', _parts);
}
