namespace Marrowfen.Engine.Graphics;

/// <summary>
/// Adds draws to a camera's view besides the renderers, such as a canvas with its batched widgets.
/// The canvas implements it on its component and registers with <see cref="SceneRenderer.AddContributor"/>.
/// </summary>
public interface IViewContributor
{
    /// <summary>The layer the contributor's draws belong to; only cameras that see it are asked.</summary>
    int Layer { get; }

    void Contribute(Camera camera, RenderView view);
}

/// <summary>
/// Draws every enabled camera once a frame, during the engine's drawing phase. Cameras with a render
/// texture draw before those that draw to the window, each group in order of depth. A camera draws the
/// renderers and canvases on the layers it sees, then whatever the contributors add.
/// </summary>
public sealed class SceneRenderer
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<
        EngineHost,
        SceneRenderer
    > s_renderers = [];

    private readonly EngineHost _host;
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<IViewContributor> _contributors = [];
    private readonly List<Camera> _order = [];
    private readonly CanvasDrawing _canvases = new();

    private SceneRenderer(EngineHost host)
    {
        _host = host;
        host.Drawing += Draw;
    }

    public static SceneRenderer For(EngineHost host)
    {
        return s_renderers.GetValue(host, static h => new SceneRenderer(h));
    }

    /// <summary>Forgets the renderer of a host that is being disposed.</summary>
    public static void Release(EngineHost host)
    {
        if (s_renderers.TryGetValue(host, out var renderer))
        {
            host.Drawing -= renderer.Draw;
            s_renderers.Remove(host);
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>
    /// When set, cameras that would draw to the window draw here instead, at its size: pictures of whole
    /// frames at a chosen resolution (the gallery, screenshots).
    /// </summary>
    public RenderTexture? ScreenTarget { get; set; }

    /// <summary>Draw calls of the last frame, for benchmarks and tests.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Runs after every camera has drawn, before the frame is shown (read-back, screenshots).</summary>
    public event Action<IGraphicsDevice>? Drawn;

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Renderer renderer)
    {
        if (!_renderers.Contains(renderer))
            _renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);

    public void AddContributor(IViewContributor contributor)
    {
        if (!_contributors.Contains(contributor))
            _contributors.Add(contributor);
    }

    public void RemoveContributor(IViewContributor contributor) =>
        _contributors.Remove(contributor);

    /// <summary>Fills a camera's view without drawing it (tests and headless checks).</summary>
    public RenderView BuildView(Camera camera)
    {
        var view = camera.BuildView();
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.IsActiveAndEnabled && camera.Sees(r.Node.Layer))
                r.Collect(view);
        }
        for (var i = 0; i < _contributors.Count; i++)
            if (camera.Sees(_contributors[i].Layer))
                _contributors[i].Contribute(camera, view);
        _canvases.Draw(_host.UI, camera, view);
        return view;
    }

    private void Draw()
    {
        var device = _host.Devices.Graphics;
        if (device is null)
            return;
        device.BeginFrame();
        _order.Clear();
        for (var i = 0; i < _cameras.Count; i++)
            if (_cameras[i].IsActiveAndEnabled)
                _order.Add(_cameras[i]);
        // Insertion sort: stable and allocation-free for a handful of cameras.
        for (var i = 1; i < _order.Count; i++)
        {
            var c = _order[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _order[j]))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = c;
        }
        for (var i = 0; i < _order.Count; i++)
        {
            device.Render(BuildView(_order[i]));
            _order[i].OnRendered(device);
        }
        LastDrawCalls = device.DrawCalls;
        Drawn?.Invoke(device);
    }

    private static bool Before(Camera a, Camera b)
    {
        var ta = a.Target is null ? 1 : 0;
        var tb = b.Target is null ? 1 : 0;
        // Cameras with their own target draw before the screen ones that may show it.
        return ta != tb ? ta < tb : a.Depth < b.Depth;
    }
}
