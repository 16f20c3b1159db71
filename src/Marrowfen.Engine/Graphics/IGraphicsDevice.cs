using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.Graphics;

/// <summary>
/// The drawing backend. The engine builds meshes, textures and draw lists; the device uploads and draws them.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    /// <summary>Renderer and version, for logs and the benchmark.</summary>
    string Description { get; }

    /// <summary>Size of the window's drawable area in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Draw calls issued since the last <see cref="BeginFrame"/>.</summary>
    int DrawCalls { get; }

    /// <summary>Starts a frame: resets the counters and frees what was disposed since the last one.</summary>
    void BeginFrame();

    /// <summary>Draws one view: clears, sorts and draws its items, then runs its effects.</summary>
    void Render(RenderView view);

    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/> (null is the window) through a full-screen material.</summary>
    void Blit(Texture source, RenderTexture? destination, Material? material = null);

    /// <summary>
    /// Whether the device's copy of a picture has full alpha in every pixel; false for one not uploaded
    /// yet, or changed since.
    /// </summary>
    bool IsOpaque(Texture texture);

    /// <summary>Waits until the device has done all the work queued to it.</summary>
    void Finish();

    /// <summary>When set, the device charges its work to sections of this profile (a developer switch).</summary>
    PassTimes? Passes { get; set; }

    /// <summary>Copies pixels back as RGBA, top row first; <paramref name="area"/> is measured from the top-left.</summary>
    void ReadPixels(RenderTexture? source, RectI area, Span<byte> rgba);
}
