namespace Marrowfen.Engine.Graphics;

/// <summary>
/// The drawing backend. The engine builds meshes, textures and draw lists; the device uploads and draws them.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    /// <summary>Renderer and version, for logs and the benchmark.</summary>
    string Description { get; }
}
