using System.Numerics;
using Brimlet.UI;
using Marrowfen;
using UnityCallNative;

namespace Brimlet;

/// <summary>Sets up the two one-time finger guides outside the match: Start on the home page, face shaping in the store.</summary>
public static class GuideManager
{
    public const string StartHintTextId = "628";
    public const string PinchFaceHintTextId = "627";

    // The hand hangs above the button, pointing down at it, with the bubble above the hand.
    private static readonly Vector2 StartFinger = new(0, 85);
    private const float StartFingerAngle = 180;

    /// <summary>Points at the home page's start button once per install.</summary>
    public static void CheckHomeEnterGameGuide()
    {
        if (SysPrefs.GetInt(HomePrefDef.ShowEnterGameGuide) != 0)
            return;
        ShowEnterGameGuide(UIPage.GetPage<HomePagePanel>()?.gameObject);
    }

    /// <summary>The enter-game guide over the given home page.</summary>
    public static void ShowEnterGameGuide(Marrowfen.Engine.Node? homePage)
    {
        if (Open(homePage) is not { } panel)
            return;
        LaunchBinder.HideNativeView();
        panel.AddGuideOffset(
            new GuideInfo(
                StartFinger,
                new Vector2(0, 250),
                StartFingerAngle,
                0,
                LanguageTable.GetCurrentLanguageText(StartHintTextId),
                isPassByClickPanel: false,
                isInvokeEventOnShow: false
            )
        );
        panel.AddGuideAction(
            0,
            () =>
            {
                SysPrefs.SetInt(HomePrefDef.ShowEnterGameGuide, 1);
                LaunchBinder.ShowNativeHome();
            }
        );
        panel.InitGuide();
    }

    /// <summary>
    /// Points at the store page's face-shaping entry once, after the first finished match, when the store's
    /// avatar has made its entrance; it counts as seen as soon as it shows.
    /// </summary>
    public static void CheckPichFaceGuide(Marrowfen.Engine.Node? storePage)
    {
        if (
            !HomePrefDef.IsSet(HomePrefDef.PalyGamed)
            || HomePrefDef.IsSet(HomePrefDef.ShowPichFaceGuide)
            || !Marrowfen.Engine.EngineObject.Exists(storePage)
        )
            return;
        if (Open(storePage) is not { } panel)
            return;
        panel.AddGuideOffset(
            new GuideInfo(
                new Vector2(0, -45),
                new Vector2(-120, -230),
                0,
                0,
                LanguageTable.GetCurrentLanguageText(PinchFaceHintTextId),
                isPassByClickPanel: true,
                isInvokeEventOnShow: true
            )
        );
        panel.AddGuideAction(0, () => HomePrefDef.Set(HomePrefDef.ShowPichFaceGuide));
        panel.InitGuide();
    }

    /// <summary>Shows the guide page over a page and hands it the page's markers; none without the page.</summary>
    private static CommonGuidePanel? Open(Marrowfen.Engine.Node? page)
    {
        if (page is null)
            return null;
        UIPage.ShowPage<CommonGuidePanel>();
        if (UIPage.GetPage<CommonGuidePanel>() is not { } panel)
            return null;
        panel.InitGuideData(page.GetAllInChildren<Guide>());
        return panel;
    }
}
