/*
 * Keeps the list of targets that need an arrow and opens the arrow page when it changes. Game
 * events reach the handlers ArrowTipCtrl registers in Init; they change the one ArrowTipData held
 * by ArrowTipMgr and then call Refresh, which passes that same object to ArrowTipPanel. Data must
 * therefore change before Refresh runs. OnCloseGame clears the data, hides the page and drops the
 * listeners.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

public sealed class ArrowTipData
{
    /// <summary>
    /// Null means there are no vents to point at, as after leaving a vent.
    /// </summary>
    public List<VentItem>? ventItemLst;
    public List<TaskItem>? taskItemLst;

    public void SetVentItemLst(List<VentItem>? vents) => ventItemLst = vents;

    public void SetTaskItemLst(List<TaskItem>? tasks) => taskItemLst = tasks;
}

public sealed class ArrowTipMgr : Singleton<ArrowTipMgr>
{
    /// <summary>
    /// One instance for the manager's whole life; the page gets this reference, so changes show at
    /// its next refresh.
    /// </summary>
    private readonly ArrowTipData _data = new();

    private ArrowTipMgr() { }

    public ArrowTipData GetData() => _data;

    public void AddTaskItemToData(TaskItem item)
    {
        _data.taskItemLst ??= [];
        // The panel keys its arrows by task, so a station announced twice must still be listed
        // once.
        if (!_data.taskItemLst.Contains(item))
            _data.taskItemLst.Add(item);
    }

    public void RemoveTaskItemFromData(TaskItem item) => _data.taskItemLst?.Remove(item);

    public void ClearTaskArrowTipData() => _data.taskItemLst?.Clear();

    public void UpdateVentArrowTipData(List<VentItem>? vents) => _data.ventItemLst = vents;

    public void ClearArrowTipData()
    {
        _data.ventItemLst = null;
        _data.taskItemLst?.Clear();
    }

    public void OnCloseGame() => ClearArrowTipData();
}

/// <summary>Shows arrows toward started task stations and, inside a vent, toward the linked vents.</summary>
public sealed class ArrowTipCtrl
{
    private readonly ArrowTipMgr _mgr;
    /// <summary>
    /// One removal action per registered listener, run by OnCloseGame.
    /// </summary>
    private readonly List<Action> _unsubscribe = [];

    public ArrowTipCtrl(ArrowTipMgr mgr)
    {
        _mgr = mgr;
        Init();
    }

    /// <summary>
    /// Runs from the constructor and is undone by OnCloseGame; after that the controller hears no
    /// events unless Init runs again.
    /// </summary>
    public void Init()
    {
        Listen<VentItem>(GameEvent.ShowVentArrowTipPanel, OnShowVent);
        Listen(
            GameEvent.HideVentArrowTipPanel,
            () =>
            {
                _mgr.UpdateVentArrowTipData(null);
                Refresh();
            }
        );
        Listen<TaskItem>(
            GameEvent.ShowTaskArrowTipPanel,
            item =>
            {
                _mgr.AddTaskItemToData(item);
                Refresh();
            }
        );
        Listen<TaskItem>(
            GameEvent.HideTaskArrowTipPanel,
            item =>
            {
                _mgr.RemoveTaskItemFromData(item);
                // Hides the one arrow instead of rebuilding the page, so the others keep running
                // undisturbed. With the page closed, changing the data is enough.
                if (UIPage.GetPage<ArrowTipPanel>() is { } page && page.isActive())
                    page.HideTaskArrowTip(item);
            }
        );
        Listen(
            GameEvent.RemoveAllTaskPoint,
            () =>
            {
                _mgr.ClearTaskArrowTipData();
                Refresh();
            }
        );
    }

    /// <summary>
    /// The closure keeps the same delegate that was added, so the removal matches it even for a
    /// lambda.
    /// </summary>
    private void Listen(string name, Action handler)
    {
        EventManager.AddListener(name, handler);
        _unsubscribe.Add(() => EventManager.RemoveListener(name, handler));
    }

    private void Listen<T>(string name, Action<T> handler)
    {
        EventManager.AddListener(name, handler);
        _unsubscribe.Add(() => EventManager.RemoveListener(name, handler));
    }

    private void OnShowVent(VentItem vent)
    {
        if (MapMeeting.IsMeeting())
            return;
        // Copies the links into a new list, so the arrow data never shares the vent's own list.
        _mgr.UpdateVentArrowTipData(vent is { } v ? [.. v.linkedVents] : null);
        Refresh();
    }

    private void Refresh()
    {
        // The data has already changed by now, so what isn't shown outside a running game appears
        // with the next refresh during one.
        if (GameManager.GetGameState() != GameState.Gaming)
            return;
        if (EngineHost.Current.Templates.Load(UIPath.ArrowTipPanel) is null)
            return;
        UIPage.ShowPage<ArrowTipPanel>(_mgr.GetData());
    }

    /// <summary>
    /// Empties the data and hides the page but keeps the listeners, so arrows can return with the
    /// next event.
    /// </summary>
    public void Reset()
    {
        _mgr.ClearTaskArrowTipData();
        _mgr.UpdateVentArrowTipData(null);
        if (UIPage.GetPage<ArrowTipPanel>() is { } page && page.isActive())
            page.Hide();
    }

    public void OnCloseGame()
    {
        Reset();
        foreach (var unsubscribe in _unsubscribe)
            unsubscribe();
        _unsubscribe.Clear();
    }
}
