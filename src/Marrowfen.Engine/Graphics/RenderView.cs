using System.Numerics;

namespace Marrowfen.Engine.Graphics;

[Flags]
public enum ClearFlags
{
    None = 0,
    Color = 1,
    Depth = 2,
    All = Color | Depth,
}

/// <summary>A rectangle with y up: (X, Y) is the lower-left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static RectF Unit => new(0, 0, 1, 1);

    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public RectF Intersect(RectF other)
    {
        float x0 = MathF.Max(X, other.X),
            y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(XMax, other.XMax),
            y1 = MathF.Min(YMax, other.YMax);
        return new(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// One thing to draw: a mesh (or a range of its indices) with a material at a world matrix.
/// </summary>
public struct DrawItem
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;

    /// <summary>First index and count; a count of 0 draws the whole mesh.</summary>
    public int IndexStart;
    public int IndexCount;

    /// <summary>Replaces the material's main texture for this draw (canvas batches share one material).</summary>
    public Texture? Texture;

    /// <summary>World-space rectangle outside which fragments are dropped, when <see cref="HasClip"/>.</summary>
    public RectF Clip;
    public bool HasClip;

    /// <summary>Within one render queue, lower draws first; equal keeps submission order.</summary>
    public int SortOrder;

    /// <summary>Skinning palette (bone world × inverse bind, in mesh space); null for a rigid mesh.</summary>
    public Matrix4x4[]? Bones;
    public int BoneCount;

    public DrawItem(Mesh mesh, Material material, Matrix4x4 world)
    {
        Mesh = mesh;
        Material = material;
        World = world;
    }
}

/// <summary>
/// What one camera draws: matrices, where and how to clear, its items, and the full-screen passes after.
/// Items are kept between frames' <see cref="Reset"/> calls, so refilling allocates nothing.
/// </summary>
public sealed class RenderView
{
    /// <summary>Whose view it is (the camera's node), for profiles.</summary>
    public string Name { get; set; } = "view";

    public Matrix4x4 View { get; set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; set; } = Matrix4x4.Identity;
    public Vector3 CameraPosition { get; set; }

    /// <summary>Part of the target drawn to, in fractions of its size (lower-left origin).</summary>
    public RectF Viewport { get; set; } = RectF.Unit;
    public ClearFlags Clear { get; set; } = ClearFlags.All;
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Null draws to the window.</summary>
    public RenderTexture? Target { get; set; }

    /// <summary>Draws the view at this many times the resolution and filters it down (antialiasing).</summary>
    public int Supersample { get; set; } = 1;

    public List<DrawItem> Items { get; } = [];

    /// <summary>Full-screen materials applied in order to what the view drew.</summary>
    public List<Material> Effects { get; } = [];

    public void Reset() => Items.Clear();

    public void Add(in DrawItem item) => Items.Add(item);
}
