using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>A source of sight for the fog: registers itself when it starts.</summary>
public class FowViewer : Component
{
    /// <summary>Sight range in world units.</summary>
    public float viewerRange = 7;

    protected override void OnStart() => StartHook();

    protected override void OnDestroyed() => DestroyHook();

    protected virtual void StartHook() => FowManager.AddViewer(this);

    protected virtual void DestroyHook() => FowManager.RemoveViewer(this);
}
