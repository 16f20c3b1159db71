using System.Globalization;

namespace Marrowfen.Engine.UI.Widgets;

/// <summary>
/// The editing rules of a text field, apart from drawing and input: caret and selection by whole characters
/// (an emoji or accented letter is one step), insertion within a character limit, and the text that an input
/// method is still composing, which shows at the caret but is not part of the value until committed.
/// </summary>
public sealed class TextEditing
{
    private string _text = "";

    public string Text => _text;

    /// <summary>Caret position as a UTF-16 index; the selection runs between it and <see cref="Anchor"/>.</summary>
    public int Caret { get; private set; }

    public int Anchor { get; private set; }

    /// <summary>Most characters the value may hold; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>False strips line breaks from typed and pasted text.</summary>
    public bool Multiline { get; set; }

    public string Composition { get; private set; } = "";

    public bool HasSelection => Caret != Anchor;
    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>The value with the composition shown at the caret, as the field draws it.</summary>
    public string DisplayText => Composition.Length == 0 ? _text : _text.Insert(Caret, Composition);

    /// <summary>Replaces the whole value (limited, caret at the end) without any notice.</summary>
    public void SetText(string text)
    {
        _text = Limit(Clean(text ?? ""), 0);
        Caret = Anchor = _text.Length;
        Composition = "";
    }

    /// <summary>Types or pastes: replaces the selection. Returns whether the value changed.</summary>
    public bool Insert(string typed)
    {
        var clean = Clean(typed);
        var before = _text;
        var start = SelectionStart;
        var rest = _text.Remove(start, SelectionEnd - start);
        var allowed = Limit(clean, Count(rest));
        _text = rest.Insert(start, allowed);
        Caret = Anchor = start + allowed.Length;
        return before != _text;
    }

    public bool Backspace()
    {
        if (HasSelection)
            return DeleteSelection();
        if (Caret == 0)
            return false;
        var previous = PreviousBoundary(Caret);
        _text = _text.Remove(previous, Caret - previous);
        Caret = Anchor = previous;
        return true;
    }

    public bool Delete()
    {
        if (HasSelection)
            return DeleteSelection();
        if (Caret >= _text.Length)
            return false;
        _text = _text.Remove(Caret, NextBoundary(Caret) - Caret);
        return true;
    }

    public bool DeleteSelection()
    {
        if (!HasSelection)
            return false;
        var start = SelectionStart;
        _text = _text.Remove(start, SelectionEnd - start);
        Caret = Anchor = start;
        return true;
    }

    public void MoveLeft(bool extend)
    {
        var target = !extend && HasSelection ? SelectionStart : PreviousBoundary(Caret);
        MoveTo(target, extend);
    }

    public void MoveRight(bool extend)
    {
        var target = !extend && HasSelection ? SelectionEnd : NextBoundary(Caret);
        MoveTo(target, extend);
    }

    public void MoveHome(bool extend) => MoveTo(0, extend);

    public void MoveEnd(bool extend) => MoveTo(_text.Length, extend);

    public void SelectAll()
    {
        Anchor = 0;
        Caret = _text.Length;
    }

    /// <summary>Places the caret at a UTF-16 index, snapped to the character it falls in.</summary>
    public void MoveTo(int index, bool extend)
    {
        Caret = Snap(Math.Clamp(index, 0, _text.Length));
        if (!extend)
            Anchor = Caret;
    }

    /// <summary>The input method's text in progress; empty when it ends or is cancelled.</summary>
    public void Compose(string text)
    {
        if (text.Length > 0 && HasSelection)
            DeleteSelection();
        Composition = text ?? "";
    }

    private string Clean(string text) =>
        Multiline ? text.Replace("\r\n", "\n") : text.Replace("\r", "").Replace("\n", "");

    private string Limit(string text, int alreadyUsed)
    {
        if (CharacterLimit <= 0)
            return text;
        var room = CharacterLimit - alreadyUsed;
        if (room <= 0)
            return "";
        var elements = StringInfo.ParseCombiningCharacters(text);
        return elements.Length <= room ? text : text[..elements[room]];
    }

    private static int Count(string text) => new StringInfo(text).LengthInTextElements;

    private int NextBoundary(int index)
    {
        if (index >= _text.Length)
            return _text.Length;
        return index + StringInfo.GetNextTextElementLength(_text, index);
    }

    private int PreviousBoundary(int index)
    {
        var previous = 0;
        for (var i = 0; i < index; )
        {
            previous = i;
            i += StringInfo.GetNextTextElementLength(_text, i);
        }
        return previous;
    }

    private int Snap(int index)
    {
        for (var i = 0; i < _text.Length; )
        {
            var next = i + StringInfo.GetNextTextElementLength(_text, i);
            if (index < next)
                return i;
            i = next;
        }
        return _text.Length;
    }
}
