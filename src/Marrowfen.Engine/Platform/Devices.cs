namespace Marrowfen.Engine.Platform;

/// <summary>Which way up the game wants the window.</summary>
public enum Orientation
{
    Landscape = 0,
    Portrait = 1,
}

/// <summary>
/// The window the engine draws into. A headless run has none; the loop then steps without presenting.
/// </summary>
public interface IWindow : IDisposable
{
    /// <summary>Drawable size in pixels.</summary>
    int PixelWidth { get; }
    int PixelHeight { get; }

    string Title { get; set; }

    /// <summary>Turns the window to portrait or landscape, keeping it inside the desktop.</summary>
    void SetOrientation(Orientation orientation);

    /// <summary>Reads pending operating-system events and forwards them to <paramref name="input"/>.</summary>
    /// <returns>False once the user has asked to close the window.</returns>
    bool PumpEvents(IInputSink input);

    /// <summary>Shows the frame just drawn.</summary>
    void Present();

    /// <summary>Starts or stops delivering composed text (input-method support) to the sink.</summary>
    void SetTextInput(bool active, RectI caretArea);

    string? GetClipboardText();
    void SetClipboardText(string text);
}

public readonly record struct RectI(int X, int Y, int Width, int Height);

/// <summary>Keys the game listens to; the device layer maps its own codes onto these.</summary>
public enum Key
{
    None = 0,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
}

public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>
/// Where device events go. The window layer calls it from the main thread during <see cref="IWindow.PumpEvents"/>;
/// tests and the automatic player call it directly. Positions are window pixels, y down.
/// </summary>
public interface IInputSink
{
    void PointerMoved(float x, float y);
    void PointerButton(PointerButton button, bool down, float x, float y);
    void Wheel(float dx, float dy);
    void KeyChanged(Key key, bool down, bool repeat);

    /// <summary>Committed text, from the keyboard or an input method.</summary>
    void TextEntered(string text);

    /// <summary>Text an input method is still composing; empty when composition ends.</summary>
    void TextComposing(string text, int cursor);

    /// <summary>The window lost or regained focus (pause and resume notices).</summary>
    void FocusChanged(bool focused);
}

/// <summary>
/// A stereo float output. The device pulls samples on its own thread through the callback.
/// </summary>
public interface IAudioOutput : IDisposable
{
    int SampleRate { get; }

    /// <summary>Starts pulling; <paramref name="fill"/> receives interleaved stereo samples to fill.</summary>
    void Start(AudioFill fill);
}

public delegate void AudioFill(Span<float> interleavedStereo);

/// <summary>A mono float input (the microphone).</summary>
public interface IAudioInput : IDisposable
{
    int SampleRate { get; }

    /// <summary>Starts capturing; <paramref name="captured"/> is called on the device's thread.</summary>
    void Start(AudioCaptured captured);

    void Stop();
}

public delegate void AudioCaptured(ReadOnlySpan<float> mono);

/// <summary>A camera producing RGBA frames.</summary>
public interface ICameraDevice : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>Copies the newest frame into <paramref name="rgba"/> when one arrived since the last call.</summary>
    bool TryReadFrame(Span<byte> rgba);
}

/// <summary>What the device layer offers the engine. Every member may be absent (headless, no sound card).</summary>
public sealed record Devices(
    IWindow? Window,
    Graphics.IGraphicsDevice? Graphics,
    IAudioOutput? AudioOutput,
    Func<IAudioInput?> OpenMicrophone,
    Func<ICameraDevice?> OpenCamera
)
{
    public static Devices Headless { get; } =
        new(null, null, null, static () => null, static () => null);
}
