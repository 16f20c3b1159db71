using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class MiniMapPanel
{
    private const float MeetingButtonWidth = 220;

    // The settings button sits beside the minimap from the top-right corner, and in meetings from the
    // bottom-right corner, left of the microphone and speaker switches and level with them.
    private static readonly System.Numerics.Vector2 OptionAt = new(-390, -56);
    private static readonly System.Numerics.Vector2 OptionInMeetingAt = new(
        -DiscussPanel.VoiceInset.X - MicSpeakerLayout.Width - 20,
        DiscussPanel.VoiceInset.Y
    );

    /// <summary>The round minimap in the top-right corner with the status strip above it.</summary>
    internal static Node Layout()
    {
        var root = MapLayouts.Open(nameof(MiniMapPanel));
        var corner = Kit.Into(root, Kit.Piece("corner", 330, 420))
            .Anchor(1, 1, 1, 1)
            .Pivot(1, 1)
            .At(-24, -16);

        var strip = Kit.Into(corner, Kit.Piece("rightTopContent", 330, 56))
            .Anchor(0.5f, 1, 0.5f, 1)
            .Pivot(0.5f, 1);
        MapLayouts.Box(strip, new Color(0.05f, 0.08f, 0.14f, 0.72f));
        Kit.Into(strip, Kit.Label("curTimeTxt", "00:00", width: 110))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(12, 0);
        Kit.Into(strip, Kit.Label("serverDelay", "", font: "small", width: 90))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(120, 0);
        var wifi = Kit.Into(strip, Kit.Piece("wifiImg", 34, 34))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(214, 0);
        wifi.Add<Image>().PreserveAspect = true;
        // No picture until the first batch of round trips has been averaged.
        wifi.SetActive(false);
        var battery = Kit.Into(strip, Kit.Piece("battery", 56, 26))
            .Anchor(1, 0.5f, 1, 0.5f)
            .Pivot(1, 0.5f)
            .At(-14, 0);
        MapLayouts.Box(battery, Theme.Current.Colour("Mist"));
        var gauge = Kit.Into(battery, Kit.Piece("powerProgressImg", 0, 0)).Stretch(4, 4, 4, 4);
        var fill = MapLayouts.Box(gauge, Theme.Current.Colour("Lagoon"));
        fill.Kind = ImageKind.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1;
        Kit.Into(strip, Kit.Label("fps", "", font: "small", width: 80))
            .Anchor(0, 0, 0, 0)
            .Pivot(0, 1)
            .At(12, -4);

        var content = Kit.Into(corner, Kit.Piece("miniMapContent", 320, 320))
            .Anchor(0.5f, 1, 0.5f, 1)
            .Pivot(0.5f, 1)
            .At(0, -66);
        MapLayouts.Box(content, Theme.Current.Colour("BrassBottom"));
        var mask = Kit.Into(content, Kit.Piece("mask", 0, 0)).Stretch(8, 8, 8, 8);
        MapLayouts.Box(mask, Color.White, hits: true);
        mask.Add<UIMask>().ShowGraphic = false;
        mask.Add<Button>();
        MapLayouts.Picture(mask, "miniMapRawImg", 304, 304).Node.Stretch();
        var me = Kit.Into(mask, Kit.Piece("centre", 10, 10));
        MapLayouts.Box(me, Theme.Current.Colour("Ivory"));

        // In meetings the plates fill both sides of the screen and the speaker's plate the top band, so the
        // buttons go to the free band at its foot: the map and album buttons side by side at the left, clear of
        // the skip results in the middle, and the settings button beside the microphone and speaker switches.
        var buttons = Kit.Into(
                root,
                Kit.Across(
                    "meetingButtons",
                    [
                        MapLayouts.Button(
                            "mainMapBtn",
                            Tone.Crew,
                            "mainMapTxt",
                            MeetingButtonWidth
                        ),
                        MapLayouts.Button(
                            "recordBtn",
                            Tone.Neutral,
                            "recordTxt",
                            MeetingButtonWidth
                        ),
                    ],
                    spacing: 16
                )
            )
            .Anchor(0, 0, 0, 0)
            .Pivot(0, 0)
            .At(40, 24);
        buttons.SetActive(true);
        Kit.Into(root, Kit.IconButton("optionBtn", "settings"))
            .Anchor(1, 1, 1, 1)
            .At(OptionAt.X, OptionAt.Y);

        var flash = Kit.Into(root, Kit.Piece("recordEffect", 0, 0)).Stretch();
        MapLayouts.Box(flash, new Color(1, 1, 1, 0));
        flash.SetActive(false);

        return GameLayout.Adopt(
            root,
            new Dictionary<string, string>
            {
                ["mainMapTxt"] = MapLayouts.MainMapCaption,
                ["recordTxt"] = MapLayouts.AlbumCaption,
            }
        );
    }
}
