/*
 * Builds the keypad page and works out where each key sits. Labels fixes the keys and their order,
 * KeyAt turns a label's index into a position, and Layout places one key per label there. The
 * gallery sample uses the same KeyAt to tap a key, so drawing and tapping cannot drift apart.
 */
using System.Numerics;
using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class InputNumPanel
{
    /// <summary>
    /// The order is the grid, read row by row with three keys to a row; moving an entry moves its
    /// key.
    /// </summary>
    public static readonly string[] Labels =
    [
        "1",
        "2",
        "3",
        "4",
        "5",
        "6",
        "7",
        "8",
        "9",
        Clear,
        "0",
        Confirm,
    ];

    /// <summary>Where a key sits in the board's frame.</summary>
    public static Vector2 KeyAt(string label)
    {
        // Column is i % 3 and row is i / 3. "5" has index 4, so column 1 and row 1 give (255, 52);
        // the confirm key, index 11, lands at (377, -164).
        var i = Array.IndexOf(Labels, label);
        return new(255 + (i % 3 - 1) * 122, 160 - i / 3 * 108);
    }

    /// <summary>
    /// A brass keypad: the question and the typed digits on a screen at the left, twelve keys at the right, the
    /// clear key in coral and the confirm key in lagoon.
    /// </summary>
    internal static Node Layout()
    {
        var root = TaskArt.Dialog(
            nameof(InputNumPanel),
            1100,
            780,
            out var board,
            close: "closeBtn"
        );
        TaskArt.Put(board, "padImg", "inputnum/pad", 960, 620, 0, -10);
        Kit.Into(board, Kit.Label("resultTipTxt", "", "title", "TextOnDark", width: 430))
            .At(-211, 110);
        Kit.Into(board, Kit.Label("resultTxt", "", "title", "Brass", width: 430)).At(-211, -120);
        // The pad sits at the board's origin, so KeyAt's result serves both for the keys placed in
        // the pad and for taps given in the board's frame.
        var pad = TaskArt.Spot(board, "inputItemListContent", 400, 460, 0, 0);
        foreach (var label in Labels)
        {
            var at = KeyAt(label);
            var key = TaskArt.Spot(pad, "key_" + label, 120, 100, at.X, at.Y);
            var sprite = label switch
            {
                Clear => "inputnum/key_clear",
                Confirm => "inputnum/key_ok",
                _ => "inputnum/key",
            };
            var bg = TaskArt.Put(key, "inputBg", sprite, 120, 100, 0, 0);
            // The background takes the pointer and the caption below gives it up, so a press on
            // the digit itself still reaches the button.
            bg.Get<Engine.UI.Widgets.Image>()!.RaycastTarget = true;
            bg.Add<Engine.UI.Widgets.Button>();
            var caption = Kit.Into(
                    key,
                    Kit.Label("inputTxt", label, "title", "TextOnBright", width: 110)
                )
                .At(0, 4);
            caption.Get<Engine.UI.Widgets.Label>()!.RaycastTarget = false;
        }
        return TaskArt.Adopt(root, TaskArt.TitleOf(TaskMiniGameType.Addition));
    }
}

public static class InputNumGallery
{
    /// <summary>A sum asked and the first digit typed.</summary>
    [Gallery("InputNumPanel")]
    public static void MidPlay(GalleryStage stage) =>
        MiniGameGallery.Play<InputNumPanel>(
            stage,
            TaskMiniGameType.Addition,
            101,
            (_, board, play) =>
            {
                // Only the first character is tapped: an answer of "42" presses the 4 key and
                // leaves the sum unfinished.
                var answer = MiniGameMgr.Instance.inputNumData.resultStr ?? "0";
                play.Tap(board, InputNumPanel.KeyAt(answer[..1]));
            }
        );
}
