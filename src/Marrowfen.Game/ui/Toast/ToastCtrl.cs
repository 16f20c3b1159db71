/*
 * Carries a toast request from an event to a page. ToastCtrl listens for a game toast, which has a
 * fixed time, and a common toast, which brings its own; either handler writes text and time into
 * the single record held by ToastMgr and passes it to ShowPage. The static ShowToast overloads are
 * a shortcut that raises the common event.
 */
using System.Globalization;
using Brimlet.UI;

namespace Marrowfen;

/// <summary>The toast being shown: its text and how long it stays.</summary>
public sealed class ToastData
{
    public string tipStr = "";
    public float showTime;

    public void SetTipStr(string text) => tipStr = text;

    public void SetShowTime(float seconds) => showTime = seconds;
}

/// <summary>Holds the one toast record every toast reuses, so a page always shows the latest request.</summary>
public sealed class ToastMgr : Singleton<ToastMgr>
{
    private ToastData? _data = new();

    private ToastMgr() { }

    /// <summary>
    /// The same object comes back each time, so a later request also changes the record an earlier
    /// page was given.
    /// </summary>
    public ToastData SetTipStr(string text)
    {
        _data ??= new ToastData();
        _data.SetTipStr(text);
        return _data;
    }

    public ToastData? GetData() => _data;

    public void OnCloseGame() { }
}

/// <summary>Turns the two toast events into toast pages.</summary>
public sealed class ToastCtrl
{
    public const float GameToastSeconds = 1f;
    public const float DefaultSeconds = 1.5f;

    private readonly ToastMgr _mgr;

    public ToastCtrl(ToastMgr mgr)
    {
        _mgr = mgr;
        EventManager.AddListener<string>(GameEvent.ShowToast, OnShowToast);
        EventManager.AddListener<string, float>(CommonEvent.ShowToast, OnShowNormalToast);
    }

    /// <summary>The controller of the static shortcut, made on its first use.</summary>
    public static ToastCtrl? Instance { get; private set; }

    public static void ShowToast(string msg, float showTime = DefaultSeconds)
    {
        // The constructor subscribes, so on first use the controller must be made before the event
        // is raised.
        Instance ??= new ToastCtrl(ToastMgr.Instance);
        EventManager.Invoke(CommonEvent.ShowToast, msg, showTime);
    }

    /// <summary>
    /// The id becomes a text key, for example 530 gives "530", whatever the system's culture.
    /// </summary>
    public static void ShowToast(int id, float showTime = DefaultSeconds) =>
        ShowToast(
            LanguageTable.GetCurrentLanguageText(id.ToString(CultureInfo.InvariantCulture)),
            showTime
        );

    public void OnCloseGame()
    {
        // Removal has to name the same event and handler pairs as the constructor.
        EventManager.RemoveListener<string>(GameEvent.ShowToast, OnShowToast);
        EventManager.RemoveListener<string, float>(CommonEvent.ShowToast, OnShowNormalToast);
    }

    private void OnShowToast(string text)
    {
        // Empty text leaves before the shared record is touched, so the previous toast's data
        // stays intact.
        if (string.IsNullOrEmpty(text))
            return;
        var data = _mgr.SetTipStr(text);
        data.SetShowTime(GameToastSeconds);
        UIPage.ShowPage<ToastPanel>(data);
    }

    private void OnShowNormalToast(string text, float seconds)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var data = _mgr.SetTipStr(text);
        data.SetShowTime(seconds);
        UIPage.ShowPage<ToastNormalPanel>(data);
    }
}
