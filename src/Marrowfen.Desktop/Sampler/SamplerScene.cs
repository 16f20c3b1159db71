/*
 * Sets up a small 3D scene with a 2D overlay that answers clicks and letter keys. Build creates
 * the world camera, the portrait camera with its render texture, and a UI camera whose node also
 * carries this component. While enabled, the component is registered with the scene renderer:
 * OnFrame turns input into flags, and Contribute reads them to draw the overlay, laying the text
 * out again only when needed. Rectangles are defined in window pixels from the top-left, which
 * suits the pointer test, and Up flips them for drawing.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Text;

namespace Marrowfen.Desktop.Sampler;

/// <summary>
/// The engine sampler: a skinned, morphing, swaying figure and a toon-lit box on a floor; the same figure
/// seen by a second camera through a render texture shown on the canvas; wrapped text in three languages
/// with an emoji; and a panel that turns green when clicked and blue when a letter key is pressed, with a
/// label naming the last key.
/// </summary>
public sealed class SamplerScene : Component, IViewContributor
{
    public const string SceneName = "EngineSampler";
    public const int UiLayer = 5;

    public static readonly Color Idle = new(0.85f, 0.2f, 0.25f);
    public static readonly Color Clicked = new(0.15f, 0.75f, 0.35f);
    public static readonly Color Keyed = new(0.2f, 0.35f, 0.95f);

    private const string Paragraph =
        "Night falls on the liner, and someone aboard is lying. Find them before dawn. 😀\n"
        + "夜幕降临，游轮上有人在说谎。在天亮之前<color=#FFD27A>找出他！</color>\n"
        + "夜の船で、だれかがうそをついている。夜明けまでに見つけよう。🚢";

    private readonly CanvasBatcher _batcher = new();
    private readonly TextMesh _label = new();
    private readonly TextMesh _paragraph = new();
    private Camera? _portraitCamera;
    /// <summary>
    /// Shown by the label; a change must also set _textDirty, or the old text stays on screen.
    /// </summary>
    private string _lastKey = "none";
    /// <summary>
    /// Flipped by each click on the panel, so a second click returns it to Idle unless a key has
    /// coloured it since.
    /// </summary>
    private bool _toggled;
    /// <summary>
    /// Outranks _toggled when the colour is chosen, and is cleared by the next click on the panel.
    /// </summary>
    private bool _keyed;
    private bool _textDirty = true;
    /// <summary>
    /// The window size of the last layout. Positions and font size both derive from it, so a resize
    /// forces a new one.
    /// </summary>
    private (int, int) _laidOutFor;

    public int Layer => UiLayer;

    /// <summary>The panel the user clicks, in window pixels from the top-left.</summary>
    public static RectF PanelPixels(int width, int height) =>
        new(width * 0.04f, height * 0.08f, width * 0.22f, height * 0.3f);

    // The render texture's frame, in window pixels from the top-left.
    private static RectF PortraitPixels(int width, int height) =>
        new(width * 0.04f, height * 0.48f, height * 0.44f, height * 0.44f);

    /// <summary>Builds the scene into the scene being loaded (or the active one).</summary>
    public static SamplerScene Build()
    {
        var world = new Node("Main Camera")
        {
            LocalPosition = new Vector3(0, 2.2f, -6f),
            LocalEulerAngles = new Vector3(14, 0, 0),
        };
        // All layers but the overlay's; the portrait camera has the same mask, which leaves layer
        // 5 to the UI camera.
        world.Add<Camera>().CullingMask = ~(1u << UiLayer);

        var box = new Node("Box") { LocalPosition = new Vector3(1.8f, 0.6f, 0.5f) };
        var boxRenderer = box.Add<MeshRenderer>();
        boxRenderer.Mesh = Shapes.Box(1.1f);
        boxRenderer.SharedMaterial = new Material(Shader.Find(Shader.Toon)!, "box")
        {
            Color = new Color(0.95f, 0.7f, 0.3f),
        };
        boxRenderer.GetMaterial()!.SetFloat("_Outline", 0.03f);
        box.Add<Spin>();

        var floor = new Node("Floor");
        var floorRenderer = floor.Add<MeshRenderer>();
        floorRenderer.Mesh = Shapes.Plane(14);
        floorRenderer.SharedMaterial = new Material(Shader.Find(Shader.Toon)!, "floor")
        {
            Color = new Color(0.3f, 0.35f, 0.55f),
        };
        SamplerFigure.Build(new Vector3(-0.6f, 0, 0));
        Material.SetGlobalFloat("_ShadowCount", 2);
        // The first three components repeat the places of the figure and, below, of the box on the
        // floor, so they have to move with them.
        Material.SetGlobalVector("_Shadows[0]", new Vector4(-0.6f, 0, 0, 0.9f));
        Material.SetGlobalVector("_Shadows[1]", new Vector4(1.8f, 0, 0.5f, 1f));

        var portrait = new Node("PortraitCamera")
        {
            LocalPosition = new Vector3(-0.6f, 1.45f, -4.4f),
            LocalEulerAngles = new Vector3(8, 0, 0),
        };
        var portraitCamera = portrait.Add<Camera>();
        portraitCamera.CullingMask = ~(1u << UiLayer);
        portraitCamera.BackgroundColor = new Color(0.18f, 0.12f, 0.3f);
        portraitCamera.FieldOfView = 45;
        portraitCamera.Target = new RenderTexture(256, 256);

        var ui = new Node("UICamera") { Layer = UiLayer };
        var uiCamera = ui.Add<Camera>();
        uiCamera.Orthographic = true;
        // Clearing depth alone keeps the world's picture beneath the overlay, and the higher Depth
        // puts this camera after the world's.
        uiCamera.Clear = ClearFlags.Depth;
        uiCamera.Depth = 10;
        uiCamera.CullingMask = 1u << UiLayer;

        var sampler = ui.Add<SamplerScene>();
        // Assigned only after Add has returned, which is why the readers of this field accept
        // null.
        sampler._portraitCamera = portraitCamera;
        return sampler;
    }

    protected override void OnEnabled() => SceneRenderer.For(Host).AddContributor(this);

    protected override void OnDisabled() => SceneRenderer.For(Host).RemoveContributor(this);

    protected override void OnFrame()
    {
        var input = Host.Input;
        if (input.IsPointerDown())
        {
            // Relies on Build having put the component on the UI camera's own node.
            var (w, h) = Node.Get<Camera>()!.TargetSize();
            if (PanelPixels(w, h).Contains(input.PointerPosition))
            {
                _toggled = !_toggled;
                _keyed = false;
            }
        }
        // Runs after the click test, so a key pressed in the same frame as a click still turns the
        // panel blue. Of several letters pressed in one frame, the last in the alphabet is named.
        for (var k = Key.A; k <= Key.Z; k++)
            if (input.IsKeyDown(k))
            {
                _lastKey = k.ToString();
                _textDirty = true;
                _keyed = true;
            }
    }

    public void Contribute(Camera camera, RenderView view)
    {
        // Canvas units are window pixels here, y up, origin at the lower-left corner.
        var (w, h) = camera.TargetSize();
        // Half the height makes one unit one pixel: at 600 pixels the view spans -300 to 300.
        camera.OrthographicSize = h / 2f;
        var panel = Up(PanelPixels(w, h), h);
        var portrait = Up(PortraitPixels(w, h), h);
        FitPortrait(portrait);
        if (
            _textDirty
            || _laidOutFor != (w, h)
            || _label.IsStale(GlyphAtlas.Shared)
            || _paragraph.IsStale(GlyphAtlas.Shared)
        )
            LayOut(w, h);

        _batcher.Begin();
        _batcher.AddRect(
            panel,
            RectF.Unit,
            (
                _keyed ? Keyed
                : _toggled ? Clicked
                : Idle
            ).ToRgba32(),
            null
        );
        // Added before the portrait and 4 pixels larger on each side, so only a rim of it shows as
        // a frame.
        _batcher.AddRect(Grow(portrait, 4), RectF.Unit, new Rgba32(255, 224, 150), null);
        _batcher.AddRect(portrait, RectF.Unit, Rgba32.White, _portraitCamera?.Target);
        var margin = h * 0.02f;
        // PreferredHeight belongs to the latest layout, so this has to come after LayOut. The
        // backing's top edge stays at 0.9h + margin and its lower edge follows the text: with h =
        // 1000 and text 300 high, it spans 580 to 920.
        var textHeight = _paragraph.PreferredHeight + 2 * margin;
        _batcher.AddRect(
            new RectF(
                w * 0.6f - margin,
                h * 0.9f + margin - textHeight,
                w * 0.33f + 2 * margin,
                textHeight
            ),
            RectF.Unit,
            new Rgba32(10, 12, 30, 170),
            null
        );
        _batcher.AddTriangles(_label.Vertices, _label.Texture);
        _batcher.AddTriangles(_paragraph.Vertices, _paragraph.Texture);
        // Moves the overlay's lower-left origin to the corner of the centred view: at 800 by 600,
        // pixel (0, 0) lands on (-400, -300).
        _batcher.End(view, Matrix4x4.CreateTranslation(-w / 2f, -h / 2f, 1));
    }

    private void LayOut(int w, int h)
    {
        var size = MathF.Round(h / 26f);
        var text = new RectF(w * 0.6f, h * 0.1f, w * 0.33f, h * 0.8f);
        _paragraph.Layout(
            Paragraph,
            new TextSettings(FontSize: size, LineSpacing: 1.15f),
            text,
            Color.White
        );
        var label = $"Key: <color=#FFE08A>{_lastKey}</color>";
        // Already y up, so it does not go through Up. At h = 1000 it spans 535 to 611, between the
        // portrait's top at 520 and the panel's lower edge at 620.
        var labelBox = new RectF(w * 0.04f, h * 0.535f, w * 0.22f, size * 2);
        _label.Layout(
            label,
            new TextSettings(FontSize: size, Alignment: TextAnchor.MiddleCenter),
            labelBox,
            Color.White
        );
        _textDirty = false;
        _laidOutFor = (w, h);
    }

    private void FitPortrait(RectF frame)
    {
        if (_portraitCamera?.Target is not { } target)
            return;
        // The floor of 16 keeps a tiny or collapsed window from asking for an empty texture.
        int w = Math.Max(16, (int)frame.Width),
            h = Math.Max(16, (int)frame.Height);
        target.Resize(w, h);
    }

    /// <summary>
    /// The lower edge is what remains under the rectangle: at height 1000, a panel from 80 to 380
    /// down starts at 620 up.
    /// </summary>
    private static RectF Up(RectF topDown, int height) =>
        new(topDown.X, height - topDown.YMax, topDown.Width, topDown.Height);

    private static RectF Grow(RectF r, float by) =>
        new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private sealed class Spin : Component
    {
        /// <summary>
        /// 40 degrees a second, one turn in 9 seconds. The remainder is taken before the cast, so
        /// the float stays small however long the sampler runs.
        /// </summary>
        protected override void OnFrame() =>
            Node.LocalEulerAngles = new Vector3(0, (float)(Host.Time.Time * 40 % 360), 0);
    }
}
