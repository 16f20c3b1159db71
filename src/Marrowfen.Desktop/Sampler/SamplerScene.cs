using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Text;

namespace Marrowfen.Desktop.Sampler;

/// <summary>
/// A small interactive scene for checking the engine on a real window: a toon-lit box turning over a
/// floor, and a canvas panel that turns green when clicked and blue when a letter key is pressed, with a
/// label naming the last key.
/// </summary>
public sealed class SamplerScene : Component, IViewContributor
{
    public static readonly Color Idle = new(0.85f, 0.2f, 0.25f);
    public static readonly Color Clicked = new(0.15f, 0.75f, 0.35f);
    public static readonly Color Keyed = new(0.2f, 0.35f, 0.95f);

    private readonly CanvasBatcher _batcher = new();
    private readonly TextMesh _label = new();
    private Node? _box;
    private string _lastKey = "none";
    private bool _toggled;
    private bool _keyed;
    private bool _labelDirty = true;

    public int Layer => 5;

    /// <summary>The panel the user clicks, in window pixels from the top-left.</summary>
    public static RectF PanelPixels(int width, int height) =>
        new(width * 0.06f, height * 0.1f, width * 0.3f, height * 0.35f);

    public static SamplerScene Build()
    {
        var world = new Node("Main Camera");
        world.LocalPosition = new Vector3(0, 2.2f, -5.5f);
        world.LocalEulerAngles = new Vector3(18, 0, 0);
        world.Add<Camera>();

        var box = new Node("Box") { LocalPosition = new Vector3(1.2f, 0.8f, 0) };
        var boxRenderer = box.Add<MeshRenderer>();
        boxRenderer.Mesh = Shapes.Box(1.2f);
        boxRenderer.SharedMaterial = new Material(Shader.Find(Shader.Toon)!, "box")
        {
            Color = new Color(0.95f, 0.7f, 0.3f),
        };
        var boxMaterial = boxRenderer.GetMaterial()!;
        boxMaterial.SetFloat("_Outline", 0.03f);

        var floor = new Node("Floor");
        var floorRenderer = floor.Add<MeshRenderer>();
        floorRenderer.Mesh = Shapes.Plane(12);
        floorRenderer.SharedMaterial = new Material(Shader.Find(Shader.Toon)!, "floor")
        {
            Color = new Color(0.3f, 0.35f, 0.55f),
        };
        Material.SetGlobalFloat("_ShadowCount", 1);
        Material.SetGlobalVector("_Shadows[0]", new Vector4(1.2f, 0, 0, 1.1f));

        var ui = new Node("UICamera") { Layer = 5 };
        var uiCamera = ui.Add<Camera>();
        uiCamera.Orthographic = true;
        uiCamera.Clear = ClearFlags.Depth;
        uiCamera.Depth = 10;
        uiCamera.CullingMask = 1u << 5;

        var sampler = ui.Add<SamplerScene>();
        sampler._box = box;
        return sampler;
    }

    protected override void OnEnabled() => SceneRenderer.For(Host).AddContributor(this);

    protected override void OnDisabled() => SceneRenderer.For(Host).RemoveContributor(this);

    protected override void OnFrame()
    {
        if (_box is not null)
            _box.LocalEulerAngles = new Vector3(0, (float)(Host.Time.Time * 40 % 360), 0);
        var input = Host.Input;
        if (input.IsPointerDown())
        {
            var (w, h) = Node.Get<Camera>()!.TargetSize();
            if (PanelPixels(w, h).Contains(input.PointerPosition))
            {
                _toggled = !_toggled;
                _keyed = false;
            }
        }
        for (var k = Key.A; k <= Key.Z; k++)
            if (input.IsKeyDown(k))
            {
                _lastKey = k.ToString();
                _labelDirty = true;
                _keyed = true;
            }
    }

    public void Contribute(Camera camera, RenderView view)
    {
        // The canvas is drawn in window pixels here, y up, origin at the lower-left corner.
        var (w, h) = camera.TargetSize();
        camera.OrthographicSize = h / 2f;
        var panel = PanelPixels(w, h);
        var panelUp = new RectF(panel.X, h - panel.YMax, panel.Width, panel.Height);
        if (_labelDirty || _label.IsStale(GlyphAtlas.Shared))
        {
            var text = $"Key: <color=#FFE08A>{_lastKey}</color>\n船上 · 夜の船 · 😀";
            _label.Layout(
                text,
                new TextSettings(FontSize: 28, Alignment: TextAnchor.MiddleCenter),
                new RectF(w * 0.45f, h * 0.6f, w * 0.5f, 140),
                Color.White
            );
            _labelDirty = false;
        }
        _batcher.Begin();
        _batcher.AddRect(
            panelUp,
            RectF.Unit,
            (
                _keyed ? Keyed
                : _toggled ? Clicked
                : Idle
            ).ToRgba32(),
            null
        );
        _batcher.AddTriangles(_label.Vertices, _label.Texture);
        _batcher.End(view, Matrix4x4.CreateTranslation(-w / 2f, -h / 2f, 1));
    }
}

/// <summary>Simple meshes for the sampler.</summary>
internal static class Shapes
{
    public static Mesh Box(float size)
    {
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs, "box");
        mesh.SetVertexCount(24);
        mesh.SetIndexCount(36);
        var h = size / 2;
        Vector3[] normals =
        [
            Vector3.UnitX,
            -Vector3.UnitX,
            Vector3.UnitY,
            -Vector3.UnitY,
            Vector3.UnitZ,
            -Vector3.UnitZ,
        ];
        for (var f = 0; f < 6; f++)
        {
            var n = normals[f];
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            Vector3[] corners = [n - u - v, n + u - v, n + u + v, n - u + v];
            for (var c = 0; c < 4; c++)
            {
                mesh.Positions[f * 4 + c] = corners[c] * h;
                mesh.Normals[f * 4 + c] = n;
                mesh.Uvs[f * 4 + c] = new Vector2(c is 1 or 2 ? 1 : 0, c >= 2 ? 1 : 0);
            }
            var i = mesh.Indices.Slice(f * 6, 6);
            var b = (uint)(f * 4);
            (i[0], i[1], i[2], i[3], i[4], i[5]) = (b, b + 1, b + 2, b, b + 2, b + 3);
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    public static Mesh Plane(float size)
    {
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs, "plane");
        var h = size / 2;
        mesh.SetGeometry(
            [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            [0, 1, 2, 0, 2, 3]
        );
        mesh.Normals.Fill(Vector3.UnitY);
        mesh.Uvs[1] = Vector2.UnitY;
        mesh.Uvs[2] = Vector2.One;
        mesh.Uvs[3] = Vector2.UnitX;
        return mesh;
    }
}
