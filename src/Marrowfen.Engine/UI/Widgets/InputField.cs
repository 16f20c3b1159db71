using System.Numerics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Engine.UI.Widgets;

/// <summary>
/// A one-line (or multi-line) text entry. A click focuses it and opens text input at the caret; typed and
/// composed text, the editing keys, and copy, cut and paste with Control work while it has focus. The
/// placeholder shows while the value and the composition are both empty.
/// </summary>
public sealed class InputField : Selectable, IClickReceiver
{
    private readonly TextEditing _edit = new();
    private bool _focused;
    private float _blink;

    [field: NotCloned]
    public WidgetEvent<string> Changed { get; } = new();

    [field: NotCloned]
    public WidgetEvent<string> EndEdit { get; } = new();

    [field: NotCloned]
    public WidgetEvent<string> Submitted { get; } = new();

    /// <summary>The label that shows the value.</summary>
    public ITextView? TextLabel { get; set; }

    public Node? Placeholder { get; set; }

    /// <summary>A thin image placed at the caret while focused.</summary>
    public Node? Caret { get; set; }

    /// <summary>An image stretched behind the selected characters.</summary>
    public Node? Selection { get; set; }

    private static readonly MemoryClipboard s_memory = new();

    /// <summary>Where copy and paste go when set; otherwise the window's clipboard, or one in memory without a window.</summary>
    public static IClipboard? Clipboard { get; set; }

    private IClipboard Board =>
        Clipboard ?? (Host.Devices.Window is { } window ? new WindowClipboard(window) : s_memory);

    // Held editing keys repeat after a pause, as in any text box.
    private const float RepeatDelay = 0.45f;
    private const float RepeatEvery = 0.05f;
    private Key _held;
    private float _heldFor;

    public string Text
    {
        get => _edit.Text;
        set
        {
            var before = _edit.Text;
            _edit.SetText(value);
            Show();
            if (before != _edit.Text)
                Changed.Invoke(_edit.Text);
        }
    }

    public int CharacterLimit
    {
        get => _edit.CharacterLimit;
        set => _edit.CharacterLimit = value;
    }

    public bool Multiline
    {
        get => _edit.Multiline;
        set => _edit.Multiline = value;
    }

    public bool IsFocused => _focused;

    public TextEditing Editing => _edit;

    public void SetTextWithoutNotify(string value)
    {
        _edit.SetText(value);
        Show();
    }

    public void Focus()
    {
        if (_focused || !IsInteractable)
            return;
        _focused = true;
        _edit.MoveEnd(extend: false);
        _blink = 0;
        Host.Devices.Window?.SetTextInput(true, default);
        Show();
    }

    public void Unfocus()
    {
        if (!_focused)
            return;
        _focused = false;
        _edit.Compose("");
        Host.Devices.Window?.SetTextInput(false, default);
        Show();
        EndEdit.Invoke(_edit.Text);
    }

    public void OnClick(PointerEvent e)
    {
        if (e.Button == PointerButton.Left && IsInteractable)
            Focus();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Unfocus();
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        if (!_focused)
            return;
        var input = Host.Input;
        // A press elsewhere ends editing, as players expect of any text box.
        if (input.IsPointerDown() && !IsPointerInside)
        {
            Unfocus();
            return;
        }
        var before = _edit.Text;
        var moved = HandleKeys(input);
        if (input.Composition != _edit.Composition)
        {
            _edit.Compose(input.Composition);
            moved = true;
        }
        if (input.Text.Length > 0)
            _edit.Insert(input.Text);
        _blink += Host.Time.UnscaledDelta;
        if (before != _edit.Text)
        {
            Changed.Invoke(_edit.Text);
            moved = true;
        }
        if (moved || input.Text.Length > 0)
        {
            _blink = 0;
            Show();
        }
        Caret?.SetActive(_blink % 1f < 0.5f && !_edit.HasSelection);
    }

    private bool HandleKeys(Input input)
    {
        var shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        var control = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
        var acted = false;
        if (_held != Key.None && input.IsKeyHeld(_held))
            _heldFor += Host.Time.UnscaledDelta;
        else
            _held = Key.None;
        void On(Key key, Action action)
        {
            if (!Pressed(input, key))
                return;
            action();
            acted = true;
        }
        // While an input method composes, its own keys belong to it.
        if (_edit.Composition.Length > 0)
            return false;
        On(Key.Backspace, () => _edit.Backspace());
        On(Key.Delete, () => _edit.Delete());
        On(Key.Left, () => _edit.MoveLeft(shift));
        On(Key.Right, () => _edit.MoveRight(shift));
        On(Key.Home, () => _edit.MoveHome(shift));
        On(Key.End, () => _edit.MoveEnd(shift));
        if (control)
        {
            On(Key.A, _edit.SelectAll);
            On(Key.C, Copy);
            On(Key.X, Cut);
            On(Key.V, Paste);
        }
        if (input.IsKeyDown(Key.Enter) && !Multiline)
        {
            Submitted.Invoke(_edit.Text);
            Unfocus();
        }
        return acted;
    }

    private bool Pressed(Input input, Key key)
    {
        if (input.IsKeyDown(key))
        {
            (_held, _heldFor) = (key, 0);
            return true;
        }
        if (key != _held || _heldFor < RepeatDelay)
            return false;
        _heldFor -= RepeatEvery;
        return true;
    }

    public void Copy()
    {
        if (_edit.HasSelection)
            Board.SetText(_edit.SelectedText);
    }

    public void Cut()
    {
        Copy();
        _edit.DeleteSelection();
    }

    public void Paste()
    {
        if (Board.GetText() is { Length: > 0 } text)
            _edit.Insert(text);
    }

    private void Show()
    {
        if (TextLabel is not null)
            TextLabel.Text = _edit.DisplayText;
        Placeholder?.SetActive(_edit.DisplayText.Length == 0);
        Caret?.SetActive(_focused);
        PlaceCaret();
    }

    private void PlaceCaret()
    {
        if (TextLabel is null || Caret?.Get<UIRect>() is not { } caret)
            return;
        var x = Beside(caret, TextLabel.CaretX(_edit.Caret + _edit.Composition.Length));
        caret.AnchoredPosition = new Vector2(x, caret.AnchoredPosition.Y);
        if (Selection?.Get<UIRect>() is not { } selection)
            return;
        Selection.SetActive(_focused && _edit.HasSelection);
        var from = Beside(selection, TextLabel.CaretX(_edit.SelectionStart));
        var to = Beside(selection, TextLabel.CaretX(_edit.SelectionEnd));
        selection.AnchoredPosition = new Vector2(from, selection.AnchoredPosition.Y);
        selection.SizeDelta = new Vector2(to - from, selection.SizeDelta.Y);
    }

    /// <summary>
    /// A caret position of the label, which counts from its own pivot, as the anchored x of a mark that stands
    /// at its anchor in its own parent.
    /// </summary>
    private float Beside(UIRect mark, float labelX)
    {
        if (TextLabel is not Component label || mark.Node.Parent?.Get<UIRect>() is not { } parent)
            return labelX;
        var world = label.Node.TransformPoint(new Vector3(labelX, 0, 0));
        var local = parent.Node.InverseTransformPoint(world).X;
        var rect = parent.Rect;
        return local - (rect.X + mark.AnchorMin.X * rect.Width);
    }
}

/// <summary>What a text field needs of the label that shows its value.</summary>
public interface ITextView
{
    string Text { get; set; }

    /// <summary>The x position (local units) just before the UTF-16 unit at <paramref name="index"/>.</summary>
    float CaretX(int index);
}

/// <summary>Text copied and pasted by text fields.</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}

/// <summary>A clipboard inside the process, for headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;

    public string? GetText() => _text;

    public void SetText(string text) => _text = text;
}

/// <summary>The window's own clipboard.</summary>
public sealed class WindowClipboard(IWindow window) : IClipboard
{
    public string? GetText() => window.GetClipboardText();

    public void SetText(string text) => window.SetClipboardText(text);
}
