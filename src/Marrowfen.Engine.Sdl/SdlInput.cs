/*
 * Drains SDL's event queue and passes each event the engine knows to an IInputSink, in the order
 * it arrived. Pump does the dispatch; Button, Map and Utf8 translate SDL's values, and whatever
 * has no engine counterpart is dropped. SDL wants events polled on the thread that initialised
 * video, so Pump belongs there, and the sink is called on that same thread.
 */
using Marrowfen.Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Marrowfen.Engine.Sdl;

/// <summary>Turns SDL's events into the engine's input calls.</summary>
internal static unsafe class SdlInput
{
    /// <summary>
    /// Returns false once a quit or a window close was among the events, and true otherwise, even
    /// for an empty queue. The result covers this call only, so the caller has to act on it at
    /// once.
    /// </summary>
    public static bool Pump(IInputSink input)
    {
        SDL_Event e;
        var open = true;
        while (SDL_PollEvent(&e))
        {
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    // Polling goes on after this: with a close followed by a key release in the
                    // queue, the release still reaches the sink before false is returned.
                    open = false;
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                    input.PointerMoved(e.motion.x, e.motion.y);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                    // Button gives null for extra buttons, such as the side ones, and the pattern
                    // then skips the call.
                    if (Button(e.button.button) is { } button)
                        input.PointerButton(button, e.button.down, e.button.x, e.button.y);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                    input.Wheel(e.wheel.x, e.wheel.y);
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN:
                case SDL_EventType.SDL_EVENT_KEY_UP:
                    // Presses, releases and auto-repeats share this path; the down and repeat
                    // flags let the sink tell them apart.
                    var key = Map(e.key.key);
                    if (key != Key.None)
                        input.KeyChanged(key, e.key.down, e.key.repeat);
                    break;
                case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                    // The text pointer belongs to SDL and lasts only briefly, so it is copied into
                    // a string before the sink sees it.
                    input.TextEntered(Utf8(e.text.text));
                    break;
                case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                    input.TextComposing(Utf8(e.edit.text), e.edit.start);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                    input.FocusChanged(true);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                    input.FocusChanged(false);
                    break;
            }
        }
        return open;
    }

    /// <summary>
    /// A null pointer becomes an empty string, so the sink never receives null.
    /// </summary>
    private static string Utf8(byte* text) =>
        text == null
            ? ""
            : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)text) ?? "";

    private static PointerButton? Button(byte button) =>
        button switch
        {
            1 => PointerButton.Left,
            2 => PointerButton.Middle,
            3 => PointerButton.Right,
            _ => null,
        };

    /// <summary>
    /// Works on key codes, which follow the keyboard layout, not on physical positions. The three
    /// ranges add an offset to the first key, so Key must keep A to Z, Digit0 to Digit9 and F1 to
    /// F12 in unbroken order: SDLK_C lies 2 after SDLK_A and gives Key.A + 2. Keys not listed
    /// become Key.None, which Pump drops.
    /// </summary>
    internal static Key Map(SDL_Keycode code) =>
        code switch
        {
            >= SDL_Keycode.SDLK_A and <= SDL_Keycode.SDLK_Z => Key.A
                + (int)(code - SDL_Keycode.SDLK_A),
            >= SDL_Keycode.SDLK_0 and <= SDL_Keycode.SDLK_9 => Key.Digit0
                + (int)(code - SDL_Keycode.SDLK_0),
            >= SDL_Keycode.SDLK_F1 and <= SDL_Keycode.SDLK_F12 => Key.F1
                + (int)(code - SDL_Keycode.SDLK_F1),
            SDL_Keycode.SDLK_ESCAPE or SDL_Keycode.SDLK_AC_BACK => Key.Escape,
            SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
            SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
            SDL_Keycode.SDLK_DELETE => Key.Delete,
            SDL_Keycode.SDLK_TAB => Key.Tab,
            SDL_Keycode.SDLK_SPACE => Key.Space,
            SDL_Keycode.SDLK_LEFT => Key.Left,
            SDL_Keycode.SDLK_RIGHT => Key.Right,
            SDL_Keycode.SDLK_UP => Key.Up,
            SDL_Keycode.SDLK_DOWN => Key.Down,
            SDL_Keycode.SDLK_HOME => Key.Home,
            SDL_Keycode.SDLK_END => Key.End,
            SDL_Keycode.SDLK_LSHIFT => Key.LeftShift,
            SDL_Keycode.SDLK_RSHIFT => Key.RightShift,
            SDL_Keycode.SDLK_LCTRL => Key.LeftControl,
            SDL_Keycode.SDLK_RCTRL => Key.RightControl,
            SDL_Keycode.SDLK_LALT => Key.LeftAlt,
            SDL_Keycode.SDLK_RALT => Key.RightAlt,
            _ => Key.None,
        };
}
