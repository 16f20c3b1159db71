using System.Globalization;
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>The camera console: four live views in a 2 × 2 grid, each seen player marked by a numbered icon.</summary>
public sealed partial class MonitoringPanel : UIPage
{
    public const int ViewWidth = 482;
    public const int ViewHeight = 308;
    public const float _targetW = 2174;
    public const float _targetH = 950;

    private Node? tvContent;
    private Node? noiseContent;
    private Node? errorImg;
    private Node? monitoringBg;
    private readonly RawImage?[] rawImage_tv = new RawImage?[4];
    private readonly RenderTexture?[] renderTextures = new RenderTexture?[4];
    private MyButton? btnClose;
    private MonitoringData? _data;
    private Node? headHUDItem;
    public readonly Dictionary<int, Node> headHUDItems = [];
    private UIRect? mask;

    /// <summary>A player's colour on labels and icons.</summary>
    public static Func<int, Color> PlayerColour { get; set; } =
        Seam.Unjoined<Func<int, Color>>(nameof(MonitoringPanel), _ => Color.White);

    /// <summary>The ink a player's number reads best in on that colour.</summary>
    public static Func<int, Color> PlayerInk { get; set; } =
        Seam.Unjoined<Func<int, Color>>(nameof(MonitoringPanel), _ => Color.Black);

    public MonitoringPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) =>
        uiPath = UIPath.MonitoringPanel;

    public override void Awake(Node go)
    {
        tvContent = Find("tvContent");
        noiseContent = Find("noiseContent");
        errorImg = Find("errorImg");
        monitoringBg = Find("monitoringBg");
        btnClose = Find<MyButton>("btnClose");
        headHUDItem = Find("headHUDItem");
        mask = Find<UIRect>("mask");
        headHUDItem?.SetActive(false);
        var cameras = MonitoringCtrl.Instance?.Cameras ?? [];
        for (var i = 0; i < 4; i++)
        {
            rawImage_tv[i] = Find<RawImage>("tv_" + i);
            renderTextures[i] = new RenderTexture(ViewWidth, ViewHeight) { Name = "tv_" + i };
            if (i < cameras.Count)
                cameras[i].Target = renderTextures[i];
            if (rawImage_tv[i] is { } image)
                image.Texture = renderTextures[i];
        }
    }

    public override void InitEventListener() =>
        btnClose?.AddClick(() =>
        {
            Hide();
            EventManager.Invoke(GameEvent.HideMonitoringPanel);
        });

    public override void Start() => FitFrame();

    // On every showing too: the window may have changed shape since the console was last open.
    private void FitFrame()
    {
        if (
            monitoringBg?.Get<UIRect>() is not { } frame
            || UIRoot.Instance.canvas is not { } canvas
        )
            return;
        frame.SizeDelta = FrameSize(canvas.ScreenSize / canvas.ScaleFactor);
    }

    /// <summary>
    /// The console's frame at its aspect of 2174 : 950, as large as the canvas holds: filling the canvas's
    /// width or height alone would push the frame, and its close button, past the screen's edge.
    /// </summary>
    public static Vector2 FrameSize(Vector2 canvas)
    {
        var width = Math.Min(canvas.X, canvas.Y * _targetW / _targetH);
        return new(width, width * _targetH / _targetW);
    }

    public override void Refresh()
    {
        _data = data as MonitoringData;
        FitFrame();
        if (!MapGuide.IsGuiding())
            EventManager.Invoke(GameEvent.OnTriggerGuide, 7);
        var noSignal = _data?.isNoSignal ?? false;
        tvContent?.SetActive(!noSignal);
        noiseContent?.SetActive(noSignal);
        errorImg?.SetActive(noSignal);
    }

    public void RefreshTVScreen(bool can)
    {
        tvContent?.SetActive(can);
        noiseContent?.SetActive(!can);
        errorImg?.SetActive(!can);
        foreach (var icon in headHUDItems.Values)
            icon.SetActive(can);
    }

    /// <summary>Puts player n's icon at a grid position: (−1..1, −1..1) across the four views.</summary>
    public void SetHUDItem(int playerNum, Vector2 grid)
    {
        if (headHUDItem is null)
            return;
        if (!headHUDItems.TryGetValue(playerNum, out var icon))
        {
            icon = Node.Clone(headHUDItem, headHUDItem.Parent, markAsClone: false);
            icon.LocalScale = Vector3.One;
            if (icon.FindChild("Image/playerNumImg") is { } tint && tint.Get<Image>() is { } image)
                image.Color = PlayerColour(playerNum);
            if (icon.FindDescendant("Txt_Num")?.Get<MyText>() is { } text)
            {
                text.text = playerNum.ToString(CultureInfo.InvariantCulture);
                if (text.Node.Get<Label>() is { } label)
                    label.Color = PlayerInk(playerNum);
            }
            headHUDItems[playerNum] = icon;
        }
        icon.SetActive(true);
        var size = mask is not null
            ? new Vector2(mask.Rect.Width, mask.Rect.Height)
            : new Vector2(ViewWidth * 2, ViewHeight * 2);
        var at = new Vector2(grid.X * size.X / 2, grid.Y * size.Y / 2 + 35);
        var inside = KeepInView(at, grid);
        icon.LocalPosition = new(inside.X, inside.Y, 0);
    }

    /// <summary>
    /// Keeps an icon wholly on the view it marks: someone at a view's top edge would otherwise have their
    /// icon cut by the mask, and someone at the middle line theirs drawn over the neighbouring view.
    /// </summary>
    public static Vector2 KeepInView(Vector2 at, Vector2 grid)
    {
        var left = grid.X < 0 ? -(ViewWidth + ViewGap / 2) : ViewGap / 2;
        var bottom = grid.Y < 0 ? -(ViewHeight + ViewGap / 2) : ViewGap / 2;
        const float half = IconSize / 2;
        return new Vector2(
            Math.Clamp(at.X, left + half, left + ViewWidth - half),
            Math.Clamp(at.Y, bottom + half - IconLift, bottom + ViewHeight - half - IconLift)
        );
    }

    public void HideHUDItem(int playerNum)
    {
        if (headHUDItems.TryGetValue(playerNum, out var icon))
            icon.SetActive(false);
    }

    public override void UIOnDestroy()
    {
        var cameras = MonitoringCtrl.Instance?.Cameras ?? [];
        for (var i = 0; i < 4; i++)
        {
            if (i < cameras.Count && EngineObject.Exists(cameras[i]))
                cameras[i].Target = null;
            renderTextures[i]?.Dispose();
            renderTextures[i] = null;
        }
        base.UIOnDestroy();
    }
}
