using Brimlet.UI;

namespace Marrowfen;

/// <summary>What a system alert says and offers: Retry and Exit game, each with its own action.</summary>
public sealed class SystemPanelData
{
    public string tipStr = "";
    public bool button1 = true;
    public bool button2 = true;
    public Action? callback1;
    public Action? callback2;

    public void SetTipStr(string text) => tipStr = text;
}

/// <summary>
/// The current alert record. A plain alert only rewrites its text, so it keeps the buttons and actions of an
/// earlier alert with data.
/// </summary>
public sealed class SystemPanelMgr : Singleton<SystemPanelMgr>
{
    private SystemPanelData? _data = new();

    private SystemPanelMgr() { }

    public void SetTipStr(string text)
    {
        _data ??= new SystemPanelData();
        _data.SetTipStr(text);
    }

    public void SetTip(SystemPanelData? data)
    {
        if (data is not null)
            _data = data;
    }

    public SystemPanelData? GetData() => _data;

    public void OnCloseGame() { }
}

/// <summary>Turns the two alert events into the alert page.</summary>
public sealed class SystemPanelCtrl
{
    private readonly SystemPanelMgr _mgr;

    public SystemPanelCtrl(SystemPanelMgr mgr)
    {
        _mgr = mgr;
        EventManager.AddListener<string>(GameEvent.ShowSystemAlertPanel, OnShowAlert);
        EventManager.AddListener<SystemPanelData>(
            GameEvent.ShowSystemAlertPanelWithData,
            OnShowAlertWithData
        );
    }

    public void OnCloseGame()
    {
        EventManager.RemoveListener<string>(GameEvent.ShowSystemAlertPanel, OnShowAlert);
        EventManager.RemoveListener<SystemPanelData>(
            GameEvent.ShowSystemAlertPanelWithData,
            OnShowAlertWithData
        );
    }

    private void OnShowAlert(string text)
    {
        _mgr.SetTipStr(text);
        UIPage.ShowPage<SystemAlertPanel>(_mgr.GetData());
    }

    private void OnShowAlertWithData(SystemPanelData data)
    {
        _mgr.SetTip(data);
        UIPage.ShowPage<SystemAlertPanel>(_mgr.GetData());
    }
}
