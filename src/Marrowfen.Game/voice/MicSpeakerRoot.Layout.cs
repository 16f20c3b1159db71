using Marrowfen.Engine;

namespace Marrowfen;

public static class MicSpeakerLayout
{
    public const float Width = 96 * 2 + 20;
    public const float Height = 104;

    /// <summary>
    /// The microphone and speaker buttons side by side. Each is a small round button showing its crossed-out
    /// glyph, with the lit "on" icon ("img") laid over it while the wish is on.
    /// </summary>
    public static Node Layout()
    {
        var root = Kit.Piece(nameof(MicSpeakerRoot), Width, Height);
        Kit.Into(root, Switch("micBtn", "mic")).Anchor(0, 0.5f, 0, 0.5f).Pivot(0, 0.5f).At(0, 0);
        Kit.Into(root, Switch("speakerBtn", "speaker"))
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(1, 0.5f)
            .At(0, 0);
        // Adopted here, so the switch finds click buttons whenever it starts.
        GameLayout.Adopt(root);
        root.Add<MicSpeakerRoot>();
        return root;
    }

    private static Node Switch(string name, string icon)
    {
        var button = Kit.IconButton(name, icon + "_off", Tone.Neutral);
        if (button.FindChild("Icon")?.Get<Engine.UI.Widgets.Image>() is { } off)
            off.Color = Theme.Current.Colour("Coral");
        Kit.Into(button, Kit.Icon(icon + "_on", "Lagoon", 52, "img")).At(0, 4);
        return button;
    }
}
