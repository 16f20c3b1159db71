using Marrowfen.Engine.UI;

namespace Marrowfen.Engine.UI.Widgets;

/// <summary>A pressable widget that fires <see cref="Clicked"/> when a press is released over it.</summary>
public class Button : Selectable, IClickReceiver
{
    [field: NotCloned]
    public WidgetEvent Clicked { get; } = new();

    public virtual void OnClick(PointerEvent e)
    {
        if (e.Button != Platform.PointerButton.Left || !IsInteractable || !IsActiveAndEnabled)
            return;
        Clicked.Invoke();
    }

    /// <summary>Fires the click from code, as if a player had pressed the button.</summary>
    public void Click() => Clicked.Invoke();
}
