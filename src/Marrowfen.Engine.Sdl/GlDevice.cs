/*
 * Draws views through OpenGL: meshes in sorted order, a see-through pass steered by the stencil,
 * then full-screen effects. BeginFrame opens a frame; Render then draws either straight into the
 * view's target or into pooled temporaries, which effects pass along until the last is copied out.
 * Begin stores the camera and raises _viewStamp and _valuesStamp, which tell Use and Resolve that
 * cached uniforms are out of date. _current mirrors the program in use, so code that calls
 * UseProgram has to update it too.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;
using Silk.NET.OpenGL;
using GlTexture2D = Silk.NET.OpenGL.TextureTarget;
using Shader = Marrowfen.Engine.Graphics.Shader;
using Texture = Marrowfen.Engine.Graphics.Texture;

namespace Marrowfen.Engine.Sdl;

/// <summary>The draw list on OpenGL 3.3 core. Runs on the thread that owns the context.</summary>
public sealed unsafe partial class GlDevice : IGraphicsDevice
{
    // The engine's projections map depth to 0..1; GL clips at -1..1.
    private static readonly Matrix4x4 s_depthToGl = new(
        1,
        0,
        0,
        0,
        0,
        1,
        0,
        0,
        0,
        0,
        2,
        0,
        0,
        0,
        -1,
        1
    );

    private readonly GL _gl;
    private readonly Func<(int Width, int Height)> _screenSize;
    private readonly GlPrograms _programs;
    /// <summary>
    /// Handed to each GlTarget, GlTexture and GlMesh made by the device, and collected in
    /// BeginFrame and Dispose, where the context is at hand.
    /// </summary>
    private readonly GlGarbage _garbage = new();
    private readonly Texture2D _white = Texture2D.Solid(Color.White);
    /// <summary>
    /// The core profile refuses to draw without a vertex array; full-screen passes, which read no
    /// vertex buffers, bind this one.
    /// </summary>
    private readonly uint _emptyVao;
    /// <summary>
    /// Pool of pass targets. Busy holds from Temporary to Release, and Used is the frame of the
    /// latest of the two, from which idle time is counted.
    /// </summary>
    private readonly List<(RenderTexture Texture, bool Busy, long Used)> _temporaries = [];

    // A pass's target of a size no longer drawn (a window turned or resized, a picture of another size)
    // is let go after this many frames unused, rather than kept for the rest of the process.
    private const long TemporaryIdleFrames = 300;
    private long _frame;
    /// <summary>
    /// Sort keys of the view being drawn; DrawItems then reuses the front of the array as its list
    /// of x-ray items.
    /// </summary>
    private SortKey[] _order = new SortKey[64];
    private byte[] _scratch = [];
    private GlProgram? _current;
    private Matrix4x4 _view,
        _projection;
    private Vector3 _cameraPosition;
    /// <summary>
    /// Raised by Begin; _programStamp keeps the value at which each program last received the
    /// camera.
    /// </summary>
    private int _viewStamp;
    private readonly Dictionary<GlProgram, int> _programStamp = [];

    public GlDevice(GL gl, Func<(int Width, int Height)> screenSize)
    {
        _gl = gl;
        _screenSize = screenSize;
        _programs = new GlPrograms(gl);
        _emptyVao = gl.GenVertexArray();
        Description =
            $"{gl.GetStringS(StringName.Renderer)}, OpenGL {gl.GetStringS(StringName.Version)}";
        // Constant values for streams a mesh lacks: up normals, white, full weight on bone 0.
        gl.VertexAttrib3(1, 0f, 1f, 0f);
        gl.VertexAttrib4(3, 1f, 1f, 1f, 1f);
        gl.VertexAttribI4(4, 0u, 0u, 0u, 0u);
        gl.VertexAttrib4(5, 1f, 0f, 0f, 0f);
        // Clockwise triangles count as front faces, which is what the cull modes in SetState are
        // measured against.
        gl.FrontFace(FrontFaceDirection.CW);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
    }

    public string Description { get; }
    public int ScreenWidth => _screenSize().Width;
    public int ScreenHeight => _screenSize().Height;
    public int DrawCalls { get; private set; }

    public PassTimes? Passes { get; set; }

    public void Finish() => _gl.Finish();

    /// <summary>
    /// The frame number moves before idle times are measured, and temporaries are disposed of
    /// before the collection, so that whatever their disposal leaves in _garbage can go in the same
    /// frame.
    /// </summary>
    public void BeginFrame()
    {
        DrawCalls = 0;
        _valuesStamp++;
        _frame++;
        DropIdleTemporaries();
        _garbage.Collect(_gl);
    }

    /// <summary>
    /// Walks backwards so that RemoveAt does not shift entries still to be visited. A texture last
    /// used in frame 10 stays through frame 310 and goes in 311; a busy one is kept whatever its
    /// age.
    /// </summary>
    private void DropIdleTemporaries()
    {
        for (var i = _temporaries.Count - 1; i >= 0; i--)
        {
            var (texture, busy, used) = _temporaries[i];
            if (busy || _frame - used <= TemporaryIdleFrames)
                continue;
            texture.Dispose();
            _temporaries.RemoveAt(i);
        }
    }

    /// <summary>
    /// Without effects or supersampling the items go straight to the target. Otherwise they are
    /// drawn into a temporary scene, which is shrunk if supersampled, run through the effects in
    /// turn and copied into the viewport. A viewport that rounds to no pixels draws nothing.
    /// </summary>
    public void Render(RenderView view)
    {
        var (tw, th) = TargetSize(view.Target);
        var vp = Pixels(view.Viewport, tw, th);
        if (vp.Width <= 0 || vp.Height <= 0)
            return;
        var ss = Math.Clamp(view.Supersample, 1, 4);
        if (view.Effects.Count == 0 && ss == 1)
        {
            BindTarget(view.Target);
            Passes?.Enter("clear");
            Begin(view, vp);
            Passes?.Leave();
            DrawItems(view);
            return;
        }

        // An 800 x 600 viewport at supersample 2 gets a 1600 x 1200 scene.
        var scene = Temporary(vp.Width * ss, vp.Height * ss, depth: true);
        Passes?.Enter("clear");
        if ((view.Clear & ClearFlags.Color) == 0)
            CopyRegion(view.Target, vp, scene);
        BindTarget(scene);
        Begin(view, new RectI(0, 0, scene.Width, scene.Height));
        Passes?.Leave();
        DrawItems(view);

        var current = scene;
        if (ss > 1)
        {
            Passes?.Enter("supersample resolve");
            var small = Temporary(vp.Width, vp.Height, depth: false);
            Pass(Shader.Copy, null, current, small, default);
            Release(current);
            current = small;
            Passes?.Leave();
        }
        foreach (var effect in view.Effects)
        {
            Passes?.Enter(effect.Shader.Name);
            // Taken while current is still busy, so the pool cannot hand back the texture about to
            // be read. Releasing current afterwards lets a later effect write into it.
            var next = Temporary(vp.Width, vp.Height, depth: false);
            Apply(effect, current, next);
            Release(current);
            current = next;
            Passes?.Leave();
        }
        Passes?.Enter("copy out");
        PassInto(Shader.Copy, null, current, view.Target, vp);
        Release(current);
        Passes?.Leave();
    }

    /// <summary>
    /// Apply needs a RenderTexture to write to, so a material aimed at the screen is drawn into a
    /// screen-sized temporary, which is then copied. Without a material the source is simply
    /// stretched over the whole destination.
    /// </summary>
    public void Blit(Texture source, RenderTexture? destination, Material? material = null)
    {
        // Called between views, after game code may have changed the material.
        _valuesStamp++;
        if (material is null)
        {
            var (w, h) = TargetSize(destination);
            PassInto(Shader.Copy, null, source, destination, new RectI(0, 0, w, h));
            return;
        }
        if (destination is not null)
        {
            Apply(material, source, destination);
            return;
        }
        var temp = Temporary(ScreenWidth, ScreenHeight, depth: false);
        Apply(material, source, temp);
        PassInto(Shader.Copy, null, temp, null, new RectI(0, 0, ScreenWidth, ScreenHeight));
        Release(temp);
    }

    /// <summary>
    /// The area counts from the top left, while GL counts rows from the bottom: in a target 600
    /// high, Y 10 and Height 20 start at GL row 600 - 10 - 20 = 570. The span needs Width * Height
    /// * 4 bytes; a shorter one throws, and a longer one keeps its tail.
    /// </summary>
    public void ReadPixels(RenderTexture? source, RectI area, Span<byte> rgba)
    {
        var (_, th) = TargetSize(source);
        var rowBytes = area.Width * 4;
        var size = rowBytes * area.Height;
        if (rgba.Length < size)
            throw new ArgumentException("buffer too small for the area", nameof(rgba));
        BindTarget(source);
        var scratch = Scratch(size);
        fixed (byte* p = scratch)
            _gl.ReadPixels(
                area.X,
                th - area.Y - area.Height,
                (uint)area.Width,
                (uint)area.Height,
                PixelFormat.Rgba,
                PixelType.UnsignedByte,
                p
            );
        // GL reads bottom row first; callers get the top row first.
        for (var row = 0; row < area.Height; row++)
            scratch
                .AsSpan((area.Height - 1 - row) * rowBytes, rowBytes)
                .CopyTo(rgba.Slice(row * rowBytes, rowBytes));
    }

    /// <summary>
    /// Needs the context current. Temporaries and the white picture are disposed of before the
    /// collection, so that it covers what they leave.
    /// </summary>
    public void Dispose()
    {
        foreach (var (texture, _, _) in _temporaries)
            texture.Dispose();
        _white.Dispose();
        _garbage.Collect(_gl);
        _programs.Dispose();
        _gl.DeleteVertexArray(_emptyVao);
    }

    private (int Width, int Height) TargetSize(RenderTexture? target) =>
        target is null ? _screenSize() : (target.Width, target.Height);

    /// <summary>
    /// Rounds the edges and takes the size from them, so viewports that meet share an edge. For two
    /// halves of a 101-pixel width, 50.5 rounds to the even 50, giving 0 to 50 and 50 to 101;
    /// rounding each width by itself would lose a column.
    /// </summary>
    private static RectI Pixels(RectF r, int w, int h)
    {
        int x0 = (int)MathF.Round(r.X * w),
            y0 = (int)MathF.Round(r.Y * h);
        int x1 = (int)MathF.Round(r.XMax * w),
            y1 = (int)MathF.Round(r.YMax * h);
        return new RectI(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Expects the target to be bound already. Besides clearing, it stores the camera for Use, and
    /// the raised stamps make each program used in this view receive it and look its values up
    /// afresh.
    /// </summary>
    private void Begin(RenderView view, RectI vp)
    {
        _gl.Viewport(vp.X, vp.Y, (uint)vp.Width, (uint)vp.Height);
        var clear = view.Clear;
        // Every camera that tests depth clears it first, so a view that tests none (a canvas) leaves
        // depth and stencil alone: on a software renderer each clear costs a pass over the picture.
        if (!TestsDepth(view))
            clear &= ~ClearFlags.Depth;
        if (clear != ClearFlags.None)
        {
            // Clear ignores the viewport but obeys the scissor box and the write masks. The box
            // confines it to vp, and the masks are opened because an earlier draw may have left
            // depth or stencil writes off.
            _gl.Enable(EnableCap.ScissorTest);
            _gl.Scissor(vp.X, vp.Y, (uint)vp.Width, (uint)vp.Height);
            var c = view.ClearColor;
            _gl.ClearColor(c.R, c.G, c.B, c.A);
            _gl.ColorMask(true, true, true, true);
            _gl.DepthMask(true);
            _gl.StencilMask(0xFF);
            var mask = ClearBufferMask.None;
            if ((clear & ClearFlags.Color) != 0)
                mask |= ClearBufferMask.ColorBufferBit;
            if ((clear & ClearFlags.Depth) != 0)
                mask |= ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit;
            _gl.Clear(mask);
            _gl.Disable(EnableCap.ScissorTest);
        }
        _view = view.View;
        // With row vectors the extra matrix turns z into 2z - w: a depth of 0 becomes -1, 0.5
        // becomes 0 and 1 stays 1.
        _projection = view.Projection * s_depthToGl;
        _cameraPosition = view.CameraPosition;
        _viewStamp++;
        _valuesStamp++;
    }

    /// <summary>
    /// A view without items gives false, so its depth is not cleared even when asked for.
    /// </summary>
    private static bool TestsDepth(RenderView view)
    {
        var items = view.Items;
        for (var i = 0; i < items.Count; i++)
            if (items[i].Material.Shader.DepthTest)
                return true;
        return false;
    }

    /// <summary>
    /// Sorts the items, draws them in that order, then gives the x-ray items a second pass. Stencil
    /// testing is on for this span alone, so marks do not hold back the full-screen passes that
    /// follow.
    /// </summary>
    private void DrawItems(RenderView view)
    {
        var items = view.Items;
        if (_order.Length < items.Count)
            _order = new SortKey[Math.Max(items.Count, _order.Length * 2)];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var transparent = IsTransparent(item.Material);
            // Ahead of the camera the view's z is positive.
            var ahead = Vector3.Transform(item.World.Translation, _view).Z;
            // The depth is stored so that the larger one draws first. Solid items 2 and 10 ahead
            // get -2 and -10, so the near one leads; transparent ones keep 2 and 10, so the far
            // one leads.
            _order[i] = new SortKey(
                item.Material.RenderQueue,
                item.SortOrder,
                transparent,
                transparent ? ahead : -ahead,
                i
            );
        }
        // A span sort with a cached comparison allocates nothing; Array.Sort with a comparer wraps it anew.
        _order.AsSpan(0, items.Count).Sort(s_byDrawOrder);
        var xrays = 0;
        _gl.Enable(EnableCap.StencilTest);
        string? section = null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[_order[i].Index];
            if (Passes is not null)
                Section(ref section, item.Material.Shader.Name);
            // Packs the x-ray items into the front of _order. Since xrays cannot pass i, the slot
            // written has already been read, and the list keeps the drawing order.
            if (Draw(item))
                _order[xrays++] = _order[i];
        }
        // After everything else, so whatever is drawn later can still hide a figure; only where no
        // see-through figure is the nearest surface, and one layer per pixel, so a figure never shows
        // through its own arms or clothes.
        if (Passes is not null && xrays > 0)
            Section(ref section, "x-ray");
        for (var i = 0; i < xrays; i++)
            DrawXRay(items[_order[i].Index]);
        // Closes the section that the last Section call left open; without items or Passes there
        // is none.
        if (section is not null)
            Passes?.Leave();
        _gl.Disable(EnableCap.StencilTest);
        _gl.BindVertexArray(0);
    }

    // Consecutive draws of one shader share a section, so the profile's waits come only where it changes.
    private void Section(ref string? current, string name)
    {
        if (current == name)
            return;
        if (current is not null)
            Passes!.Leave();
        Passes!.Enter(name);
        current = name;
    }

    /// <summary>
    /// Stencil marks: 0 where no figure is the nearest surface, 1 where the x-ray pass has drawn, 2
    /// where a figure is seen directly. The x-ray test passes where 1 is greater than the mark, so
    /// 0 gets through while 1 and 2 do not; the values must keep this order.
    /// </summary>
    private const int XRayStencil = 1;
    private const int FigureStencil = 2;

    /// <summary>
    /// Shared by the sort and by the blend choice in Draw, so an item is ordered the way it is
    /// blended. An _alpha of 0.5 makes a material transparent whatever its blend mode, while 0.9995
    /// by itself still counts as solid.
    /// </summary>
    private static bool IsTransparent(Material m) =>
        m.IsTransparent || m.GetFloat("_alpha", 1) < 0.999f;

    private static bool HasXRay(Material m) =>
        m.Shader.Name == Shader.Toon && m.GetVector("_XRayColor").W > 0;

    private CullMode Cull(Material m, CullMode cull) => m.DoubleSided ? CullMode.None : cull;

    /// <summary>Draws the item; true when it still needs its see-through pass.</summary>
    private bool Draw(in DrawItem item)
    {
        var mesh = item.Mesh;
        // Returning before Upload keeps a disposed mesh from being given GL objects again.
        if (mesh.IsDisposed || mesh.IndexCount == 0)
            return false;
        var material = item.Material;
        var shader = material.Shader;
        var skinned = item.Bones is not null && mesh.Has(VertexStreams.Skin);
        var baseVariant = skinned ? ShaderVariant.Skinned : ShaderVariant.None;
        var gpu = Upload(mesh);
        // A material set to Opaque but with an _alpha of 0.5 is blended as Alpha, which also makes
        // depthWrite below false.
        var blend =
            IsTransparent(material) && material.Blend == BlendMode.Opaque
                ? BlendMode.Alpha
                : material.Blend;

        var depthWrite = shader.DepthWrite && blend == BlendMode.Opaque;
        var xray = HasXRay(material);
        SetState(
            blend,
            shader.DepthTest,
            depthWrite,
            Cull(material, shader.Cull),
            DepthFunction.Lequal
        );
        // The stencil remembers whether the nearest surface so far is a see-through figure.
        MarkStencil(depthWrite, xray ? FigureStencil : 0);
        DrawWith(_programs.Get(shader.Name, baseVariant), item, gpu);

        if (shader.Name != Shader.Toon)
            return false;
        // Either factor at 0 turns the outline off. Culling front faces leaves the back ones, and
        // the setup from MarkStencil still applies, so outline pixels get the same mark as the
        // item.
        if (material.GetFloat("_Outline") * material.GetFloat("_OutLineWeight", 1) > 0)
        {
            SetState(blend, true, blend == BlendMode.Opaque, CullMode.Front, DepthFunction.Lequal);
            DrawWith(_programs.Get(shader.Name, baseVariant | ShaderVariant.Outline), item, gpu);
        }
        return xray;
    }

    /// <summary>
    /// The stencil test passes everywhere, so depth decides: a surface that wins writes its value,
    /// and one that loses changes nothing. A figure writes 2; a wall drawn in front of it writes 0,
    /// which opens those pixels to the x-ray pass. With write false the marks stay as they are.
    /// </summary>
    private void MarkStencil(bool write, int value)
    {
        _gl.StencilFunc(StencilFunction.Always, value, 0xFF);
        _gl.StencilOp(StencilOp.Keep, StencilOp.Keep, StencilOp.Replace);
        _gl.StencilMask(write ? 0xFFu : 0u);
    }

    /// <summary>
    /// Draws the parts of a figure that lie behind the stored depth, blended and without writing
    /// depth. Draw has already sent the mesh, so Upload normally just returns its state.
    /// </summary>
    private void DrawXRay(in DrawItem item)
    {
        var material = item.Material;
        var skinned = item.Bones is not null && item.Mesh.Has(VertexStreams.Skin);
        var variant = (skinned ? ShaderVariant.Skinned : ShaderVariant.None) | ShaderVariant.XRay;
        SetState(
            BlendMode.Alpha,
            true,
            false,
            Cull(material, CullMode.Back),
            DepthFunction.Greater
        );
        // Passes only on unmarked pixels (mark below XRayStencil) and marks them, so a later fragment of
        // any figure, and any pixel a figure is seen at directly (FigureStencil), is refused.
        _gl.StencilFunc(StencilFunction.Greater, XRayStencil, 0xFF);
        _gl.StencilOp(StencilOp.Keep, StencilOp.Keep, StencilOp.Replace);
        _gl.StencilMask(0xFF);
        DrawWith(_programs.Get(material.Shader.Name, variant), item, Upload(item.Mesh));
    }

    /// <summary>
    /// Use comes first because uniform calls act on the program in use. A location below 0 means
    /// that the program has no such uniform.
    /// </summary>
    private void DrawWith(GlProgram program, in DrawItem item, GlMesh gpu)
    {
        Use(program);
        var world = item.World;
        // Sent without transposing: GL reads the rows of a Matrix4x4 as columns, which turns
        // row-vector products into the column-vector ones of the shader.
        if (program.Model >= 0)
            _gl.UniformMatrix4(program.Model, 1, false, (float*)&world);
        if (program.Bones >= 0 && item.Bones is { } bones)
        {
            // A BoneCount of 0 stands for the whole array, and 64 is the most that is sent: 80
            // bones without a count give 64.
            var count = Math.Min(item.BoneCount > 0 ? item.BoneCount : bones.Length, 64);
            fixed (Matrix4x4* p = bones)
                _gl.UniformMatrix4(program.Bones, (uint)count, false, (float*)p);
        }
        // Set for unclipped items too, because the program would otherwise keep the clip of the
        // item before.
        if (program.ClipEnabled >= 0)
        {
            _gl.Uniform1(program.ClipEnabled, item.HasClip ? 1f : 0f);
            var c = item.Clip;
            _gl.Uniform4(program.Clip, c.X, c.Y, c.XMax, c.YMax);
        }
        SetValues(program, item.Material, item.Texture);
        _gl.BindVertexArray(gpu.Vao);
        // Without a count the draw runs from IndexStart to the end: 36 indices and a start of 12
        // leave 24. DrawElements takes the start as a byte offset, here 12 * 4 = 48.
        var indexCount =
            item.IndexCount > 0 ? item.IndexCount : item.Mesh.IndexCount - item.IndexStart;
        _gl.DrawElements(
            PrimitiveType.Triangles,
            (uint)indexCount,
            DrawElementsType.UnsignedInt,
            (void*)(item.IndexStart * sizeof(uint))
        );
        DrawCalls++;
    }

    /// <summary>
    /// Uniform values stay with their program, so the camera is sent once for each program and
    /// view. If three items share a program, the first sends the matrices and the others return at
    /// the stamp check.
    /// </summary>
    private void Use(GlProgram program)
    {
        if (_current != program)
        {
            _gl.UseProgram(program.Handle);
            _current = program;
        }
        if (_programStamp.TryGetValue(program, out var stamp) && stamp == _viewStamp)
            return;
        _programStamp[program] = _viewStamp;
        var (view, projection) = (_view, _projection);
        if (program.View >= 0)
            _gl.UniformMatrix4(program.View, 1, false, (float*)&view);
        if (program.Projection >= 0)
            _gl.UniformMatrix4(program.Projection, 1, false, (float*)&projection);
        if (program.CameraPosition >= 0)
            _gl.Uniform3(
                program.CameraPosition,
                _cameraPosition.X,
                _cameraPosition.Y,
                _cameraPosition.Z
            );
    }

    /// <summary>
    /// One index serves program.Values, the resolved array and Hold alike. A texture is taken from
    /// mainOverride, then from extra for "_BloomTex", then from the material, and white stands in
    /// when none is found.
    /// </summary>
    private void SetValues(
        GlProgram program,
        Material? material,
        Texture? mainOverride,
        Texture? extra = null
    )
    {
        var values = program.Values;
        var resolved = Resolve(program, material);
        for (var i = 0; i < values.Count; i++)
        {
            var u = values[i];
            if (u.Unit >= 0)
            {
                var texture =
                    u.Name == Material.MainTex && mainOverride is not null ? mainOverride
                    : u.Name == "_BloomTex" && extra is not null ? extra
                    : material?.GetTexture(u.Name);
                BindTexture(u.Unit, texture ?? _white);
                continue;
            }
            var v = resolved[i];
            // False skips the GL call, and the uniform keeps the value the program already has.
            if (!program.Hold(i, v))
                continue;
            switch (u.Type)
            {
                case UniformType.Float:
                    _gl.Uniform1(u.Location, v.X);
                    break;
                case UniformType.FloatVec2:
                    _gl.Uniform2(u.Location, v.X, v.Y);
                    break;
                case UniformType.FloatVec3:
                    _gl.Uniform3(u.Location, v.X, v.Y, v.Z);
                    break;
                case UniformType.FloatVec4:
                    _gl.Uniform4(u.Location, v.X, v.Y, v.Z, v.W);
                    break;
            }
        }
    }

    // Values looked up for a program and material, valid while the stamp stands: within one view no game
    // code runs to change a material or a global, and many draws share a material. A material keeps its
    // own, one for each program that drew it, so they go with it.
    private sealed class ResolvedValues(GlProgram program)
    {
        public readonly GlProgram Program = program;
        /// <summary>
        /// Starts at -1 while _valuesStamp counts up from 0, so a new entry is filled at its first
        /// Resolve.
        /// </summary>
        public int Stamp = -1;
        /// <summary>
        /// Indexed like program.Values; the entries that belong to textures are left unset.
        /// </summary>
        public Vector4[] Values = [];
    }

    private sealed class MaterialValues
    {
        public readonly List<ResolvedValues> ByProgram = [];
    }

    /// <summary>
    /// Entries for passes that run without a material, such as the plain copy.
    /// </summary>
    private readonly Dictionary<GlProgram, ResolvedValues> _withoutMaterial = [];
    private int _valuesStamp;

    /// <summary>
    /// Returns the cached array itself, so callers must not change it. While the stamp stands, a
    /// changed material or global goes unseen; a path that lets game code run between draws has to
    /// raise _valuesStamp, as Blit does.
    /// </summary>
    private Vector4[] Resolve(GlProgram program, Material? material)
    {
        var resolved = Cached(program, material);
        if (resolved.Stamp == _valuesStamp)
            return resolved.Values;
        var uniforms = program.Values;
        if (resolved.Values.Length != uniforms.Count)
            resolved.Values = new Vector4[uniforms.Count];
        for (var i = 0; i < uniforms.Count; i++)
            if (uniforms[i].Unit < 0)
                resolved.Values[i] = Lookup(material, uniforms[i].Name);
        resolved.Stamp = _valuesStamp;
        return resolved.Values;
    }

    /// <summary>
    /// Searches the list kept in the material's DeviceState, or _withoutMaterial when there is
    /// none, and adds an unfilled entry the first time a program is met.
    /// </summary>
    private ResolvedValues Cached(GlProgram program, Material? material)
    {
        if (material is null)
        {
            if (!_withoutMaterial.TryGetValue(program, out var bare))
                _withoutMaterial[program] = bare = new ResolvedValues(program);
            return bare;
        }
        if (material.DeviceState is not MaterialValues kept)
            material.DeviceState = kept = new MaterialValues();
        foreach (var r in kept.ByProgram)
            if (r.Program == program)
                return r;
        var made = new ResolvedValues(program);
        kept.ByProgram.Add(made);
        return made;
    }

    /// <summary>
    /// The first match wins: material float, material vector, global float, global vector, then the
    /// default, or zero for a name found nowhere. A float fills all four components, so 0.5 can
    /// also serve a vector uniform as (0.5, 0.5, 0.5, 0.5).
    /// </summary>
    private static Vector4 Lookup(Material? material, string name)
    {
        if (material is not null)
        {
            if (material.Floats.TryGetValue(name, out var f))
                return new Vector4(f);
            if (material.Vectors.TryGetValue(name, out var v))
                return v;
        }
        if (ShaderGlobals.Floats.TryGetValue(name, out var gf))
            return new Vector4(gf);
        if (ShaderGlobals.Vectors.TryGetValue(name, out var gv))
            return gv;
        return UniformDefaults.Values.GetValueOrDefault(name);
    }

    /// <summary>
    /// Sets blending, depth and culling on each call, so a draw does not inherit them from the one
    /// before. The stencil is left to MarkStencil and DrawXRay.
    /// </summary>
    private void SetState(
        BlendMode blend,
        bool depthTest,
        bool depthWrite,
        CullMode cull,
        DepthFunction func
    )
    {
        if (blend == BlendMode.Opaque)
            _gl.Disable(EnableCap.Blend);
        else
        {
            _gl.Enable(EnableCap.Blend);
            // Additive adds colour times alpha and keeps the target's alpha. The other mode mixes
            // the colours and builds up coverage: 0.5 drawn over an alpha of 0.5 gives 0.5 + 0.5 *
            // 0.5 = 0.75.
            if (blend == BlendMode.Additive)
                _gl.BlendFuncSeparate(
                    BlendingFactor.SrcAlpha,
                    BlendingFactor.One,
                    BlendingFactor.Zero,
                    BlendingFactor.One
                );
            else
                _gl.BlendFuncSeparate(
                    BlendingFactor.SrcAlpha,
                    BlendingFactor.OneMinusSrcAlpha,
                    BlendingFactor.One,
                    BlendingFactor.OneMinusSrcAlpha
                );
        }
        if (depthTest)
        {
            _gl.Enable(EnableCap.DepthTest);
            _gl.DepthFunc(func);
        }
        else
            _gl.Disable(EnableCap.DepthTest);
        // GL writes no depth while the depth test is disabled, whatever this mask says.
        _gl.DepthMask(depthWrite);
        if (cull == CullMode.None)
            _gl.Disable(EnableCap.CullFace);
        else
        {
            _gl.Enable(EnableCap.CullFace);
            _gl.CullFace(cull == CullMode.Back ? TriangleFace.Back : TriangleFace.Front);
        }
    }

    // ---- full-screen passes ----

    private void Apply(Material effect, Texture source, RenderTexture destination)
    {
        // Source and destination have to be different textures, as a pass reads one while writing
        // the other. Blur runs across and then down, which is why it needs a temporary between its
        // two passes.
        switch (effect.Shader.Name)
        {
            case Shader.Bloom:
                Bloom(effect, source, destination);
                break;
            case Shader.Blur:
            {
                var t = Temporary(destination.Width, destination.Height, depth: false);
                Pass(Shader.Blur, effect, source, t, new Vector2(1f / source.Width, 0));
                Pass(Shader.Blur, effect, t, destination, new Vector2(0, 1f / source.Height));
                Release(t);
                break;
            }
            default:
                Pass(effect.Shader.Name, effect, source, destination, default);
                break;
        }
    }

    /// <summary>
    /// Bright parts above "_LuminanceThreshold" go into a buffer "_DownSample" times smaller, are blurred
    /// "_Iterations" times with a size growing by "_BlurSpread" from 1, and are added back onto the source.
    /// </summary>
    private void Bloom(Material effect, Texture source, RenderTexture destination)
    {
        // Cut to a whole number of at least 1, and the buffer keeps at least one pixel each way. A
        // destination of 800 x 600 with a factor of 2 gives 400 x 300.
        var downSample = Math.Max(1, (int)effect.GetFloat("_DownSample", 2));
        var iterations = Math.Max(0, (int)effect.GetFloat("_Iterations", 1));
        var spread = effect.GetFloat("_BlurSpread", 0);
        int w = Math.Max(1, destination.Width / downSample),
            h = Math.Max(1, destination.Height / downSample);
        var a = Temporary(w, h, depth: false);
        Pass("BloomExtract", effect, source, a, default);
        // Each round goes from a to b and back, so the result is in a after any number of rounds,
        // none included. A spread of 0.5 gives the sizes 1, 1.5 and 2.
        for (var i = 0; i < iterations; i++)
        {
            var size = 1f + i * spread;
            var b = Temporary(w, h, depth: false);
            Pass(Shader.Blur, effect, a, b, new Vector2(size / w, 0));
            Pass(Shader.Blur, effect, b, a, new Vector2(0, size / h));
            Release(b);
        }
        Pass("BloomCombine", effect, source, destination, default, a);
        Release(a);
    }

    private void Pass(
        string shader,
        Material? material,
        Texture source,
        RenderTexture destination,
        Vector2 step,
        Texture? extra = null
    ) =>
        PassInto(
            shader,
            material,
            source,
            destination,
            new RectI(0, 0, destination.Width, destination.Height),
            step,
            extra
        );

    /// <summary>
    /// Draws a single triangle without vertex buffers, so its corners have to come from the vertex
    /// number in the shader. Blending and depth testing are off, so old pixels are replaced. A null
    /// destination is the screen.
    /// </summary>
    private void PassInto(
        string shader,
        Material? material,
        Texture source,
        RenderTexture? destination,
        RectI vp,
        Vector2 step = default,
        Texture? extra = null
    )
    {
        BindTarget(destination);
        _gl.Viewport(vp.X, vp.Y, (uint)vp.Width, (uint)vp.Height);
        SetState(BlendMode.Opaque, false, false, CullMode.None, DepthFunction.Always);
        var program = _programs.Get(shader, ShaderVariant.None);
        // Bypasses Use: the camera is not sent and _programStamp is not marked, so a later Use of
        // this program in the same view still sends it.
        if (_current != program)
        {
            _gl.UseProgram(program.Handle);
            _current = program;
        }
        if (program.Step >= 0)
            _gl.Uniform2(program.Step, step.X, step.Y);
        SetValues(program, material, source, extra);
        _gl.BindVertexArray(_emptyVao);
        _gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
        DrawCalls++;
        _gl.BindVertexArray(0);
    }

    private void CopyRegion(RenderTexture? from, RectI area, RenderTexture to)
    {
        _gl.BindFramebuffer(
            FramebufferTarget.ReadFramebuffer,
            from is null ? 0 : Target(from).Framebuffer
        );
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, Target(to).Framebuffer);
        _gl.BlitFramebuffer(
            area.X,
            area.Y,
            area.X + area.Width,
            area.Y + area.Height,
            0,
            0,
            to.Width,
            to.Height,
            ClearBufferMask.ColorBufferBit,
            BlitFramebufferFilter.Linear
        );
    }

    /// <summary>
    /// Hands out a free texture of exactly this size and depth setting, or makes one, and keeps it
    /// busy until Release. Old contents remain, so the caller has to clear or cover them.
    /// </summary>
    private RenderTexture Temporary(int width, int height, bool depth)
    {
        for (var i = 0; i < _temporaries.Count; i++)
        {
            var (t, busy, _) = _temporaries[i];
            if (!busy && t.Width == width && t.Height == height && t.HasDepth == depth)
            {
                _temporaries[i] = (t, true, _frame);
                return t;
            }
        }
        var created = new RenderTexture(width, height, depth) { Name = "temporary" };
        _temporaries.Add((created, true, _frame));
        return created;
    }

    /// <summary>
    /// Frees the texture for reuse without disposing of it, so its contents may be overwritten
    /// after the next Temporary call. A texture from outside the pool matches no entry and is
    /// ignored.
    /// </summary>
    private void Release(RenderTexture texture)
    {
        for (var i = 0; i < _temporaries.Count; i++)
            if (_temporaries[i].Texture == texture)
                _temporaries[i] = (texture, false, _frame);
    }

    /// <summary>
    /// Index is the position in view.Items, which leads back to the item once the keys are sorted.
    /// </summary>
    private readonly record struct SortKey(
        int Queue,
        int Order,
        bool Transparent,
        float Depth,
        int Index
    );

    private static readonly Comparison<SortKey> s_byDrawOrder = DrawOrder;

    private static int DrawOrder(SortKey a, SortKey b)
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c != 0)
            return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0)
            return c;
        // Solid items first, near to far, so that the depth test spares the shading of what they hide;
        // then transparent ones far to near, each blended over what lies behind it. Equal depths keep
        // submission order.
        c = a.Transparent.CompareTo(b.Transparent);
        if (c != 0)
            return c;
        c = b.Depth.CompareTo(a.Depth);
        // The span sort is not stable by itself; comparing the index last is what keeps ties in
        // submission order.
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }
}
