using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>A player's number and name under their avatar on the reveal and the game-over screen.</summary>
public sealed class PlayerNickNameItem : CellBase
{
    private MyText? playerNickNameTxt;
    private Image? playerNumImg;

    public MyText? NameText => playerNickNameTxt;

    public void Refresh(PlayerInfoData? data, Role role, bool isGameOverPanel)
    {
        playerNickNameTxt ??= Find<MyText>("playerNickNameTxt");
        playerNumImg ??= Find<Image>("playerNumImg");
        playerNumImg?.Node.SetActive(false);
        if (playerNickNameTxt is not null)
            playerNickNameTxt.text = "";
        if (data is null || playerNickNameTxt is null)
            return;
        var myRole = RoomMgr.Instance.GetPlayerRole(GameStateManager.Instance.GetPlayerNum());
        var red = role == Role.Imposter && (isGameOverPanel || myRole == Role.Imposter);
        playerNickNameTxt.label.Color = red ? GameColors.LineupName_Red : Color.White;
        Emoji.EmojiInputer.Instance.SetTextThatHasEmoji(playerNickNameTxt, data.nickName, -1);
        MeetingArt.SetSprite(playerNumImg, MeetingArt.Number(data.playerNum));
        playerNumImg?.Node.SetActive(true);
    }
}

/// <summary>
/// The shared work of the reveal and the game-over screen: the slot maps, the background fit, the full-screen
/// brightness fade and standing a posed avatar on the floor behind a label slot.
/// </summary>
internal static class Lineup
{
    public const float TargetW = 2048;
    public const float TargetH = 946;
    public const float TargetFOV = 35;

    public static Dictionary<int, UIRect> Slots(UIRect? container)
    {
        var slots = new Dictionary<int, UIRect>();
        if (container is null)
            return slots;
        var children = container.Node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Get<UIRect>() is { } rect)
                slots[i] = rect;
        return slots;
    }

    /// <summary>Where the label row stands above the bottom edge at the design aspect.</summary>
    public const float SlotsBottom = 60;

    /// <summary>The labels' whole span: the outer slots' centres plus a label's width.</summary>
    public const float SlotsSpan = 1800 + 220;

    private const float EdgeMargin = 48;

    /// <summary>
    /// Fits the label rows to the canvas. On a screen taller than the design the floor reaches nearer the camera, so
    /// the rows stand a quarter of the extra height higher and the avatars behind them further back, keeping all ten the
    /// share of the width they have at the design aspect; the rows also shrink to keep the outer labels off the edges.
    /// </summary>
    public static void FitSlots(params UIRect?[] groups)
    {
        if (Canvas() is { } canvas)
            FitSlots(canvas.Size, groups);
    }

    public static void FitSlots(Vector2 canvas, params UIRect?[] groups)
    {
        var extra = MathF.Max(0, canvas.Y - canvas.X * TargetH / TargetW);
        var scale = MathF.Min(1, (canvas.X - 2 * EdgeMargin) / SlotsSpan);
        foreach (var group in groups)
        {
            if (group is null)
                continue;
            group.AnchoredPosition = new Vector2(0, SlotsBottom + extra / 4);
            group.Node.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    /// <summary>The canvas the pages stand on: the UI root's, or the first in the scene (the gallery's stage).</summary>
    public static Canvas? Canvas() =>
        UIRoot.Existing?.canvas ?? EngineHost.CurrentOrNull?.Scenes.FindComponent<Canvas>();

    public static BrightnessSaturationAndContrast? Brightness() =>
        UIRoot.Existing?.uiCamera.Get<BrightnessSaturationAndContrast>();

    public static void SetBrightness(float value)
    {
        if (Brightness() is { } effect)
            effect.brightness = value;
    }

    /// <summary>Fits both backgrounds to the canvas at the design aspect.</summary>
    public static void BgSelfAdaptive(params UIRect?[] backgrounds)
    {
        if (Canvas() is not { } canvas)
            return;
        var screen = canvas.Host.UI.ScreenSize;
        var reference = canvas.ReferenceResolution;
        var size =
            canvas.MatchWidthOrHeight != 0
                ? new Vector2(
                    reference.Y / screen.Y * screen.X,
                    reference.Y / screen.Y * screen.X * TargetH / TargetW
                )
                : new Vector2(
                    reference.X / screen.X * screen.Y * TargetW / TargetH,
                    reference.X / screen.X * screen.Y
                );
        foreach (var background in backgrounds)
            if (background is not null)
                background.SizeDelta = size;
    }

    /// <summary>A texture of the UI root's size as the camera's target, shown full size in the image.</summary>
    public static RenderTexture? Film(Camera? camera, RawImage? image)
    {
        if (Canvas() is not { } canvas || camera is null)
            return null;
        var size = canvas.Size;
        var texture = new RenderTexture(
            Math.Max(1, (int)size.X),
            Math.Max(1, (int)size.Y),
            depth: true
        );
        camera.Target = texture;
        if (image is not null)
        {
            image.Texture = texture;
            image.Node.Get<UIRect>()!.SizeDelta = new Vector2((int)size.X, (int)size.Y);
            image.Node.SetActive(true);
        }
        return texture;
    }

    /// <summary>Casts from the camera through the slot onto the floor and stands the record's pose there.</summary>
    public static IPoseAvatar? CreatePlayerPoseGo(
        Camera? camera,
        UIRect slot,
        PlayerInfoData record,
        int role,
        int index,
        PoseType type,
        float raise,
        float stagger,
        string? layer
    )
    {
        if (camera is null || Canvas() is not { } canvas)
            return null;
        var local = slot.Node.Position - canvas.Node.Position;
        var screen = new Vector2(local.X + canvas.Size.X / 2, local.Y + canvas.Size.Y / 2);
        var ray = camera.ScreenPointToRay(screen);
        var hit = camera.Host.Physics.Raycast(
            ray.Origin,
            ray.Direction,
            100,
            MeetingLayers.Mask("Wall"),
            hitTriggers: false
        );
        if (hit is not { } found)
            return null;
        var pose = MeetingPoses.CreatePose(record);
        if (pose is null)
            return null;
        pose.Node.SetParent(null, keepWorldPosition: false);
        pose.Node.Rotation = Rotations.FromEuler(new Vector3(0, 180, 0));
        pose.SetSkin(0, record.playerNum, record.sex, record.playerSkinData);
        pose.SetPose(record.sex, role, index, type);
        if (layer is not null)
            MeetingPoses.SetLayer(pose.Node, MeetingLayers.Of(layer));
        var at = found.Point + new Vector3(0, raise, 0);
        if (index is 2 or 3 or 6 or 7 or 10)
            at += Vector3.Normalize(at - camera.Node.Position) * stagger;
        pose.Node.Position = at;
        pose.isSelf = record.isSelf;
        return pose;
    }
}
