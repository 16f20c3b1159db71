using System.Numerics;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;

namespace Marrowfen.Engine.UI.Widgets;

public enum SelectionState
{
    Normal = 0,
    Hover = 1,
    Pressed = 2,
    Disabled = 3,
}

public enum Transition
{
    None = 0,
    ColorTint = 1,
    SpriteSwap = 2,
}

/// <summary>Tints per state, multiplied with the target's own colour.</summary>
public record struct StateColors(
    Color Normal,
    Color Hover,
    Color Pressed,
    Color Disabled,
    float FadeSeconds = 0.08f
)
{
    public static StateColors Default =>
        new(
            Color.White,
            new(0.96f, 0.96f, 0.96f),
            new(0.78f, 0.78f, 0.78f),
            new(0.78f, 0.78f, 0.78f, 0.5f)
        );

    public readonly Color For(SelectionState state) =>
        state switch
        {
            SelectionState.Hover => Hover,
            SelectionState.Pressed => Pressed,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
}

/// <summary>Pictures per state; a missing one falls back to the image's own sprite.</summary>
public record struct StateSprites(Sprite? Hover, Sprite? Pressed, Sprite? Disabled)
{
    public readonly Sprite? For(SelectionState state) =>
        state switch
        {
            SelectionState.Hover => Hover,
            SelectionState.Pressed => Pressed,
            SelectionState.Disabled => Disabled,
            _ => null,
        };
}

/// <summary>
/// The shared behaviour of widgets a player presses: normal, hover, pressed and disabled states shown by tint or
/// by picture, and an optional node that sinks while pressed (a label riding on a button's face).
/// </summary>
public abstract class Selectable
    : Component,
        IPointerEnterReceiver,
        IPointerExitReceiver,
        IPointerDownReceiver,
        IPointerUpReceiver
{
    private bool _interactable = true;
    private bool _inside;
    private bool _down;
    private Color _base = Color.White;
    private UIGraphic? _tinted;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintTime = 1;
    private Vector2 _sinkRest;
    private bool _sinking;

    private SelectionState _shown = (SelectionState)(-1);

    /// <summary>Fires when the shown state changes, for parts that follow it.</summary>
    [field: NotCloned]
    public WidgetEvent<SelectionState> StateChanged { get; } = new();

    /// <summary>
    /// A caption that shows <see cref="CaptionColor"/>, or <see cref="CaptionDisabledColor"/> while disabled.
    /// A field rather than a listener, so that a copy of a template recolours its own caption.
    /// </summary>
    public UIGraphic? Caption { get; set; }
    public Color CaptionColor { get; set; } = Color.White;
    public Color CaptionDisabledColor { get; set; } = Color.White;

    public Transition Transition { get; set; } = Transition.ColorTint;
    public StateColors Colors { get; set; } = StateColors.Default;
    public StateSprites Sprites { get; set; }

    /// <summary>The graphic that shows the state; the image on this node when not set.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    /// <summary>Moved down by <see cref="PressedSink"/> canvas units while pressed.</summary>
    public Node? SinkTarget { get; set; }
    public float PressedSink { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (!value)
                _down = false;
            Refresh(instant: false);
        }
    }

    /// <summary>Interactable here and not switched off by a group above.</summary>
    public bool IsInteractable => _interactable && UIGroup.InteractableAt(Node);

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : _down && _inside ? SelectionState.Pressed
        : _inside || _down ? SelectionState.Hover
        : SelectionState.Normal;

    protected bool IsPointerInside => _inside;
    protected bool IsPressed => _down;

    protected internal override void OnEnabled() => Refresh(instant: true);

    protected internal override void OnDisabled()
    {
        _inside = false;
        _down = false;
        Refresh(instant: true);
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        _inside = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        _inside = false;
        Refresh(instant: false);
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable || e.Button != Platform.PointerButton.Left)
            return;
        _down = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (e.Button != Platform.PointerButton.Left)
            return;
        _down = false;
        Refresh(instant: false);
    }

    protected internal override void OnFrame()
    {
        if (_tintTime >= 1 || TargetOrOwn() is not { } graphic)
            return;
        var fade = Colors.FadeSeconds;
        _tintTime = fade <= 0 ? 1 : MathF.Min(1, _tintTime + Host.Time.UnscaledDelta / fade);
        graphic.Color = _base * Color.Lerp(_tintFrom, _tintTo, _tintTime);
    }

    /// <summary>Shows the current state at once or with the tint fade.</summary>
    protected void Refresh(bool instant)
    {
        var state = State;
        var graphic = TargetOrOwn();
        if (Transition == Transition.SpriteSwap && graphic is Image image)
            image.OverrideSprite = Sprites.For(state);
        if (Transition == Transition.ColorTint && graphic is not null)
        {
            // The graphic's own colour is the base that every state tint multiplies.
            if (_tinted != graphic)
            {
                _tinted = graphic;
                _base = graphic.Color;
                _tintTo = Color.White;
            }
            _tintFrom = _tintTime >= 1 ? _tintTo : Color.Lerp(_tintFrom, _tintTo, _tintTime);
            _tintTo = Colors.For(state);
            _tintTime = instant ? 1 : 0;
            graphic.Color = _base * (instant ? _tintTo : _tintFrom);
        }
        Sink(state == SelectionState.Pressed);
        if (Caption is not null)
            Caption.Color = state == SelectionState.Disabled ? CaptionDisabledColor : CaptionColor;
        if (state != _shown)
        {
            _shown = state;
            StateChanged.Invoke(state);
        }
    }

    private void Sink(bool down)
    {
        if (SinkTarget?.Get<UIRect>() is not { } rect || PressedSink == 0 || down == _sinking)
            return;
        if (down)
            _sinkRest = rect.AnchoredPosition;
        rect.AnchoredPosition = down ? _sinkRest - new Vector2(0, PressedSink) : _sinkRest;
        _sinking = down;
    }

    private UIGraphic? TargetOrOwn() => TargetGraphic ??= Node.Get<UIGraphic>();
}
