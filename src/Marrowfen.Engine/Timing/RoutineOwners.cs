using System.Collections;

namespace Marrowfen.Engine;

public sealed partial class Node
{
    /// <summary>Starts a routine owned by this node; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    public void StopAllRoutines() => Host.Routines.StopAll(this);
}

public abstract partial class Component
{
    /// <summary>Starts a routine owned by this component; it dies with the component or its node.</summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Host.Routines.StopAll(this);
}
