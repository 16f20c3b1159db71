/*
 * Runs the camera console from game events: one creates the cameras, one opens the console, one
 * closes it, and one reports whether tasks are allowed. The cameras must exist before
 * MonitoringPanel wakes, because its Awake gives each one a render texture to draw into. While the
 * console is open, a per-frame subscription projects the characters through each camera and places
 * their icons on the panel. Reset drops the match's state but keeps listening; OnCloseGame also
 * removes the listeners.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using R3;

namespace Marrowfen;

/// <summary>
/// The security-camera console: makes the scene's fixed cameras, switches them with the console, and
/// marks the players each camera sees with their numbered icon.
/// </summary>
public sealed class MonitoringCtrl
{
    public const string MonitoringNodeName = "MonitoringNode";

    private readonly MonitoringMgr _mgr;
    public List<Camera>? _monitoringCamera;
    private IDisposable? disposable;
    public bool m_canDoTask = true;
    /// <summary>
    /// One removal action per listener added, run and cleared by OnCloseGame.
    /// </summary>
    private readonly List<Action> _unsubscribe = [];
    private readonly HashSet<int> _seen = [];

    public static MonitoringCtrl? Instance { get; private set; }

    /// <summary>Whether tasks may be done now; a sabotage may block them.</summary>
    public static Func<bool> CanDoTask { get; set; } =
        Seam.Unjoined<Func<bool>>(nameof(MonitoringCtrl), () => true);

    /// <summary>The match's characters by player number: their nodes, or none for a missing one.</summary>
    public static Func<IEnumerable<(int PlayerNum, Node? Node)>> Characters { get; set; } =
        Seam.Unjoined<Func<IEnumerable<(int PlayerNum, Node? Node)>>>(
            nameof(MonitoringCtrl),
            () => []
        );

    /// <summary>
    /// Init is already called here; calling it again would register the handlers a second time.
    /// </summary>
    public MonitoringCtrl(MonitoringMgr mgr)
    {
        _mgr = mgr;
        Instance = this;
        Init();
    }

    public void Init()
    {
        Listen(GameEvent.InitMonitoringCamera, MakeCameras);
        Listen(GameEvent.ShowMonitoringPanel, Open);
        Listen(GameEvent.HideMonitoringPanel, Close);
        Action<bool> onTasks = OnCanDoTask;
        EventManager.AddListener(GameEvent.OnCanNotDoTask, onTasks);
        _unsubscribe.Add(() => EventManager.RemoveListener(GameEvent.OnCanNotDoTask, onTasks));
    }

    private void Listen(string name, Action handler)
    {
        EventManager.AddListener(name, handler);
        _unsubscribe.Add(() => EventManager.RemoveListener(name, handler));
    }

    public IReadOnlyList<Camera> Cameras => _monitoringCamera ?? [];

    private void MakeCameras()
    {
        // Cameras are made once and only in the game scene; Reset clears the list so that they can
        // be made again.
        if (_monitoringCamera is not null || !NetWorkDataManager.Instance.IsInGameScene())
            return;
        _monitoringCamera = [];
        var host = EngineHost.Current;
        var root = host.Scenes.FindNode(MonitoringNodeName) ?? new Node(MonitoringNodeName);
        if (
            host.Templates.Instantiate(UIPrefabPath.MonitoringCameraContentPrefab, root)
            is not { } content
        )
            return;
        content.SetActive(true);
        foreach (var child in content.Children)
        {
            if (child.Get<Camera>() is { } camera)
                _monitoringCamera.Add(camera);
            // Children start inactive, so the cameras stay off until Open.
            child.SetActive(false);
        }
    }

    private void Open()
    {
        _mgr.SetMonitorShowing(true);
        // Set before ShowPage, because the panel reads isNoSignal from this data when it
        // refreshes.
        _mgr.SetIsNoSignal(!CanDoTask());
        UIPage.ShowPage<MonitoringPanel>(_mgr.GetData());
        foreach (var camera in Cameras)
            camera.Node.SetActive(true);
        // Opening twice keeps the first subscription, so icons are updated once per frame.
        disposable ??= Observable.EveryUpdate().Subscribe(_ => UpdateIcons());
    }

    /// <summary>One frame of icons: each camera's quarter of the grid holds the players it sees.</summary>
    public void UpdateIcons()
    {
        if (!m_canDoTask)
            return;
        _seen.Clear();
        var page = UIPage.GetPage<MonitoringPanel>();
        for (var i = 0; i < Cameras.Count; i++)
        {
            var camera = Cameras[i];
            // A player seen by several cameras has one icon, which ends up in the view of the last
            // of them.
            foreach (var (num, node) in Characters())
            {
                if (node is null || !node.ActiveInHierarchy)
                    continue;
                var v = Viewport(camera, node.Position);
                if (v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1)
                    continue;
                Logger.LogDebug("Monitoring", "camera {0} sees {1} at {2}", i, num, v);
                // Shifts the 0..1 viewport point into the camera's quarter of a −1..1 grid:
                // cameras 0 and 1 form the top row, 2 and 3 the bottom. For camera 2, (0.5, 0.5)
                // becomes (−0.5, −0.5), the middle of the lower left view.
                page?.SetHUDItem(num, new Vector2(v.X + i % 2 - 1, v.Y + (i < 2 ? 0 : -1)));
                _seen.Add(num);
            }
        }
        // Icons persist between frames, so players 1 to 10 whom no camera saw this time must be
        // hidden.
        for (var n = 1; n <= 10; n++)
            if (!_seen.Contains(n))
                page?.HideHUDItem(n);
    }

    /// <summary>
    /// Divides the pixel by the size of the camera's target, or of a panel view if it has none. At
    /// 482 by 308, pixel (241, 154) gives (0.5, 0.5).
    /// </summary>
    private static Vector2 Viewport(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        var (w, h) = camera.Target is { } t
            ? (t.Width, t.Height)
            : (MonitoringPanel.ViewWidth, MonitoringPanel.ViewHeight);
        return new(p.X / w, p.Y / h);
    }

    private void Close()
    {
        _mgr.SetMonitorShowing(false);
        foreach (var camera in Cameras)
            camera.Node.SetActive(false);
        // The panel's close button hides the page before raising the event, so it may be inactive
        // already.
        if (UIPage.GetPage<MonitoringPanel>() is { } page && page.isActive())
            page.Hide();
        disposable?.Dispose();
        disposable = null;
    }

    private void OnCanDoTask(bool can)
    {
        m_canDoTask = can;
        _mgr.SetIsNoSignal(!can);
        // The flag and the signal state are stored even while the console is closed, but its
        // cameras must not be switched on then.
        if (UIPage.GetPage<MonitoringPanel>() is not { } page || !page.isActive())
            return;
        page.RefreshTVScreen(can);
        foreach (var camera in Cameras)
            camera.Node.SetActive(can);
    }

    public void Reset()
    {
        disposable?.Dispose();
        disposable = null;
        _monitoringCamera = null;
        _mgr.OnCloseGame();
    }

    public void OnCloseGame()
    {
        Reset();
        foreach (var unsubscribe in _unsubscribe)
            unsubscribe();
        _unsubscribe.Clear();
        // Clears the reference only if it is still this one, so a newer controller stays
        // registered.
        if (Instance == this)
            Instance = null;
    }
}
