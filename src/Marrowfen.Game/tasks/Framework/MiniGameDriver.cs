using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>
/// Plays a mini-game through the pointer as a player would: points are given in a board's centred frame
/// (canvas units) and become window pixels of the current screen, so the same moves play in any window.
/// Each move takes one frame. Tests step the host at once; the gallery, which builds its picture inside a
/// scene load, queues the moves and plays them one a frame while its picture settles.
/// </summary>
public sealed class MiniGameDriver
{
    private readonly Queue<Action>? _queue;

    /// <summary>Steps the host after every move.</summary>
    public MiniGameDriver(EngineHost host) => Host = host;

    /// <summary>Queues the moves and plays one a frame on a player component under <paramref name="stage"/>.</summary>
    public MiniGameDriver(EngineHost host, Node stage)
    {
        Host = host;
        _queue = new Queue<Action>();
        stage.Add<QueuePlayer>().Queue = _queue;
    }

    public EngineHost Host { get; }

    /// <summary>Seconds the queued moves take to play.</summary>
    public float QueuedSeconds => (_queue?.Count ?? 0) / 60f;

    /// <summary>The window pixel (y down) of a point in a node's frame.</summary>
    public static Vector2 Pixel(Node board, Vector2 local)
    {
        var canvas =
            board.GetInParent<Canvas>() ?? throw new InvalidOperationException("not on a canvas");
        return canvas.WorldToScreen(board.TransformPoint(new Vector3(local, 0)));
    }

    private void Frame(Action inject)
    {
        if (_queue is not null)
        {
            _queue.Enqueue(inject);
            return;
        }
        inject();
        Host.Step();
    }

    /// <summary>Runs an action in its own frame.</summary>
    public void Then(Action action) => Frame(action);

    public void Move(Node board, Vector2 local) =>
        Frame(() =>
        {
            var at = Pixel(board, local);
            Host.Input.PointerMoved(at.X, at.Y);
        });

    public void Press(Node board, Vector2 local) => Button(board, local, true);

    public void Release(Node board, Vector2 local) => Button(board, local, false);

    private void Button(Node board, Vector2 local, bool down) =>
        Frame(() =>
        {
            var at = Pixel(board, local);
            Host.Input.PointerMoved(at.X, at.Y);
            Host.Input.PointerButton(PointerButton.Left, down, at.X, at.Y);
        });

    /// <summary>Press, move in even steps, release.</summary>
    public void Drag(Node board, Vector2 from, Vector2 to, int steps = 8, bool release = true)
    {
        Press(board, from);
        for (var i = 1; i <= steps; i++)
            Move(board, Vector2.Lerp(from, to, i / (float)steps));
        if (release)
            Release(board, to);
    }

    public void Tap(Node board, Vector2 local)
    {
        Press(board, local);
        Release(board, local);
    }

    /// <summary>Moves the held pointer round a centre by the given degrees (counter-clockwise positive).</summary>
    public void Circle(
        Node board,
        Vector2 centre,
        float radius,
        float fromDegrees,
        float sweep,
        int steps
    )
    {
        for (var i = 1; i <= steps; i++)
        {
            var a = (fromDegrees + sweep * i / steps) * MathF.PI / 180;
            Move(board, centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
    }

    /// <summary>Lets time pass with the pointer as it is, a frame at a time.</summary>
    public void Wait(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds * 60);
        for (var i = 0; i < frames; i++)
            Frame(() => { });
    }

    /// <summary>Where a node lies in a board's frame.</summary>
    public static Vector2 At(Node board, Node node) => new GamePointer(board).Of(node);

    private sealed class QueuePlayer : Component
    {
        public Queue<Action>? Queue;

        // After the frame, so that every game reads the moves of one frame together in the next.
        protected override void OnFrameEnd()
        {
            if (Queue is { Count: > 0 } queue)
                queue.Dequeue()();
        }
    }
}
