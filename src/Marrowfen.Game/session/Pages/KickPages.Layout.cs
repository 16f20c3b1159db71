/*
 * Builds the node trees for the two kick dialogs. The names given here, such as "tips" and
 * "btnyes", are the strings each panel's Awake looks up, so renaming one means changing both
 * places.
 */
using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class KickOutPanel
{
    internal static Node Layout() =>
        GameLayout.Adopt(
            Kit.Dialog(
                title: Kit.Label("Title"),
                body: Kit.Paragraph("tips"),
                actions: [Kit.Button("btnno", Tone.Neutral), Kit.Button("btnyes", Tone.Danger)],
                height: 520,
                name: nameof(KickOutPanel)
            ),
            new Dictionary<string, string> { ["Title"] = "11010" }
        );
}

public sealed partial class BeKickedPanel
{
    /// <summary>
    /// Only btnyes is built, matching Awake, which looks up no btnno.
    /// </summary>
    internal static Node Layout() =>
        GameLayout.Adopt(
            Kit.Dialog(
                title: Kit.Label("Title"),
                body: Kit.Paragraph("tips"),
                actions: [Kit.Button("btnyes", Tone.Main)],
                height: 520,
                name: nameof(BeKickedPanel)
            ),
            new Dictionary<string, string> { ["Title"] = "11013" }
        );
}
