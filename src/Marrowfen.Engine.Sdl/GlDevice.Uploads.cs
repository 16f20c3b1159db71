/*
 * Turns render textures, pictures and meshes into GL objects at the moment a draw needs them, and
 * hands back the state object that holds their ids. Each resource carries that object in its
 * DeviceState; if the Version recorded there equals its own, the call returns at once, otherwise
 * the contents are sent again under the same ids. Pixels travel through the shared _scratch
 * buffer. The work changes GL bindings as it goes, so callers bind what they need afterwards.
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

/// <summary>Targets, textures and meshes handed to the device: made on first use, uploaded again when changed.</summary>
public sealed unsafe partial class GlDevice
{
    /// <summary>
    /// Null means the screen, framebuffer 0. Target may bind a framebuffer of its own while
    /// rebuilding, but as an argument it is evaluated first, so the binding made here is the last.
    /// </summary>
    private void BindTarget(RenderTexture? target)
    {
        _gl.BindFramebuffer(
            FramebufferTarget.Framebuffer,
            target is null ? 0 : Target(target).Framebuffer
        );
    }

    /// <summary>
    /// When the version has moved, the ids stay and the storage is allocated anew at the current
    /// size, with undefined contents until something clears or draws. A rebuild leaves this
    /// framebuffer and colour texture bound.
    /// </summary>
    private GlTarget Target(RenderTexture texture)
    {
        if (texture.DeviceState is not GlTarget state)
        {
            state = new GlTarget(_garbage);
            texture.DeviceState = state;
        }
        if (state.Version == texture.Version)
            return state;
        state.Version = texture.Version;
        if (state.Framebuffer == 0)
        {
            state.Framebuffer = _gl.GenFramebuffer();
            state.Color = _gl.GenTexture();
        }
        (state.Width, state.Height) = (texture.Width, texture.Height);
        _gl.BindTexture(GlTexture2D.Texture2D, state.Color);
        _gl.TexImage2D(
            GlTexture2D.Texture2D,
            0,
            InternalFormat.Rgba8,
            (uint)texture.Width,
            (uint)texture.Height,
            0,
            PixelFormat.Rgba,
            PixelType.UnsignedByte,
            null
        );
        SetSampling(texture);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, state.Framebuffer);
        _gl.FramebufferTexture2D(
            FramebufferTarget.Framebuffer,
            FramebufferAttachment.ColorAttachment0,
            GlTexture2D.Texture2D,
            state.Color,
            0
        );
        // Depth and stencil sit in one 24 + 8 bit renderbuffer, so a target made without depth has
        // no stencil for the figure marks either.
        if (texture.HasDepth)
        {
            if (state.Depth == 0)
                state.Depth = _gl.GenRenderbuffer();
            _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, state.Depth);
            _gl.RenderbufferStorage(
                RenderbufferTarget.Renderbuffer,
                InternalFormat.Depth24Stencil8,
                (uint)texture.Width,
                (uint)texture.Height
            );
            _gl.FramebufferRenderbuffer(
                FramebufferTarget.Framebuffer,
                FramebufferAttachment.DepthStencilAttachment,
                RenderbufferTarget.Renderbuffer,
                state.Depth
            );
        }
        return state;
    }

    /// <summary>
    /// The unit is made active first because Upload and Target bind the texture they work on to the
    /// active unit; in the other order they would replace the texture of a unit already set up. The
    /// bind at the end is still needed, as an early return in either binds nothing.
    /// </summary>
    private void BindTexture(int unit, Texture texture)
    {
        _gl.ActiveTexture(TextureUnit.Texture0 + unit);
        var id = texture switch
        {
            RenderTexture rt => Target(rt).Color,
            Texture2D t2 => Upload(t2).Id,
            _ => Upload(_white).Id,
        };
        _gl.BindTexture(GlTexture2D.Texture2D, id);
    }

    private GlTexture Upload(Texture2D texture)
    {
        if (texture.DeviceState is not GlTexture state)
        {
            state = new GlTexture(_garbage) { Id = _gl.GenTexture() };
            texture.DeviceState = state;
        }
        if (state.Version == texture.Version)
            return state;
        Passes?.Enter("texture upload");
        state.Version = texture.Version;
        _gl.BindTexture(GlTexture2D.Texture2D, state.Id);
        // Pictures are stored top row first; GL wants the bottom row first, which makes v = 0 the bottom.
        var rowBytes = texture.Width * 4;
        // The array can be longer than asked for, so later steps cut it to rowBytes * Height: 16 *
        // 3 = 48 bytes for a 4 x 3 picture.
        var scratch = Scratch(rowBytes * texture.Height);
        if (texture.HasPixelsInMemory)
        {
            var pixels = texture.ReadPixels();
            for (var row = 0; row < texture.Height; row++)
                pixels
                    .Slice((texture.Height - 1 - row) * rowBytes, rowBytes)
                    .CopyTo(scratch.AsSpan(row * rowBytes));
        }
        else
        {
            // Decoded straight into the upload buffer and turned over there: no picture-sized garbage.
            texture.ReadPixels(scratch);
            FlipRows(scratch.AsSpan(0, rowBytes * texture.Height), rowBytes);
        }
        fixed (byte* p = scratch)
        {
            if (state.Width == texture.Width && state.Height == texture.Height)
                _gl.TexSubImage2D(
                    GlTexture2D.Texture2D,
                    0,
                    0,
                    0,
                    (uint)texture.Width,
                    (uint)texture.Height,
                    PixelFormat.Rgba,
                    PixelType.UnsignedByte,
                    p
                );
            else
                _gl.TexImage2D(
                    GlTexture2D.Texture2D,
                    0,
                    InternalFormat.Rgba8,
                    (uint)texture.Width,
                    (uint)texture.Height,
                    0,
                    PixelFormat.Rgba,
                    PixelType.UnsignedByte,
                    p
                );
        }
        (state.Width, state.Height) = (texture.Width, texture.Height);
        // Scanned while the buffer still holds the pixels, so that IsOpaque can answer later
        // without reading the picture.
        state.Opaque = AllOpaque(scratch.AsSpan(0, rowBytes * texture.Height));
        SetSampling(texture);
        // The device has its copy now; a picture read from a file decodes again if anything reads it.
        texture.ReleasePixels();
        Passes?.Leave();
        return state;
    }

    /// <summary>
    /// Acts on the texture bound to the active unit, so callers bind it first. They fill level 0
    /// alone, while GL's default minifying filter expects mipmaps; the plain Nearest or Linear set
    /// here makes the texture usable. A changed filter or wrap reaches GL with the next new
    /// Version.
    /// </summary>
    private void SetSampling(Texture texture)
    {
        var filter = texture.Filter == FilterMode.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        var wrap = texture.Wrap == WrapMode.Repeat ? (int)GLEnum.Repeat : (int)GLEnum.ClampToEdge;
        _gl.TexParameter(GlTexture2D.Texture2D, TextureParameterName.TextureMinFilter, filter);
        _gl.TexParameter(GlTexture2D.Texture2D, TextureParameterName.TextureMagFilter, filter);
        _gl.TexParameter(GlTexture2D.Texture2D, TextureParameterName.TextureWrapS, wrap);
        _gl.TexParameter(GlTexture2D.Texture2D, TextureParameterName.TextureWrapT, wrap);
    }

    private GlMesh Upload(Mesh mesh)
    {
        if (mesh.DeviceState is not GlMesh state)
        {
            state = new GlMesh(_garbage) { Vao = _gl.GenVertexArray() };
            mesh.DeviceState = state;
        }
        if (state.Version == mesh.Version)
            return state;
        Passes?.Enter("mesh upload");
        state.Version = mesh.Version;
        // A smaller capacity counts as well: any difference allocates the buffers again, while
        // equal capacities write over the existing storage.
        var grow =
            state.VertexCapacity != mesh.VertexCapacity
            || state.IndexCapacity != mesh.IndexCapacity;
        (state.VertexCapacity, state.IndexCapacity) = (mesh.VertexCapacity, mesh.IndexCapacity);
        // Attribute pointers and the index buffer binding are recorded in the bound vertex array,
        // so this has to precede the buffers below.
        _gl.BindVertexArray(state.Vao);
        Stream(
            ref state.Positions,
            0,
            (ReadOnlySpan<Vector3>)mesh.Positions,
            mesh.VertexCapacity,
            grow,
            3
        );
        if (mesh.Has(VertexStreams.Normals))
            Stream(
                ref state.Normals,
                1,
                (ReadOnlySpan<Vector3>)mesh.Normals,
                mesh.VertexCapacity,
                grow,
                3
            );
        if (mesh.Has(VertexStreams.Uvs))
            Stream(ref state.Uvs, 2, (ReadOnlySpan<Vector2>)mesh.Uvs, mesh.VertexCapacity, grow, 2);
        if (mesh.Has(VertexStreams.Colors))
        {
            Buffer(
                ref state.Colors,
                BufferTargetARB.ArrayBuffer,
                (ReadOnlySpan<Rgba32>)mesh.Colors,
                mesh.VertexCapacity,
                grow
            );
            _gl.EnableVertexAttribArray(3);
            _gl.VertexAttribPointer(3, 4, VertexAttribPointerType.UnsignedByte, true, 4, null);
        }
        if (mesh.Has(VertexStreams.Skin))
        {
            Buffer(
                ref state.Skin,
                BufferTargetARB.ArrayBuffer,
                (ReadOnlySpan<BoneWeight4>)mesh.Skin,
                mesh.VertexCapacity,
                grow
            );
            // BoneWeight4 has to start with four byte-sized indices, with four floats from byte 4.
            // The integer pointer call delivers the indices to the shader as whole numbers.
            var stride = (uint)sizeof(BoneWeight4);
            _gl.EnableVertexAttribArray(4);
            _gl.VertexAttribIPointer(4, 4, VertexAttribIType.UnsignedByte, stride, null);
            _gl.EnableVertexAttribArray(5);
            _gl.VertexAttribPointer(5, 4, VertexAttribPointerType.Float, false, stride, (void*)4);
        }
        Buffer(
            ref state.Indices,
            BufferTargetARB.ElementArrayBuffer,
            (ReadOnlySpan<uint>)mesh.Indices,
            mesh.IndexCapacity,
            grow
        );
        _gl.BindVertexArray(0);
        Passes?.Leave();
        return state;
    }

    /// <summary>
    /// Buffer has to run first, because VertexAttribPointer records whichever buffer is bound to
    /// ArrayBuffer at that moment. The component count must match T: 3 for Vector3, whose stride is
    /// 12 bytes.
    /// </summary>
    private void Stream<T>(
        ref uint buffer,
        uint location,
        ReadOnlySpan<T> data,
        int capacity,
        bool grow,
        int components
    )
        where T : unmanaged
    {
        Buffer(ref buffer, BufferTargetARB.ArrayBuffer, data, capacity, grow);
        _gl.EnableVertexAttribArray(location);
        _gl.VertexAttribPointer(
            location,
            components,
            VertexAttribPointerType.Float,
            false,
            (uint)sizeof(T),
            null
        );
    }

    /// <summary>
    /// Leaves the buffer bound to target, which callers rely on. Storage follows capacity, not
    /// data: room for 100 Vector3 with 60 in use allocates 1200 bytes and writes 720. Data must not
    /// be longer than capacity.
    /// </summary>
    private void Buffer<T>(
        ref uint buffer,
        BufferTargetARB target,
        ReadOnlySpan<T> data,
        int capacity,
        bool grow
    )
        where T : unmanaged
    {
        if (buffer == 0)
        {
            buffer = _gl.GenBuffer();
            // A new id has no storage yet, so it is allocated even at an unchanged capacity, as
            // when a stream is added to a mesh already uploaded.
            grow = true;
        }
        _gl.BindBuffer(target, buffer);
        if (grow)
            _gl.BufferData(
                target,
                (nuint)(Math.Max(capacity, 1) * sizeof(T)),
                null,
                BufferUsageARB.DynamicDraw
            );
        if (!data.IsEmpty)
            fixed (T* p = data)
                _gl.BufferSubData(target, 0, (nuint)(data.Length * sizeof(T)), p);
    }

    /// <summary>
    /// Whole vectors are compared first, then the rest: with 8 words to a vector, 20 pixels take
    /// two vector steps and four single ones. An alpha of 128 masks to 0x80000000 and ends the scan
    /// with false. An empty span gives true.
    /// </summary>
    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        // Alpha is the high byte of each little-endian pixel word.
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var alpha = new Vector<uint>(0xFF000000u);
        var i = 0;
        for (; i + Vector<uint>.Count <= words.Length; i += Vector<uint>.Count)
            if (!Vector.EqualsAll(new Vector<uint>(words.Slice(i)) & alpha, alpha))
                return false;
        for (; i < words.Length; i++)
            if ((words[i] & 0xFF000000u) != 0xFF000000u)
                return false;
        return true;
    }

    /// <summary>
    /// Answers from the last upload and starts none. Render textures and pictures not uploaded
    /// since their last change give false, so false means "not known to be opaque".
    /// </summary>
    public bool IsOpaque(Texture texture) =>
        texture is Texture2D t2 && t2.DeviceState is GlTexture state && state.Version == t2.Version
            ? state.Opaque
            : false;

    private byte[] _row = [];

    /// <summary>
    /// Swaps rows in place from both ends inwards. With three 8-byte rows, offsets 0 and 16 are
    /// swapped, then both reach 8 and the loop stops with the middle row untouched.
    /// </summary>
    private void FlipRows(Span<byte> pixels, int rowBytes)
    {
        if (_row.Length < rowBytes)
            _row = new byte[rowBytes];
        var row = _row.AsSpan(0, rowBytes);
        for (
            int top = 0, bottom = pixels.Length - rowBytes;
            top < bottom;
            top += rowBytes, bottom -= rowBytes
        )
        {
            pixels.Slice(top, rowBytes).CopyTo(row);
            pixels.Slice(bottom, rowBytes).CopyTo(pixels.Slice(top, rowBytes));
            row.CopyTo(pixels.Slice(bottom, rowBytes));
        }
    }

    /// <summary>
    /// One buffer serves uploads and ReadPixels, so a result lasts until the next call. It can be
    /// longer than size and hold leftovers; callers fill and slice their part.
    /// </summary>
    private byte[] Scratch(int size)
    {
        if (_scratch.Length < size)
            _scratch = new byte[size];
        return _scratch;
    }
}
