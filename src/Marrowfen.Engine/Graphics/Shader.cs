namespace Marrowfen.Engine.Graphics;

public enum BlendMode
{
    Opaque = 0,

    /// <summary>Straight alpha: source × a + destination × (1 − a).</summary>
    Alpha = 1,
    Additive = 2,
}

public enum CullMode
{
    Back = 0,
    None = 1,
    Front = 2,
}

/// <summary>
/// A shader program known by name; the device owns its GLSL sources. The render state here is the
/// default a material starts with.
/// </summary>
public sealed class Shader
{
    /// <summary>Textured, vertex-coloured, no light, with an optional clip rectangle (the canvas).</summary>
    public const string UI = "UI";

    /// <summary>Textured and tinted, no light.</summary>
    public const string Unlit = "Unlit";

    /// <summary>Banded toon light with rim light, contact shadow, per-instance alpha and outline; skins on the GPU.</summary>
    public const string Toon = "Toon";

    /// <summary>Full-screen brightness, saturation and contrast ("_Brightness" 0 is black).</summary>
    public const string Grade = "Grade";

    /// <summary>Full-screen bloom in four passes: bright extract, blur across, blur down, combine.</summary>
    public const string Bloom = "Bloom";

    /// <summary>Full-screen separable blur, "_Radius" texels.</summary>
    public const string Blur = "Blur";

    /// <summary>Full-screen copy, used for supersampling and plain blits.</summary>
    public const string Copy = "Copy";

    private static readonly Dictionary<string, Shader> s_known = new(StringComparer.Ordinal)
    {
        [UI] = new(UI, BlendMode.Alpha, depthTest: false, depthWrite: false, CullMode.None, 3000),
        [Unlit] = new(
            Unlit,
            BlendMode.Opaque,
            depthTest: true,
            depthWrite: true,
            CullMode.Back,
            2000
        ),
        [Toon] = new(
            Toon,
            BlendMode.Opaque,
            depthTest: true,
            depthWrite: true,
            CullMode.Back,
            2000
        ),
        [Grade] = FullScreen(Grade),
        [Bloom] = FullScreen(Bloom),
        [Blur] = FullScreen(Blur),
        [Copy] = FullScreen(Copy),
    };

    public Shader(
        string name,
        BlendMode blend,
        bool depthTest,
        bool depthWrite,
        CullMode cull,
        int renderQueue
    )
    {
        Name = name;
        Blend = blend;
        DepthTest = depthTest;
        DepthWrite = depthWrite;
        Cull = cull;
        RenderQueue = renderQueue;
    }

    public string Name { get; }
    public BlendMode Blend { get; }
    public bool DepthTest { get; }
    public bool DepthWrite { get; }
    public CullMode Cull { get; }

    /// <summary>Draw order class: 2000 opaque, 3000 transparent (drawn back to front).</summary>
    public int RenderQueue { get; }

    /// <summary>A built-in or registered shader, or null when no shader has that name.</summary>
    public static Shader? Find(string name) => s_known.GetValueOrDefault(name);

    /// <summary>Registers a shader whose sources the device can find under the same name.</summary>
    public static void Register(Shader shader) => s_known[shader.Name] = shader;

    private static Shader FullScreen(string name) =>
        new(name, BlendMode.Opaque, depthTest: false, depthWrite: false, CullMode.None, 0);
}
