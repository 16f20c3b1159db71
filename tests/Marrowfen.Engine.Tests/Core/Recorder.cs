namespace Marrowfen.Engine.Tests.Core;

/// <summary>Writes each hook it receives into a shared journal as "name:hook".</summary>
public class Recorder : Component
{
    [ThreadStatic]
    internal static List<string>? Pending;

    // A delegate rather than the list itself, so that clones share the journal instead of copying it.
    public Action<string>? Journal = Pending is { } journal ? journal.Add : null;
    public string Label = "";
    public Action<Recorder>? WhenCreated;

    private void Note(string hook) =>
        Journal?.Invoke($"{(Label.Length > 0 ? Label : Name)}:{hook}");

    protected internal override void OnCreated()
    {
        Note("created");
        WhenCreated?.Invoke(this);
    }

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnStart() => Note("start");

    protected internal override void OnFixedStep() => Note("fixed");

    protected internal override void OnFrame() => Note("frame");

    protected internal override void OnLateFrame() => Note("late");

    protected internal override void OnFrameEnd() => Note("end");

    protected internal override void OnDestroyed() => Note("destroyed");
}

public static class Journaled
{
    public static IEnumerable<string> WithoutFixedSteps(this List<string> journal) =>
        journal.Where(e => !e.EndsWith(":fixed"));

    /// <summary>Adds a recorder whose journal is already attached when its creation hook runs.</summary>
    public static Recorder AddRecorder(this Node node, List<string> journal)
    {
        Recorder.Pending = journal;
        try
        {
            return node.Add<Recorder>();
        }
        finally
        {
            Recorder.Pending = null;
        }
    }
}
