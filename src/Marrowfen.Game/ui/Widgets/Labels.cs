using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>Small builders for the nodes layouts are made of, so each layout reads like its picture.</summary>
public static class Labels
{
    /// <summary>A label node with its text info; an id shows that text, otherwise it starts empty.</summary>
    public static Node Label(string name, string id = "", Node? parent = null, float fontSize = 30)
    {
        var node = new Node(name, parent);
        var info = node.Add<TextInfo>();
        info.id = id;
        node.Add<MyText>().fontSize = fontSize;
        return node;
    }

    /// <summary>A click button without a label (close, back).</summary>
    public static Node IconButton(string name, Node? parent = null)
    {
        var node = new Node(name, parent);
        node.Add<ButtonInfo>();
        node.Add<MyButton>();
        return node;
    }

    /// <summary>A click button with its label below it.</summary>
    public static Node Button(string name, string textId, Node? parent = null)
    {
        var node = new Node(name, parent);
        node.Add<ButtonInfo>();
        node.Add<MyButton>();
        Label(name + "Txt", textId, node);
        return node;
    }
}
