using R3;

namespace Marrowfen;

public sealed class MonitoringData
{
    /// <summary>Tasks are blocked, so the console shows no picture.</summary>
    public bool isNoSignal;

    public void SetIsNoSignal(bool value) => isNoSignal = value;
}

/// <summary>The camera console's state: whether it is open, and whether it has a signal.</summary>
public sealed class MonitoringMgr : Singleton<MonitoringMgr>
{
    private readonly MonitoringData _data = new();
    private ReactiveProperty<bool>? _monitorShowing = new(false);

    private MonitoringMgr() { }

    public MonitoringData GetData() => _data;

    public ReactiveProperty<bool> GetMonitorShowing() => _monitorShowing ??= new(false);

    public void SetMonitorShowing(bool showing)
    {
        if (_monitorShowing is not null)
            _monitorShowing.Value = showing;
    }

    public void SetIsNoSignal(bool value) => _data.SetIsNoSignal(value);

    public void OnCloseGame()
    {
        _data.isNoSignal = false;
        SetMonitorShowing(false);
    }
}
