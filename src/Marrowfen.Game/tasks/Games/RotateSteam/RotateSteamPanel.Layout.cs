/*
 * Builds the node tree of the steam valve page and a posed gallery sample of it. OnAwake looks its
 * parts up by the node names given here, so a name changed on one side only leaves that field
 * null. The steam, the wheel's shadow and the wheel hang under the pipe, and their offsets are
 * relative to it.
 */
using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class RotateSteamPanel
{
    private const string Art = "steam";

    /// <summary>A tall boiler pipe with a red valve wheel on its flange; steam bursts from the vent when it opens.</summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(RotateSteamPanel),
            TaskMiniGameType.RotateSteam,
            1200,
            860
        );
        // The size, about 449 by 757, keeps the 560.8 to 946 shape; Start replaces it through
        // PipeImgSelfAdaptive once a UIRoot exists.
        var pipe = DeviceArt.Picture(
            board,
            "pipeImg",
            Art,
            "pipe",
            560.8f * 0.8f,
            946 * 0.8f,
            -200,
            0
        );
        pipe.Touchable();
        DeviceArt.Picture(pipe, "EF_pipeImg", Art, "steam", 420, 300, 120, 250);
        DeviceArt.Picture(pipe, "valveShadowImg", Art, "wheel_shadow", 340, 340, -6, -66);
        DeviceArt.Picture(pipe, "valveImg", Art, "wheel", 340, 340, 0, -60);
        DeviceArt.Picture(board, "turnTipImg", "valve", "turn_cw", 200, 200, 280, 120);
        // The hint is long in every language, so it wraps within the board's right half.
        var tip = DeviceArt.Caption(board, "tipTxt", "13615", 480, 270, -60, "label", "Ivory");
        tip.Get<Engine.UI.Widgets.Label>()!.HorizontalOverflow = Engine
            .Text
            .HorizontalOverflow
            .Wrap;
        tip.R().SizeDelta = new(480, 120);
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(RotateSteamPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<RotateSteamPanel>(
            stage,
            new RotateSteamData { gameType = TaskMiniGameType.RotateSteam, rotateTurns = 2 },
            page =>
            {
                // About 137 degrees clockwise. The sample turns just the two pictures and bypasses
                // Step, so it has to show the steam itself.
                var turn = System.Numerics.Quaternion.CreateFromAxisAngle(
                    System.Numerics.Vector3.UnitZ,
                    -2.4f
                );
                page.valveImg!.LocalRotation = turn;
                page.valveShadowImg!.LocalRotation = turn;
                page.EF_pipeImg.Show(true);
            }
        );
}
