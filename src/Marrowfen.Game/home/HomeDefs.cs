using Brimlet.UI;
using Marrowfen.Engine.Text;
using NativeCallUnity;

namespace Brimlet;

/// <summary>System-preference keys of the home page and its guides; each holds 0 or 1.</summary>
public static class HomePrefDef
{
    public const string ShownAvatarGuide = "ShownAvatarGuide";

    // The key's spelling is what stored preferences already use.
    public const string PalyGamed = "PalyGamed";
    public const string ShowPichFaceGuide = "ShowPichFaceGuide";
    public const string ShowEnterGameGuide = "ShowEnterGameGuide";

    public static bool IsSet(string key) => Marrowfen.SysPrefs.GetInt(key) == 1;

    public static void Set(string key) => Marrowfen.SysPrefs.SetInt(key, 1);
}

public static class HomeUIPath
{
    private const string Folder = "Home/Prefabs/UIPanel/";
    public const string HomePage = Folder + "HomePanel";
    public const string GoldExchangePanel = Folder + "GoldExchangePanel";
    public const string AvatarGuidePanel = Folder + "AvatarGuidePanel";
    public const string SetAvatarPanel = Folder + "SetAvatarPanel";
    public const string CommonGuidePanel = Folder + "CommonGuidePanel";
}
