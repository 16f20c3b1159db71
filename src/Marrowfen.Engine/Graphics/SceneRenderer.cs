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
        var frustum = Frustum.Of(view.View * view.Projection);
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.IsActiveAndEnabled && camera.Sees(r.Node.Layer) && !r.OutsideOf(frustum))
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
        device.Passes?.Enter("begin");
        device.BeginFrame();
        device.Passes?.Leave();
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
        var passes = device.Passes;
        var covered = LastCovering(device);
        for (var i = 0; i < _order.Count; i++)
        {
            var camera = _order[i];
            if (i < covered && Hidden(camera, _order[covered]))
                continue;
            passes?.Enter(camera.Node.Name);
            passes?.Enter("collect");
            var view = BuildView(camera);
            passes?.Leave();
            if (!OnlyClearsWhatIsClearedAgain(view, camera, i))
                device.Render(view);
            passes?.Enter("after drawing");
            camera.OnRendered(device);
            passes?.Leave();
            passes?.Leave();
        }
        LastDrawCalls = device.DrawCalls;
        passes?.Enter("read-back");
        Drawn?.Invoke(device);
        passes?.Leave();
    }

    // The last camera whose canvases lay an opaque picture over all of its view (a page's backdrop), or -1.
    private int LastCovering(IGraphicsDevice device)
    {
        for (var i = _order.Count - 1; i > 0; i--)
            if (CanvasDrawing.Covers(_host.UI, _order[i], device))
                return i;
        return -1;
    }

    // Under an opaque cover nothing an earlier camera draws to the same picture shows, unless something
    // draws over it right after it (and may read it).
    private static bool Hidden(Camera camera, Camera cover) =>
        camera.EffectiveTarget == cover.EffectiveTarget
        && !camera.HasRenderedHandlers
        && cover.Viewport == RectF.Unit;

    // A camera that draws nothing only clears; when a later camera clears all of the same target again,
    // nothing can have seen the first clear, and on a software renderer each clear costs a pass.
    private bool OnlyClearsWhatIsClearedAgain(RenderView view, Camera camera, int index)
    {
        if (view.Items.Count > 0 || view.Effects.Count > 0 || camera.HasRenderedHandlers)
            return false;
        for (var j = index + 1; j < _order.Count; j++)
        {
            var later = _order[j];
            if (
                later.EffectiveTarget == view.Target
                && later.Clear == ClearFlags.All
                && later.Viewport == RectF.Unit
                // Drawn through a temporary picture, a camera copies back its colour alone.
                && later.Supersample <= 1
                && later.Effects.Count == 0
            )
                return true;
        }
        return false;
    }

    private static bool Before(Camera a, Camera b)
    {
        var ta = a.Target is null ? 1 : 0;
        var tb = b.Target is null ? 1 : 0;
        // Cameras with their own target draw before the screen ones that may show it.
        return ta != tb ? ta < tb : a.Depth < b.Depth;
    }
}
