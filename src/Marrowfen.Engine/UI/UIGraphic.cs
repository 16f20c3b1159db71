using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Engine.UI;

/// <summary>
/// Something a canvas draws. Subclasses fill <see cref="Mesh"/> in <see cref="FillMesh"/>, in the node's
/// local space (the pivot is the origin, y up). The canvas calls it only when the graphic is dirty: after a
/// change of colour, size or group alpha, or a call to <see cref="SetDirty"/>. An unchanged graphic costs
/// nothing per frame.
/// </summary>
public abstract class UIGraphic : Component
{
    private Color _color = Color.White;
    private UIRect? _rect;

    [field: NotCloned]
    public UiMeshData Mesh { get; } = new();

    /// <summary>Counts rebuilds, so a renderer can tell a new mesh from the one it saw.</summary>
    [field: NotCloned]
    public int MeshVersion { get; private set; }

    [field: NotCloned]
    public bool IsDirty { get; private set; } = true;

    /// <summary>
    /// Whether every vertex of the rebuilt mesh is fully transparent (an invisible hit area, a faded-out
    /// page): blended, such a mesh changes no pixel, so the canvas leaves it out of its batches.
    /// </summary>
    [field: NotCloned]
    public bool IsInvisible { get; private set; }

    /// <summary>Whether pointer hits may land on this graphic.</summary>
    public bool RaycastTarget = true;

    public Texture? Texture { get; set; }
    public Material? Material { get; set; }

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            SetDirty();
        }
    }

    public UIRect RectTransform =>
        _rect is { IsAlive: true } r ? r : _rect = Node.GetOrAdd<UIRect>();

    public void SetDirty() => IsDirty = true;

    /// <summary>Writes this graphic's triangles; the mesh arrives empty.</summary>
    protected abstract void FillMesh(UiMeshData mesh, RectF rect);

    /// <summary>Rebuilds the mesh if it is dirty; the canvas calls this before drawing.</summary>
    public void Rebuild()
    {
        if (!IsDirty)
            return;
        IsDirty = false;
        Mesh.Clear();
        FillMesh(Mesh, RectTransform.Rect);
        var alpha = UIGroup.AlphaAt(Node);
        var vertices = Mesh.Vertices;
        var invisible = true;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            if (alpha < 1f)
            {
                v.Color = v.Color with { A = (byte)MathF.Round(v.Color.A * alpha) };
                vertices[i] = v;
            }
            invisible &= v.Color.A == 0;
        }
        IsInvisible = invisible;
        MeshVersion++;
    }

    /// <summary>Whether a pointer at <paramref name="world"/> lands on this graphic (ignoring what covers it).</summary>
    public virtual bool Hit(System.Numerics.Vector3 world) => RectTransform.ContainsWorld(world);
}

/// <summary>A plain tinted rectangle, also useful as an invisible hit area (colour with alpha 0).</summary>
public sealed class UIBox : UIGraphic
{
    protected override void FillMesh(UiMeshData mesh, RectF rect)
    {
        if (Color.A > 0f)
            mesh.AddQuad(rect, RectF.Unit, Color.ToRgba32());
    }
}
