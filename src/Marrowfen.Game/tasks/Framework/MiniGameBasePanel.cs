using Brimlet.UI;
using Marrowfen.Engine;
using R3;

namespace Marrowfen;

/// <summary>
/// The contract every mini-game page keeps: a pop-up over its own dimmed, input-blocking backdrop; the page
/// data is the type's record, taken at opening, and every opening starts afresh; opening and hiding play the
/// task sounds; a win reports the step once and hides after a short delay; the close button hides without
/// reporting. Hiding and destruction end every timer, per-frame step and looping sound the page started, so
/// nothing of a page outlives it, not even when its scene goes while it is open.
/// </summary>
public abstract class MiniGameBasePanel : UIPage
{
    public const float WinHideDelay = 0.8f;

    private readonly HashSet<string> _loops = new(StringComparer.Ordinal);

    /// <summary>The one running subscription: the per-frame step or the delayed hide.</summary>
    protected IDisposable? disposable;

    protected MiniGameBasePanel(string path)
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) => uiPath = path;

    protected static float FrameTime => EngineHost.Current.Time.Delta;

    /// <summary>
    /// True for a page that plays its own opening and closing sounds (or none), so that the page stack's
    /// slide stays silent and nothing sounds twice.
    /// </summary>
    protected virtual bool OwnsPageSounds => false;

    public override void ShowAnim(bool playAudio = true) =>
        base.ShowAnim(playAudio && !OwnsPageSounds);

    public override void HideAnim(bool playAudio = true) =>
        base.HideAnim(playAudio && !OwnsPageSounds);

    /// <summary>The pointer in the frame of the page's root (canvas units, centred, y up).</summary>
    protected GamePointer Pointer => new(gameObject!);

    public override void Awake(Node go)
    {
        base.Awake(go);
        go.GetOrAdd<PageLifetime>().Ended = EndEverything;
    }

    /// <summary>The record of this opening when it is of the expected kind.</summary>
    protected T? DataAs<T>()
        where T : MiniGameDataBase => data as T;

    /// <summary>
    /// Runs the game's step once per game step, the frame that the games' per-frame rules (a degree a frame,
    /// a tenth of the way a frame) are written for, however fast the window draws.
    /// </summary>
    protected void RunEveryFrame(Action step)
    {
        disposable?.Dispose();
        disposable = EveryStep(step);
    }

    protected static IDisposable EveryStep(Action step) =>
        Reactive.EveryGameStep().Subscribe(_ => step());

    /// <summary>Stops input at once and hides after the delay; a later hide or destruction cancels it.</summary>
    public void DelayHide(float seconds)
    {
        disposable?.Dispose();
        disposable = Observable.Timer(TimeSpan.FromSeconds(seconds)).Subscribe(_ => Hide());
    }

    protected void StopRunning()
    {
        disposable?.Dispose();
        disposable = null;
    }

    protected static void Report(SubTaskInfo? step, bool complete = true) =>
        EventManager.Invoke(GameEvent.OnTaskMiniGameComplete, step, complete);

    protected static void Play(string path, float volume = 1) =>
        TaskSound.Play(path, volume, false);

    /// <summary>A looping sound this page owns until it stops it, hides or is destroyed.</summary>
    protected void PlayLoop(string path, float volume = 1)
    {
        _loops.Add(path);
        TaskSound.Play(path, volume, true);
    }

    protected void StopSound(string path)
    {
        _loops.Remove(path);
        TaskSound.Stop(path);
    }

    protected bool IsShown => EngineObject.Exists(gameObject) && gameObject.ActiveSelf;

    protected static void PlayOpenSound() => Play(AudioName.Task_00_taskOpen);

    protected static void PlayCloseSound() => Play(AudioName.Task_00_taskClose, 0.7f);

    public override void Hide()
    {
        EndEverything();
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        EndEverything();
        base.UIOnDestroy();
    }

    /// <summary>The page's own extra timers (tweens, sparks) end here too.</summary>
    protected virtual void OnEnded() { }

    private void EndEverything()
    {
        StopRunning();
        foreach (var loop in _loops)
            TaskSound.Stop(loop);
        _loops.Clear();
        OnEnded();
    }

    /// <summary>Tells the page when its node goes, however it goes.</summary>
    private sealed class PageLifetime : Component
    {
        public Action? Ended;

        protected override void OnDestroyed() => Ended?.Invoke();
    }
}

/// <summary>The task sounds, through the sound service; tests listen in.</summary>
public static class TaskSound
{
    public static Action<string, float, bool> Player { get; set; } = PlayThroughService;

    public static Action<string> Stopper { get; set; } = StopThroughService;

    public static void Play(string path, float volume, bool loop) => Player(path, volume, loop);

    public static void Stop(string path) => Stopper(path);

    public static void PlayThroughService(string path, float volume, bool loop) =>
        AudioController.Instance.SoundPlay(path, volume, loop);

    public static void StopThroughService(string path) => AudioController.Existing?.SoundStop(path);
}
