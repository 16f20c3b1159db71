using System.Numerics;
using System.Text;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine;

/// <summary>
/// What the player did, frame by frame. Device events (or injected ones) arrive through
/// <see cref="IInputSink"/> between frames; each frame begins by taking them as "this frame's" edges.
/// Pointer positions are window pixels with y down; the canvas converts them to its own units.
/// <para>
/// Inside the game steps of a frame (several when drawing is slow, none now and then when it is fast) the
/// same questions get a step's answers: an edge is seen by the first step that runs after it, never by two
/// and never by none, and a pointer held through the frame moves evenly across its steps, so a drag reads
/// as it would at the steps' own rate.
/// </para>
/// </summary>
public sealed class Input : IInputSink
{
    private const int ButtonCount = 3;
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _keyHeld = new bool[s_keyCount];
    private readonly bool[] _keyDownPending = new bool[s_keyCount];
    private readonly bool[] _keyUpPending = new bool[s_keyCount];
    private readonly bool[] _keyDown = new bool[s_keyCount];
    private readonly bool[] _keyUp = new bool[s_keyCount];

    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonDownPending = new bool[ButtonCount];
    private readonly bool[] _buttonUpPending = new bool[ButtonCount];
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly bool[] _buttonUp = new bool[ButtonCount];

    private readonly bool[] _keyDownForStep = new bool[s_keyCount];
    private readonly bool[] _keyUpForStep = new bool[s_keyCount];
    private readonly bool[] _buttonDownForStep = new bool[ButtonCount];
    private readonly bool[] _buttonUpForStep = new bool[ButtonCount];
    private Vector2 _wheelForStep;
    private bool _inStep;
    private bool _spreadDrag;
    private Vector2 _stepPointer;
    private Vector2 _stepPointerBefore;

    // Where the last game step left the pointer: the next frame's steps move on from there.
    private Vector2 _stepPointerFrom;

    private readonly StringBuilder _textPending = new();
    private Vector2 _wheelPending;
    private bool _anyKeyDown;

    private Vector2 _pointer;
    private Vector2 _pointerDelta;
    private Vector2 _wheel;

    public Vector2 PointerPosition => _inStep ? _stepPointer : _pointer;

    /// <summary>Pointer movement since the last frame (or game step), in window pixels.</summary>
    public Vector2 PointerDelta => _inStep ? _stepPointer - _stepPointerBefore : _pointerDelta;

    private Vector2 _pointerAtFrameStart;

    /// <summary>Wheel travel this frame; positive y scrolls up.</summary>
    public Vector2 Wheel => _inStep ? _wheelForStep : _wheel;

    /// <summary>Text committed this frame, by keys or an input method.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Text an input method is composing, and the cursor inside it; empty when nothing is composed.</summary>
    public string Composition { get; private set; } = "";

    public int CompositionCursor { get; private set; }

    public bool Focused { get; private set; } = true;

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    public bool AnyKeyDown => _inStep ? Array.IndexOf(_keyDownForStep, true) >= 0 : _anyKeyDown;

    public bool IsKeyDown(Key key) => (_inStep ? _keyDownForStep : _keyDown)[(int)key];

    public bool IsKeyHeld(Key key) => _keyHeld[(int)key];

    public bool IsKeyUp(Key key) => (_inStep ? _keyUpForStep : _keyUp)[(int)key];

    public bool IsPointerDown(Platform.PointerButton button = Platform.PointerButton.Left) =>
        (_inStep ? _buttonDownForStep : _buttonDown)[(int)button];

    public bool IsPointerHeld(Platform.PointerButton button = Platform.PointerButton.Left) =>
        _buttonHeld[(int)button];

    public bool IsPointerUp(Platform.PointerButton button = Platform.PointerButton.Left) =>
        (_inStep ? _buttonUpForStep : _buttonUp)[(int)button];

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => IsKeyDown(Key.Escape);

    /// <summary>-1, 0 or 1: arrows or A/D for "Horizontal", arrows or W/S for "Vertical"; 0 for other names.</summary>
    public float GetAxis(string name) =>
        name switch
        {
            "Horizontal" => Axis(Key.Right, Key.D) - Axis(Key.Left, Key.A),
            "Vertical" => Axis(Key.Up, Key.W) - Axis(Key.Down, Key.S),
            _ => 0f,
        };

    private float Axis(Key a, Key b) => IsKeyHeld(a) || IsKeyHeld(b) ? 1f : 0f;

    internal void BeginFrame()
    {
        Array.Copy(_keyDownPending, _keyDown, s_keyCount);
        Array.Copy(_keyUpPending, _keyUp, s_keyCount);
        Array.Clear(_keyDownPending);
        Array.Clear(_keyUpPending);
        _anyKeyDown = Array.IndexOf(_keyDown, true) >= 0;
        Array.Copy(_buttonDownPending, _buttonDown, ButtonCount);
        Array.Copy(_buttonUpPending, _buttonUp, ButtonCount);
        Array.Clear(_buttonDownPending);
        Array.Clear(_buttonUpPending);
        _wheel = _wheelPending;
        _wheelPending = default;
        Text = _textPending.Length == 0 ? "" : _textPending.ToString();
        _textPending.Clear();
        _pointerDelta = _pointer - _pointerAtFrameStart;
        _pointerAtFrameStart = _pointer;
        KeepForSteps();
    }

    // The edges wait for the next game step that runs; a frame that runs none hands them on.
    private void KeepForSteps()
    {
        for (var i = 0; i < s_keyCount; i++)
        {
            _keyDownForStep[i] |= _keyDown[i];
            _keyUpForStep[i] |= _keyUp[i];
        }
        for (var i = 0; i < ButtonCount; i++)
        {
            _buttonDownForStep[i] |= _buttonDown[i];
            _buttonUpForStep[i] |= _buttonUp[i];
        }
        _wheelForStep += _wheel;
    }

    /// <summary>Game step <paramref name="index"/> of the <paramref name="count"/> this frame runs begins.</summary>
    internal void BeginStep(int index, int count)
    {
        _inStep = true;
        // Only a drag held through the frame is spread out; a press or release lands where it happened.
        if (index == 0)
            _spreadDrag = _buttonHeld[0] && !_buttonDownForStep[0] && !_buttonUpForStep[0];
        else if (index == 1)
            ClearStepEdges();
        _stepPointerBefore = index == 0 ? _stepPointerFrom : _stepPointer;
        _stepPointer = _spreadDrag
            ? Vector2.Lerp(_stepPointerFrom, _pointer, (index + 1f) / count)
            : _pointer;
    }

    /// <summary>The frame's game steps are over; what they saw is spent.</summary>
    internal void EndSteps(int count)
    {
        _inStep = false;
        if (count == 0)
            return;
        ClearStepEdges();
        _stepPointerFrom = _pointer;
    }

    private void ClearStepEdges()
    {
        Array.Clear(_keyDownForStep);
        Array.Clear(_keyUpForStep);
        Array.Clear(_buttonDownForStep);
        Array.Clear(_buttonUpForStep);
        _wheelForStep = default;
    }

    public void PointerMoved(float x, float y) => _pointer = new(x, y);

    public void PointerButton(Platform.PointerButton button, bool down, float x, float y)
    {
        _pointer = new(x, y);
        var i = (int)button;
        if ((uint)i >= ButtonCount || _buttonHeld[i] == down)
            return;
        _buttonHeld[i] = down;
        (down ? _buttonDownPending : _buttonUpPending)[i] = true;
    }

    void IInputSink.Wheel(float dx, float dy) => _wheelPending += new Vector2(dx, dy);

    public void InjectWheel(float dx, float dy) => ((IInputSink)this).Wheel(dx, dy);

    public void KeyChanged(Key key, bool down, bool repeat)
    {
        var i = (int)key;
        if ((uint)i >= s_keyCount || key == Key.None || repeat || _keyHeld[i] == down)
            return;
        _keyHeld[i] = down;
        (down ? _keyDownPending : _keyUpPending)[i] = true;
    }

    public void TextEntered(string text) => _textPending.Append(text);

    public void TextComposing(string text, int cursor)
    {
        Composition = text;
        CompositionCursor = cursor;
    }

    void IInputSink.FocusChanged(bool focused)
    {
        if (Focused == focused)
            return;
        Focused = focused;
        // Keys held while focus leaves never report their release; let them go rather than stick.
        if (!focused)
            ReleaseAll();
        FocusChanged?.Invoke(focused);
    }

    public void InjectFocus(bool focused) => ((IInputSink)this).FocusChanged(focused);

    private void ReleaseAll()
    {
        for (var i = 0; i < s_keyCount; i++)
            if (_keyHeld[i])
                KeyChanged((Key)i, false, false);
        for (var i = 0; i < ButtonCount; i++)
            if (_buttonHeld[i])
                PointerButton((Platform.PointerButton)i, false, _pointer.X, _pointer.Y);
    }
}
