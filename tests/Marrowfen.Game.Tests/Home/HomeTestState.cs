using Brimlet;
using Brimlet.UI;
using NativeCallUnity;

namespace Marrowfen.Game.Tests.Home;

/// <summary>What a home-page test leaves in the process's stores, put back for the next test.</summary>
internal static class HomeTestState
{
    public static void Reset()
    {
        HomeLinks.CheckHomeEnterGameGuide = () => { };
        ABTestManager.UpdateInfo(new ABTestInfo());
        global::Avatar.AvatarConfigStorage.Instance.ResetForTests();
        global::Avatar.AvatarPitchStorage.Instance.ResetForTests();
        global::Avatar.AvatarCatalogue.ResetForTests();
        global::Avatar.EntityExtension.ResetForTests();
        UserStorage.ResetForTests();
        NativeHost.Current = null;
        UIPage.ClearAllPage();
    }
}
