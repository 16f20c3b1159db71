/*
 * Runs a TextEditing through typing, caret moves, selection, a character limit and an input-method
 * composition, and checks the text and caret it ends with. The theory feeds its script step by
 * step to Apply, which turns each step into one call on the editor, while the other two tests call
 * the editor directly. Each test builds its own editor, so no text or selection passes from one to
 * the next.
 */
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Engine.Tests.UI.Widgets;

public sealed class TextEditingTests
{
    // Each script is a series of steps: text to type, or one of <, >, {, }, (shift-left/right), #, ^ (home,
    // end), B (backspace), D (delete), A (select all).
    [Theory]
    [InlineData(new[] { "ship" }, "ship", 4)]
    [InlineData(new[] { "ship", "<", "<", "B" }, "sip", 1)]
    [InlineData(new[] { "ship", "#", "D" }, "hip", 0)]
    [InlineData(new[] { "deck", "{", "{", "ring" }, "dering", 6)]
    [InlineData(new[] { "deck", "A", "cabin" }, "cabin", 5)]
    [InlineData(new[] { "a\U0001F600b", "<", "<", "B" }, "\U0001F600b", 0)]
    [InlineData(new[] { "a\U0001F600b", "<", "B" }, "ab", 1)]
    [InlineData(new[] { "two\nlines" }, "twolines", 8)]
    public void Typing_and_editing_keys_change_the_value_by_whole_characters(
        string[] steps,
        string text,
        int caret
    )
    {
        // In "deck", {, {, "ring" the two shift-lefts select "ck", which the typed text replaces:
        // "de" + "ring" is "dering", with the caret at 2 + 4 = 6.
        var edit = new TextEditing();
        foreach (var step in steps)
            Apply(edit, step);
        Assert.Equal(text, edit.Text);
        Assert.Equal(caret, edit.Caret);
    }

    [Fact]
    public void A_paste_over_the_limit_keeps_what_fits_and_never_splits_a_character()
    {
        var edit = new TextEditing { CharacterLimit = 6 };
        edit.Insert("room");
        // Four letters leave room for two of the three emoji. Each takes two chars in a string, so
        // the limit counts whole characters. Insert returns true when part of the text went in,
        // and false once nothing fits.
        Assert.True(edit.Insert("\U0001F600\U0001F600\U0001F600"));
        Assert.Equal("room\U0001F600\U0001F600", edit.Text);
        Assert.False(edit.Insert("x"));
        edit.SetText("a much longer name");
        Assert.Equal("a much", edit.Text);
    }

    [Fact]
    public void Composition_shows_at_the_caret_but_only_committed_text_is_the_value()
    {
        var edit = new TextEditing();
        edit.Insert("ab");
        edit.MoveLeft(extend: false);
        edit.Compose("にほ");
        Assert.Equal("aにほb", edit.DisplayText);
        Assert.Equal("ab", edit.Text);

        // The composition is emptied before the committed text goes in, so DisplayText ends up
        // equal to Text.
        edit.Compose("");
        edit.Insert("日本");
        Assert.Equal("a日本b", edit.Text);
        Assert.Equal("a日本b", edit.DisplayText);
    }

    private static void Apply(TextEditing edit, string step)
    {
        switch (step)
        {
            case "<":
                edit.MoveLeft(false);
                break;
            case ">":
                edit.MoveRight(false);
                break;
            case "{":
                edit.MoveLeft(true);
                break;
            case "}":
                edit.MoveRight(true);
                break;
            case "#":
                edit.MoveHome(false);
                break;
            case "^":
                edit.MoveEnd(false);
                break;
            case "B":
                edit.Backspace();
                break;
            case "D":
                edit.Delete();
                break;
            case "A":
                edit.SelectAll();
                break;
            default:
                // A step that matches no command is typed as it stands, so a script cannot type a
                // lone "A", "B" or "D".
                edit.Insert(step);
                break;
        }
    }
}
