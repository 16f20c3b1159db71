/*
 * Checks that mouse and keyboard input reach the sampler and change what it draws. The single test
 * follows the pixel at the panel's centre through three colours taken from SamplerScene, and waits
 * for each before it sends the next input.
 */
using Marrowfen.Desktop.Sampler;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.EndToEnd;

/// <summary>Starts the sampler on its own virtual display, clicks and types into its window, and reads its pixels.</summary>
public sealed class SamplerWindowTests : IDisposable
{
    /// <summary>
    /// The numbers Free remembers as taken cover one process only; the offset lets test processes
    /// running at once usually start their search apart, so process 4242 begins at 642.
    /// </summary>
    private readonly VirtualDisplay _x = VirtualDisplay.Free(600 + Environment.ProcessId % 100);

    [Fact]
    public void A_click_turns_the_panel_green_and_a_key_turns_it_blue()
    {
        _x.Start(typeof(SamplerScene).Assembly.Location, "--sampler");
        var window = _x.Window("Marrowfen sampler");
        var (width, height) = _x.WindowSize(window);
        var panel = SamplerScene.PanelPixels(width, height);
        int x = (int)(panel.X + panel.Width / 2),
            y = (int)(panel.Y + panel.Height / 2);

        // Input sent before the first frame could be lost, so the idle colour is awaited first.
        _x.WaitUntil(
            () => Near(_x.Screen.Pixel(window, x, y), SamplerScene.Idle),
            "the panel drawn in its idle colour"
        );

        _x.Xdotool($"mousemove --window {window} {x} {y} click 1");
        _x.WaitUntil(
            () => Near(_x.Screen.Pixel(window, x, y), SamplerScene.Clicked),
            "the click to turn the panel green"
        );

        _x.Xdotool($"key --window {window} k");
        _x.WaitUntil(
            () => Near(_x.Screen.Pixel(window, x, y), SamplerScene.Keyed),
            "the key to turn the panel blue"
        );
    }

    private static bool Near(Rgba32 pixel, Color expected) => VirtualDisplay.Near(pixel, expected);

    public void Dispose() => _x.Dispose();
}
