using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// The game's click button: every click plays its sound (unless it is "None") and resets the process's idle
/// time, then runs the one handler the feature set.
/// </summary>
public class MyButton : Button
{
    private ButtonInfo? _buttonInfo;
    private Image? _buttonImg;

    [NotCloned]
    private Action? clickListener;

    // A copy's click event starts empty (events are not cloned), so a copy wires its own sound and handler.
    [NotCloned]
    private bool _wired;

    /// <summary>Seconds since the player last acted; every click of any button sets it to 0.</summary>
    public static float NoOperateTime { get; set; }

    public ButtonInfo buttonInfo =>
        _buttonInfo ??=
            Node.Get<ButtonInfo>()
            ?? throw new InvalidOperationException(
                $"button {Node.Name} has no {nameof(ButtonInfo)}"
            );

    protected override void OnCreated()
    {
        base.OnCreated();
        _buttonImg = Node.Get<Image>();
        Wire();
    }

    protected override void OnDestroyed()
    {
        _buttonImg = null;
        Clicked.RemoveListener(BtnClickAudio);
        Clicked.RemoveListener(DispatchClick);
        base.OnDestroyed();
    }

    // A layout may add actions before the node is first active; the sound must still come first.
    private void Wire()
    {
        if (_wired)
            return;
        _wired = true;
        Clicked.AddListener(BtnClickAudio);
        Clicked.AddListener(DispatchClick);
    }

    public void SetOnClickListener(Action? action) => clickListener = action;

    /// <summary>Adds a click action after the button's own sound and handler.</summary>
    public void AddClick(Action action)
    {
        Wire();
        Clicked.AddListener(action);
    }

    public void RemoveClick(Action action) => Clicked.RemoveListener(action);

    public void SetInteractable(bool interactable)
    {
        Interactable = interactable;
        SetInteractableImage(interactable);
    }

    /// <summary>Shows the selected or unselected picture, when both are set.</summary>
    public void SetInteractableImage(bool interactable)
    {
        if (_buttonImg is null || buttonInfo is not { selectImg: not null, unSelectImg: not null })
            return;
        buttonInfo.ShowSelected(_buttonImg, interactable);
    }

    public void SetSelectImg(Sprite? sprite) => buttonInfo.selectImg = sprite;

    public void SetUnSelectImg(Sprite? sprite) => buttonInfo.unSelectImg = sprite;

    private void BtnClickAudio()
    {
        var info = buttonInfo;
        if (info.buttonAudioName != ButtonInfo.Silent)
            UIPage.SoundPlayer(info.buttonAudioName, info.volume);
        NoOperateTime = 0;
    }

    private void DispatchClick() => clickListener?.Invoke();
}
