using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using R3;

namespace Marrowfen;

/// <summary>
/// What every task device page shares: a pop-up with its own dimmed, input-blocking backdrop, the task open and
/// close sounds, one running timer slot (the frame step, a judging timer or the delayed close), the loops the
/// page started, which stop whenever the page hides or is destroyed, and the one completion report.
/// </summary>
public abstract class DevicePanel : UIPage
{
    private readonly HashSet<string> loops = new(StringComparer.Ordinal);

    /// <summary>The one running timer subscription; starting another disposes it.</summary>
    protected IDisposable? disposable;

    protected DevicePanel(string path)
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) => uiPath = path;

    /// <summary>The page's record when the page was opened with one of type <typeparamref name="T"/>.</summary>
    protected T? Record<T>()
        where T : MiniGameDataBase => data as T;

    // The page plays the task sounds itself, so the stack's slide stays silent.
    public override void ShowAnim(bool playAudio = true) => base.ShowAnim(false);

    public override void HideAnim(bool playAudio = true) => base.HideAnim(false);

    public override void Active()
    {
        base.Active();
        Play(AudioName.Task_00_taskOpen);
    }

    public override void Hide()
    {
        if (!EngineObject.Exists(gameObject))
            return;
        StopLoops();
        OnHiding();
        Play(AudioName.Task_00_taskClose, 0.7f);
        Replace(null);
        base.Hide();
    }

    /// <summary>What the page stops besides its timer and loops when it hides.</summary>
    protected virtual void OnHiding() { }

    public override void UIOnDestroy()
    {
        // A page destroyed while open (leaving the match) must not loop on in the next scene.
        StopLoops();
        OnHiding();
        Replace(null);
        base.UIOnDestroy();
    }

    protected void Replace(IDisposable? next)
    {
        var running = disposable;
        disposable = next;
        running?.Dispose();
    }

    protected void EveryFrame(Action step) =>
        Replace(Observable.EveryUpdate().Subscribe(_ => step()));

    protected void After(float seconds, Action then) =>
        Replace(Observable.Timer(TimeSpan.FromSeconds(seconds)).Subscribe(_ => then()));

    public void DelayHide(float seconds) => After(seconds, Hide);

    /// <summary>Tells the task controller that the player finished the step.</summary>
    protected void Report(bool complete = true) =>
        EventManager.Invoke(
            GameEvent.OnTaskMiniGameComplete,
            (data as MiniGameDataBase)?.subTaskInfo,
            complete
        );

    protected static void Play(string sound, float volume = 1, Action? ended = null) =>
        AudioController.Instance.SoundPlay(sound, volume, false, false, ended);

    protected void Loop(string sound, float volume = 1)
    {
        if (!loops.Add(sound))
            return;
        AudioController.Instance.SoundPlay(sound, volume, isLoop: true);
    }

    protected void StopLoop(string sound)
    {
        loops.Remove(sound);
        AudioController.Instance.SoundStop(sound);
    }

    private void StopLoops()
    {
        foreach (var sound in loops)
            AudioController.Instance.SoundStop(sound);
        loops.Clear();
    }

    protected static float FrameSeconds => EngineHost.Current.Time.Delta;
}
