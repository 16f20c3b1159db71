using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class SystemAlertPanel
{
    /// <summary>A dialog with a title plate, a paragraph, a close button and the two actions.</summary>
    internal static Node Layout() =>
        GameLayout.Adopt(
            Kit.Dialog(
                title: Kit.Label("Title"),
                close: "btnClose",
                body: Kit.Paragraph("Content"),
                actions:
                [
                    Kit.Button("btnExitGame", Tone.Danger),
                    Kit.Button("btnRetry", Tone.Main),
                ],
                name: nameof(SystemAlertPanel)
            )
        );
}
