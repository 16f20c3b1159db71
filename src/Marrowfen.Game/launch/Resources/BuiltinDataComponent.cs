using Marrowfen.Engine.Data;

namespace Marrowfen;

public sealed class BuildInfo
{
    public string Domain { get; set; } = "";
}

/// <summary>
/// The built-in data carried with the module and the low-memory flag. Only the build information is read
/// at start-up; the base version and the framework's default dictionary are read when first needed.
/// </summary>
public sealed class BuiltinDataComponent(
    string buildInfoText,
    string baseVersionText = "",
    string defaultDictionaryText = ""
)
{
    /// <summary>The build information this module ships with.</summary>
    public const string BuildInformation =
        """{"LatestGameVersion":"1.6.12","InternalGameVersion":1,"InternalResourceVersion":0}""";

    /// <summary>The resources this module was built with, for a build that lacks its build information.</summary>
    public const string BaseVersion = """{"InternalResourceVersion":0}""";

    /// <summary>The framework's own captions in its three languages.</summary>
    public const string DefaultDictionary = """
        {
          "ChineseSimplified": {"Console": "控制台"},
          "ChineseTraditional": {"Console": "控制臺"},
          "English": {"Console": "Console"}
        }
        """;

    private VersionInfo? _baseVersion;

    public string m_BuildInfoTextAsset { get; } = buildInfoText;
    public string m_BaseVersionInfo { get; } = baseVersionText;
    public string m_DefaultDictionaryTextAsset { get; } = defaultDictionaryText;
    public VersionInfo? BaseVersionInfo { get; private set; }
    public BuildInfo? BuildInfo { get; set; }
    public bool LowModel { get; set; }

    public void InitBuildInfo()
    {
        if (string.IsNullOrEmpty(m_BuildInfoTextAsset))
            return;
        if (JsonRecords.TryRead<VersionInfo>(m_BuildInfoTextAsset) is { } info)
            BaseVersionInfo = info;
    }

    /// <summary>
    /// The base internal resource version: the build information's, else the base version text's, else 0,
    /// so that a build without either still names one.
    /// </summary>
    public int BaseResourceVersion =>
        BaseVersionInfo?.InternalResourceVersion
        ?? (_baseVersion ??= ReadBaseVersion())?.InternalResourceVersion
        ?? 0;

    private VersionInfo? ReadBaseVersion() =>
        string.IsNullOrEmpty(m_BaseVersionInfo)
            ? null
            : JsonRecords.TryRead<VersionInfo>(m_BaseVersionInfo);
}
