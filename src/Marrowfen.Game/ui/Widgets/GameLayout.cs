using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// Makes a kit layout the game's own: each plain button becomes a click button with its sound and pictures,
/// and each label a language label whose text id, when given, comes from <paramref name="textIds"/>.
/// </summary>
public static class GameLayout
{
    public static Node Adopt(Node root, IReadOnlyDictionary<string, string>? textIds = null)
    {
        var nodes = new List<Node>();
        root.CollectSubtree(nodes);
        foreach (var node in nodes)
        {
            if (node.Get<Button>() is { } plain && plain is not MyButton)
                ToClickButton(node, plain);
            if (node.Get<Label>() is not null && node.Get<MyText>() is null)
            {
                var info = node.GetOrAdd<TextInfo>();
                if (textIds?.GetValueOrDefault(node.Name) is { } id)
                    info.id = id;
                node.Add<MyText>();
            }
        }
        return root;
    }

    private static void ToClickButton(Node node, Button plain)
    {
        var (transition, colours, sprites, target, sink, depth, interactable) = (
            plain.Transition,
            plain.Colors,
            plain.Sprites,
            plain.TargetGraphic,
            plain.SinkTarget,
            plain.PressedSink,
            plain.Interactable
        );
        plain.DestroyNow();
        node.GetOrAdd<ButtonInfo>();
        var button = node.Add<MyButton>();
        button.Transition = transition;
        button.Colors = colours;
        button.Sprites = sprites;
        button.TargetGraphic = target;
        button.SinkTarget = sink;
        button.PressedSink = depth;
        button.Interactable = interactable;
    }
}
