using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class SystemAlertPanel
{
    /// <summary>A dialog with a title plate, a paragraph, a close button and the two actions.</summary>
    internal static Node Layout()
    {
        var root = new Node(nameof(SystemAlertPanel));
        new Node("Blocker", root);
        var dialog = new Node("Dialog", root);
        Labels.Label("Title", parent: dialog, fontSize: 40);
        Labels.Label("Content", parent: dialog);
        Labels.IconButton("btnClose", dialog);
        var actions = new Node("Actions", dialog);
        Labels.Button("btnExitGame", "", actions);
        Labels.Button("btnRetry", "", actions);
        return root;
    }
}
