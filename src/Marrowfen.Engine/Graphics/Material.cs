using System.Numerics;

namespace Marrowfen.Engine.Graphics;

/// <summary>
/// A shader with named values. Renderers share a material until they ask for their own copy, so a change
/// to a shared one shows on every object that uses it.
/// </summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const string ColorName = "_Color";

    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, Texture?> _textures;

    public Material(Shader shader, string name = "")
    {
        Shader = shader;
        Name = name;
        Blend = shader.Blend;
        RenderQueue = shader.RenderQueue;
        _floats = new(StringComparer.Ordinal);
        _vectors = new(StringComparer.Ordinal) { [ColorName] = Vector4.One };
        _textures = new(StringComparer.Ordinal);
    }

    /// <summary>A copy with its own values, for per-instance changes.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Blend = source.Blend;
        RenderQueue = source.RenderQueue;
        DoubleSided = source.DoubleSided;
        _floats = new(source._floats, StringComparer.Ordinal);
        _vectors = new(source._vectors, StringComparer.Ordinal);
        _textures = new(source._textures, StringComparer.Ordinal);
    }

    public Shader Shader { get; set; }
    public string Name { get; set; }
    public BlendMode Blend { get; set; }
    public int RenderQueue { get; set; }

    /// <summary>Both faces are drawn, whatever the shader culls; thin cloth and leaves need it.</summary>
    public bool DoubleSided { get; set; }

    public bool IsTransparent => Blend != BlendMode.Opaque;

    /// <summary>What the device keeps about this material between draws; nothing else reads it, and a copy does not share it.</summary>
    public object? DeviceState { get; set; }

    public Color Color
    {
        get => GetColor(ColorName);
        set => SetColor(ColorName, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0) =>
        _floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public void SetColor(string name, Color value) => _vectors[name] = value.ToVector4();

    public Color GetColor(string name) =>
        _vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : Color.Clear;

    public void SetTexture(string name, Texture? texture) => _textures[name] = texture;

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>Shader values that every material sees unless it sets its own.</summary>
    public static void SetGlobalFloat(string name, float value) =>
        ShaderGlobals.Floats[name] = value;

    public static float GetGlobalFloat(string name) => ShaderGlobals.Floats.GetValueOrDefault(name);

    public static void SetGlobalVector(string name, Vector4 value) =>
        ShaderGlobals.Vectors[name] = value;
}

/// <summary>Process-wide shader values (light direction, time, fog).</summary>
public static class ShaderGlobals
{
    public static Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);
    public static Dictionary<string, Vector4> Vectors { get; } = new(StringComparer.Ordinal);
}
