using Silk.NET.OpenGL;

namespace Marrowfen.Engine.Sdl;

/// <summary>
/// GL objects behind one engine resource. Disposing only queues the names: the engine may drop a
/// resource anywhere (a resource collected undisposed does so on the finaliser's thread), but GL names
/// are freed at the start of the next frame on the drawing thread.
/// </summary>
internal abstract class GlState(GlGarbage garbage) : IDisposable
{
    public int Version = -1;

    protected GlGarbage Garbage { get; } = garbage;

    public abstract void Dispose();
}

internal sealed class GlMesh(GlGarbage garbage) : GlState(garbage)
{
    public uint Vao,
        Positions,
        Normals,
        Uvs,
        Colors,
        Skin,
        Indices;
    public int VertexCapacity = -1,
        IndexCapacity = -1;

    public override void Dispose()
    {
        lock (Garbage)
        {
            Garbage.Buffers.AddRange([Positions, Normals, Uvs, Colors, Skin, Indices]);
            Garbage.VertexArrays.Add(Vao);
        }
    }
}

internal sealed class GlTexture(GlGarbage garbage) : GlState(garbage)
{
    public uint Id;
    public int Width,
        Height;

    /// <summary>Whether every pixel of the uploaded copy has full alpha.</summary>
    public bool Opaque;

    public override void Dispose()
    {
        lock (Garbage)
            Garbage.Textures.Add(Id);
    }
}

internal sealed class GlTarget(GlGarbage garbage) : GlState(garbage)
{
    public uint Framebuffer,
        Color,
        Depth;
    public int Width,
        Height;

    public override void Dispose()
    {
        lock (Garbage)
        {
            Garbage.Framebuffers.Add(Framebuffer);
            Garbage.Textures.Add(Color);
            if (Depth != 0)
                Garbage.Renderbuffers.Add(Depth);
        }
    }
}

/// <summary>GL names waiting to be deleted on the drawing thread.</summary>
internal sealed class GlGarbage
{
    public readonly List<uint> Buffers = [];
    public readonly List<uint> VertexArrays = [];
    public readonly List<uint> Textures = [];
    public readonly List<uint> Framebuffers = [];
    public readonly List<uint> Renderbuffers = [];

    public void Collect(GL gl)
    {
        lock (this)
        {
            foreach (var b in Buffers)
                if (b != 0)
                    gl.DeleteBuffer(b);
            foreach (var v in VertexArrays)
                if (v != 0)
                    gl.DeleteVertexArray(v);
            foreach (var t in Textures)
                if (t != 0)
                    gl.DeleteTexture(t);
            foreach (var f in Framebuffers)
                if (f != 0)
                    gl.DeleteFramebuffer(f);
            foreach (var r in Renderbuffers)
                if (r != 0)
                    gl.DeleteRenderbuffer(r);
            Buffers.Clear();
            VertexArrays.Clear();
            Textures.Clear();
            Framebuffers.Clear();
            Renderbuffers.Clear();
        }
    }
}
