using Marrowfen.Engine;

namespace Marrowfen;

public partial class ToastPanel
{
    /// <summary>A pill that follows its label's size, at the upper third of the screen.</summary>
    internal static Node Layout(string name)
    {
        var root = new Node(name);
        var pill = new Node("bg", root);
        Labels.Label("tipTxt", parent: pill);
        return root;
    }
}
