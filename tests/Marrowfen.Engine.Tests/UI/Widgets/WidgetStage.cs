using System.Numerics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Engine.Tests.UI.Widgets;

/// <summary>A headless engine with one canvas at the reference size, and a pointer driven in canvas units.</summary>
internal sealed class WidgetStage : IDisposable
{
    public WidgetStage()
    {
        Host = new EngineHost(Devices.Headless, new EngineOptions { Seed = 1 });
        Host.Scenes.Register("Widgets", _ => Canvas = new Node("Canvas").Add<Canvas>().Node);
        Host.Scenes.Load("Widgets");
        Host.Step();
    }

    public EngineHost Host { get; }
    public Node Canvas { get; private set; } = null!;

    /// <summary>A node of the given size centred at (x, y) canvas units from the canvas's centre.</summary>
    public Node Place(string name, float x, float y, float width, float height)
    {
        var node = new Node(name, Canvas);
        var rect = node.Add<UIRect>();
        rect.SizeDelta = new(width, height);
        rect.AnchoredPosition = new(x, y);
        return node;
    }

    /// <summary>Moves the pointer to (x, y) canvas units from the centre and runs a frame.</summary>
    public void MoveTo(float x, float y)
    {
        var (px, py) = Window(x, y);
        Host.Input.PointerMoved(px, py);
        Host.Step();
    }

    public void Press() => Button(true);

    public void Release() => Button(false);

    public void Tap(float x, float y)
    {
        MoveTo(x, y);
        Press();
        Release();
    }

    public void Drag(float fromX, float fromY, float toX, float toY, int steps = 6)
    {
        MoveTo(fromX, fromY);
        Press();
        for (var i = 1; i <= steps; i++)
            MoveTo(fromX + (toX - fromX) * i / steps, fromY + (toY - fromY) * i / steps);
        Release();
    }

    public void Key(Key key, bool down = true)
    {
        Host.Input.KeyChanged(key, down, false);
    }

    public void Type(string text)
    {
        Host.Input.TextEntered(text);
        Host.Step();
    }

    private void Button(bool down)
    {
        var p = Host.Input.PointerPosition;
        Host.Input.PointerButton(PointerButton.Left, down, p.X, p.Y);
        Host.Step();
    }

    private (float, float) Window(float x, float y)
    {
        var screen = Host.UI.ScreenSize;
        return (screen.X / 2 + x, screen.Y / 2 - y);
    }

    public void Dispose() => Host.Dispose();
}
