using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// What a player sees and does: finds pressable widgets by name among the visible ones, and turns taps, drags
/// and held keys into input steps, one per frame, so the game reads them exactly as it reads a person's.
/// </summary>
public sealed class Screen(EngineHost host)
{
    private readonly Queue<Action> _steps = new();

    /// <summary>True while a gesture is still being played out.</summary>
    public bool Busy => _steps.Count > 0;

    /// <summary>Plays the next input step; false when there was none.</summary>
    public bool Step()
    {
        if (!_steps.TryDequeue(out var step))
            return false;
        step();
        return true;
    }

    /// <summary>The visible, pressable widget of that name, if one is on the screen.</summary>
    public Selectable? Find(string name)
    {
        foreach (var widget in host.Scenes.FindComponents<Selectable>())
            if (Named(widget.Node, name) && widget.Node.ActiveInHierarchy && widget.IsInteractable)
                return widget;
        return null;
    }

    // Buttons that a page lays from a template, such as the sabotage map's, carry the copy's mark.
    private static bool Named(Node node, string name) =>
        node.Name == name
        || node.Name.Length == name.Length + Node.CloneMark.Length
            && node.Name.StartsWith(name, StringComparison.Ordinal)
            && node.Name.EndsWith(Node.CloneMark, StringComparison.Ordinal);

    public bool IsShowing(string name) => host.Scenes.FindNode(name) is { ActiveInHierarchy: true };

    /// <summary>Taps the named widget if it is showing.</summary>
    public bool Tap(string name)
    {
        if (Find(name) is not { } widget || Centre(widget.Node) is not { } at)
            return false;
        TapAt(at);
        return true;
    }

    public void TapAt(Vector2 at)
    {
        _steps.Enqueue(() => host.Input.PointerMoved(at.X, at.Y));
        _steps.Enqueue(() => host.Input.PointerButton(PointerButton.Left, true, at.X, at.Y));
        _steps.Enqueue(() => host.Input.PointerButton(PointerButton.Left, false, at.X, at.Y));
    }

    /// <summary>Presses, moves in <paramref name="frames"/> even steps and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 12)
    {
        _steps.Enqueue(() => host.Input.PointerMoved(from.X, from.Y));
        _steps.Enqueue(() => host.Input.PointerButton(PointerButton.Left, true, from.X, from.Y));
        for (var i = 1; i <= frames; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)frames);
            _steps.Enqueue(() => host.Input.PointerMoved(at.X, at.Y));
        }
        _steps.Enqueue(() => host.Input.PointerButton(PointerButton.Left, false, to.X, to.Y));
    }

    public void Hold(Key key, int frames)
    {
        _steps.Enqueue(() => host.Input.KeyChanged(key, true, false));
        for (var i = 1; i < frames; i++)
            _steps.Enqueue(static () => { });
        _steps.Enqueue(() => host.Input.KeyChanged(key, false, false));
    }

    /// <summary>The window position of a widget's centre, through the canvas that draws it.</summary>
    public static Vector2? Centre(Node node)
    {
        if (node.Get<UIRect>() is not { } rect || CanvasOf(node) is not { } canvas)
            return null;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return canvas.WorldToScreen((corners[0] + corners[2]) / 2);
    }

    private static Canvas? CanvasOf(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.Get<Canvas>() is { } canvas)
                return canvas;
        return null;
    }
}
