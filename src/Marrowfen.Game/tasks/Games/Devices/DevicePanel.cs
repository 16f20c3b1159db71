using Brimlet.UI;
using Marrowfen.Engine;
using R3;

namespace Marrowfen;

/// <summary>
/// What the device pages add to the mini-game contract: the type's title on the plate, the task open and close
/// sounds in place of the page stack's, loops that may be asked for every frame but play once, and the
/// report of the step that was opened, even when it lands after the page closed.
/// </summary>
public abstract class DevicePanel : MiniGameBasePanel
{
    private readonly HashSet<string> playing = new(StringComparer.Ordinal);
    private MiniGameDataBase? opened;
    private MyText? title;

    protected DevicePanel(string path)
        : base(path) { }

    /// <summary>The page's record when the page was opened with one of type <typeparamref name="T"/>.</summary>
    protected T? Record<T>()
        where T : MiniGameDataBase => DataAs<T>();

    public sealed override void Awake(Node go)
    {
        base.Awake(go);
        title = Find<MyText>("Title");
        OnAwake(go);
    }

    /// <summary>Finds the page's parts once its node is built.</summary>
    protected abstract void OnAwake(Node go);

    // The page plays the task sounds itself.
    protected override bool OwnsPageSounds => true;

    public override void Active()
    {
        base.Active();
        PlayOpenSound();
        opened = data as MiniGameDataBase;
        if (opened is not null)
            title?.SetText(TaskArt.TitleOf(opened.gameType));
    }

    public override void Hide()
    {
        if (!EngineObject.Exists(gameObject))
            return;
        PlayCloseSound();
        base.Hide();
    }

    protected sealed override void OnEnded()
    {
        playing.Clear();
        OnHiding();
    }

    /// <summary>What the page stops besides its timer and loops when it hides or is destroyed.</summary>
    protected virtual void OnHiding() { }

    protected void Replace(IDisposable? next)
    {
        var running = disposable;
        disposable = next;
        running?.Dispose();
    }

    protected void EveryFrame(Action step) => RunEveryFrame(step);

    protected void After(float seconds, Action then) =>
        Replace(Observable.Timer(TimeSpan.FromSeconds(seconds)).Subscribe(_ => then()));

    /// <summary>Tells the task controller that the player finished the step this opening was for.</summary>
    protected void Report() => Report(opened?.subTaskInfo);

    protected void Loop(string sound, float volume = 1)
    {
        if (playing.Add(sound))
            PlayLoop(sound, volume);
    }

    protected void StopLoop(string sound)
    {
        playing.Remove(sound);
        StopSound(sound);
    }

    protected static float FrameSeconds => FrameTime;
}
