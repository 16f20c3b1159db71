/*
 * Builds the GL programs that are asked for by shader name and variant, and keeps each one until
 * disposal. A cache miss in Get reads the vertex and fragment text from embedded resources, adds
 * the variant's defines, links the pair and then asks the driver which uniforms are active. Known
 * u_ uniforms get their own fields on GlProgram, while the rest go into Values to be filled by
 * name, and Hold tracks what each of those last received. The GL calls need the context to be
 * current on the calling thread.
 */
using System.Numerics;
using System.Reflection;
using Marrowfen.Engine.Graphics;
using Silk.NET.OpenGL;
using Shader = Marrowfen.Engine.Graphics.Shader;

namespace Marrowfen.Engine.Sdl;

/// <summary>
/// Members are separate bits so that they combine: Skinned | Outline is 3 and yields both defines.
/// Each combination is compiled and cached as a program of its own.
/// </summary>
[Flags]
internal enum ShaderVariant
{
    None = 0,
    Skinned = 1,
    Outline = 2,
    XRay = 4,
}

/// <summary>A linked program and what it expects: its uniforms and the sampler units they use.</summary>
internal sealed class GlProgram(uint handle)
{
    public uint Handle { get; } = handle;
    /// <summary>
    /// A location stays -1 when the linked program has no active uniform of that name. GL ignores
    /// glUniform calls on location -1, so such a uniform can be set without a check.
    /// </summary>
    public int Model = -1,
        View = -1,
        Projection = -1,
        Bones = -1,
        Clip = -1,
        ClipEnabled = -1,
        CameraPosition = -1,
        Step = -1;

    /// <summary>Uniforms that materials, globals or defaults fill, in the order glGetActiveUniform lists them.</summary>
    public List<MaterialUniform> Values { get; } = [];

    // What each of Values holds now: a program keeps its uniforms between draws, so a value it already
    // holds need not be sent again.
    private Vector4[] _held = [];
    /// <summary>
    /// Tells a slot that was never written from one that holds zero, since both read as zero in
    /// _held.
    /// </summary>
    private bool[] _known = [];

    /// <summary>Records <paramref name="value"/> for uniform <paramref name="index"/>; false when it already held it.</summary>
    public bool Hold(int index, Vector4 value)
    {
        // Values is filled after construction, so the arrays are sized on first use. A later
        // change in its count forgets what was known, and each value then counts as new.
        if (_held.Length != Values.Count)
        {
            _held = new Vector4[Values.Count];
            _known = new bool[Values.Count];
        }
        // This only keeps the record: the caller must upload the value when the result is true, or
        // the record and the program drift apart.
        if (_known[index] && _held[index] == value)
            return false;
        (_held[index], _known[index]) = (value, true);
        return true;
    }
}

internal readonly record struct MaterialUniform(
    string Name,
    int Location,
    UniformType Type,
    int Unit
);

/// <summary>Compiles the embedded GLSL files on first use and caches one program per shader and variant.</summary>
internal sealed class GlPrograms(GL gl) : IDisposable
{
    /// <summary>
    /// File stems by shader name: ("Mesh", "UI") leads to Shaders/Mesh.vert.glsl and
    /// Shaders/UI.frag.glsl. A name without an entry is drawn as Unlit.
    /// </summary>
    private static readonly Dictionary<string, (string Vertex, string Fragment)> s_sources = new()
    {
        [Shader.UI] = ("Mesh", "UI"),
        [Shader.Unlit] = ("Mesh", "Unlit"),
        [Shader.Toon] = ("Mesh", "Toon"),
        [Shader.Copy] = ("FullScreen", "Copy"),
        [Shader.Grade] = ("FullScreen", "Grade"),
        [Shader.Blur] = ("FullScreen", "Blur"),
        ["BloomExtract"] = ("FullScreen", "BloomExtract"),
        ["BloomCombine"] = ("FullScreen", "BloomCombine"),
    };

    private readonly Dictionary<(string, ShaderVariant), GlProgram> _programs = [];

    public GlProgram Get(string shader, ShaderVariant variant)
    {
        if (_programs.TryGetValue((shader, variant), out var program))
            return program;
        // An unlisted name borrows the Unlit sources but is cached under its own name, so it gets
        // a separate program with its own held values.
        var (vertex, fragment) = s_sources.GetValueOrDefault(shader, s_sources[Shader.Unlit]);
        program = Link(Source(vertex, "vert", variant), Source(fragment, "frag", variant), shader);
        _programs[(shader, variant)] = program;
        return program;
    }

    private static string Source(string name, string stage, ShaderVariant variant)
    {
        var resource = $"Shaders/{name}.{stage}.glsl";
        using var stream =
            typeof(GlPrograms).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"missing shader {resource}");
        using var reader = new StreamReader(stream);
        var defines = "";
        if (variant.HasFlag(ShaderVariant.Skinned))
            defines += "#define SKINNED\n";
        if (variant.HasFlag(ShaderVariant.Outline))
            defines += "#define OUTLINE\n";
        if (variant.HasFlag(ShaderVariant.XRay))
            defines += "#define XRAY\n";
        // GLSL wants #version ahead of any other code, so the defines come after it, and the
        // embedded files must not carry a #version line themselves.
        return "#version 330 core\n" + defines + reader.ReadToEnd();
    }

    private GlProgram Link(string vertexSource, string fragmentSource, string name)
    {
        var vertex = Compile(ShaderType.VertexShader, vertexSource, name);
        var fragment = Compile(ShaderType.FragmentShader, fragmentSource, name);
        var handle = gl.CreateProgram();
        gl.AttachShader(handle, vertex);
        gl.AttachShader(handle, fragment);
        gl.LinkProgram(handle);
        gl.GetProgram(handle, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
            throw new InvalidOperationException(
                $"shader {name} did not link: {gl.GetProgramInfoLog(handle)}"
            );
        // Once linked, the program no longer needs the shader objects. While they are attached GL
        // only marks them, and it frees them together with the program.
        gl.DeleteShader(vertex);
        gl.DeleteShader(fragment);
        return Describe(handle);
    }

    private uint Compile(ShaderType type, string source, string name)
    {
        var shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out var ok);
        if (ok == 0)
            throw new InvalidOperationException(
                $"shader {name} ({type}) did not compile: {gl.GetShaderInfoLog(shader)}"
            );
        return shader;
    }

    private GlProgram Describe(uint handle)
    {
        var program = new GlProgram(handle)
        {
            Model = gl.GetUniformLocation(handle, "u_Model"),
            View = gl.GetUniformLocation(handle, "u_View"),
            Projection = gl.GetUniformLocation(handle, "u_Projection"),
            Bones = gl.GetUniformLocation(handle, "u_Bones"),
            Clip = gl.GetUniformLocation(handle, "u_Clip"),
            ClipEnabled = gl.GetUniformLocation(handle, "u_ClipEnabled"),
            CameraPosition = gl.GetUniformLocation(handle, "u_CameraPosition"),
            Step = gl.GetUniformLocation(handle, "u_Step"),
        };
        gl.GetProgram(handle, ProgramPropertyARB.ActiveUniforms, out var count);
        // Counts samplers only: if GL lists a sampler, a colour and a second sampler, their units
        // are 0, -1 and 1.
        var unit = 0;
        // glUniform1 writes to the current program, so this must come before the sampler units are
        // set. The program stays current afterwards, so a cache miss in Get changes GL state.
        gl.UseProgram(handle);
        for (uint i = 0; i < count; i++)
        {
            // Names with u_ are served by the fields above and gl_ names are built-ins, so neither
            // belongs in Values.
            var name = gl.GetActiveUniform(handle, i, out var size, out var type);
            if (
                name.StartsWith("u_", StringComparison.Ordinal)
                || name.StartsWith("gl_", StringComparison.Ordinal)
            )
                continue;
            if (name.EndsWith("[0]", StringComparison.Ordinal))
            {
                // Arrays are filled element by element from globals named "_Name[i]".
                var bare = name[..^3];
                // GL reports an array once, with its length in size: "_Weights[0]" of size 3 adds
                // _Weights[0], _Weights[1] and _Weights[2].
                for (var e = 0; e < size; e++)
                {
                    var element = $"{bare}[{e}]";
                    program.Values.Add(
                        new(element, gl.GetUniformLocation(handle, element), type, -1)
                    );
                }
                continue;
            }
            var location = gl.GetUniformLocation(handle, name);
            var textureUnit = type == UniformType.Sampler2D ? unit++ : -1;
            if (textureUnit >= 0)
                gl.Uniform1(location, textureUnit);
            program.Values.Add(new(name, location, type, textureUnit));
        }
        return program;
    }

    public void Dispose()
    {
        // Deletes at once instead of queueing, so it has to run on the thread that owns the
        // context.
        foreach (var program in _programs.Values)
            gl.DeleteProgram(program.Handle);
        _programs.Clear();
    }
}

/// <summary>Values a shader sees when neither its material nor the globals set them.</summary>
internal static class UniformDefaults
{
    public static readonly Dictionary<string, Vector4> Values = new(StringComparer.Ordinal)
    {
        ["_Color"] = Vector4.One,
        ["_alpha"] = Vector4.One,
        ["_OutLineWeight"] = Vector4.One,
        ["_OutlineColor"] = new(0.1f, 0.08f, 0.15f, 1),
        ["_LightDir"] = new(0.35f, 0.85f, -0.4f, 0),
        ["_ShadeColor"] = new(0.62f, 0.6f, 0.78f, 1),
        ["_Bands"] = new(3),
        ["_RimColor"] = new(1, 0.95f, 0.85f, 0.35f),
        ["_RimPower"] = new(3),
        ["_BlendColor"] = Vector4.One,
        ["_Brightness"] = Vector4.One,
        ["_Saturation"] = Vector4.One,
        ["_Contrast"] = Vector4.One,
        ["_LuminanceThreshold"] = new(0.6f),
        ["_Intensity"] = new(0.8f),
        ["_Radius"] = Vector4.One,
    };
}
