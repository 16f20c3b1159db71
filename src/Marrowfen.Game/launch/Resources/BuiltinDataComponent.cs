using Marrowfen.Engine.Data;

namespace Marrowfen;

public sealed class BuildInfo
{
    public string Domain { get; set; } = "";
}

/// <summary>The built-in data carried with the module and the low-memory flag.</summary>
public sealed class BuiltinDataComponent(string buildInfoText)
{
    /// <summary>The build information this module ships with.</summary>
    public const string BuildInformation =
        """{"LatestGameVersion":"1.6.12","InternalGameVersion":1,"InternalResourceVersion":0}""";

    public string m_BuildInfoTextAsset { get; } = buildInfoText;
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
}
