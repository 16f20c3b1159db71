/*
 * Stages sample views of the guide pages, one method for each gallery entry. The match entries
 * share InMatch, which lays out a deck and the stick page, fills a step from the guide tables and
 * opens GuidePanel under a temporary role with sound muted. The two portrait entries build their
 * own surroundings first. All of them open the page through Pages, which clears earlier pages,
 * registers the templates and attaches new pages to the stage while the page opens.
 */
using Brimlet;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Graphics;
using Marrowfen.Rules;

namespace Marrowfen;

/// <summary>The guide pages as a player meets them, over the pages they explain.</summary>
public static class GuideGallery
{
    [Gallery("GuidePanel", TextsOnShow = true)]
    public static void CrewWalking(GalleryStage stage) => InMatch(stage, Role.Crewmate, 1502);

    [Gallery("GuidePanel_Imposter", TextsOnShow = true)]
    public static void ImposterIntro(GalleryStage stage) => InMatch(stage, Role.Imposter, 1601);

    [Gallery("GuidePanel_Kill", TextsOnShow = true)]
    public static void ImposterKill(GalleryStage stage) => InMatch(stage, Role.Imposter, 1603);

    /// <summary>A step that waits for a tap on its target: the dark panes leave only the Use button open.</summary>
    [Gallery("GuidePanel_Hole", TextsOnShow = true)]
    public static void TargetHole(GalleryStage stage) =>
        InMatch(
            stage,
            Role.Crewmate,
            601,
            row =>
            {
                // Changed before InMatch fills the step data, so the page sees the row as a
                // tap-on-target step.
                row.actionType = StepActionType.ClickTarget;
                return row;
            }
        );

    [Gallery("CommonGuidePanel", Portrait = true, TextsOnShow = true)]
    public static void EnterGame(GalleryStage stage)
    {
        HomePagePanel.Sample(stage);
        Pages(stage, () => GuideManager.ShowEnterGameGuide(stage.Root));
    }

    [Gallery("AvatarGuidePanel", Portrait = true)]
    public static void AvatarInvite(GalleryStage stage)
    {
        Avatar.AvatarGallery.UseWardrobe(stage.Host, Sex.Girl);
        // Away from the canvas, as the home scene's stage is.
        var place = Avatar.AvatarStage.StagePosition;
        // AvatarGuidePanel looks the camera up by this name in Awake, so the node must exist
        // before the page is shown; without it the page draws no avatar.
        var camera = new Node(AvatarGuidePanel.AvatarCameraName)
        {
            Position = place + new System.Numerics.Vector3(0, 1.02f, -4.6f),
        };
        var view = camera.Add<Camera>();
        // Every layer except the UI one: for a layer number of 5, just the bit worth 32 would be
        // cleared.
        view.CullingMask = ~(1u << UIRoot.UILayer);
        view.BackgroundColor = new Color(0.07f, 0.09f, 0.16f);
        view.FieldOfView = 27;
        var render = new Node("GalleryAvatar").Add<Avatar.HomeAvatarRender>();
        render.Stage = place;
        render.StartAvatar(false);
        Pages(stage, () => UIPage.ShowPage<AvatarGuidePanel>());
        stage.SettleSeconds = 1.2f;
    }

    private static void InMatch(
        GalleryStage stage,
        Role role,
        int stepId,
        Func<GuideStepConfig, GuideStepConfig>? change = null
    )
    {
        // Keeps an asset source the host already has.
        stage.Host.Assets ??= new FolderAssetSource(
            Path.Combine(AppContext.BaseDirectory, "content")
        );
        PageSurface.Relayout(Kit.Into(stage.Root, Kit.Screen("Deck", wall: true)));
        var hud = Kit.Into(stage.Root, JoyStickPanel.Layout());
        PageSurface.Relayout(hud);
        var rows = GuideTables.Load(DataFiles.DefaultFolder)!;
        // Matches the row's id, not its step number, and throws if no row has it.
        var row = rows.guideStepConfigs.First(r => r.id == stepId);
        if (change is not null)
            row = change(row);
        var step = new GuideData();
        step.Fill(row, row.stepId);
        // Both are static and shared with whatever runs next, so they are saved here and put back
        // even if opening the page throws.
        var world = BaseGuideCondition.World;
        var sound = GuideSound.Player;
        // Replaces the role alone; the copy keeps the other world queries. The role holds just
        // while the page opens, so later reads see the restored world.
        BaseGuideCondition.World = world with { OwnRole = () => role };
        GuideSound.Player = (_, _, _) => { };
        try
        {
            Pages(stage, () => UIPage.ShowPage<GuidePanel>(step));
        }
        finally
        {
            BaseGuideCondition.World = world;
            GuideSound.Player = sound;
        }
        // Long enough for the tip to type itself out whole.
        stage.SettleSeconds = 3.5f;
    }

    private static void Pages(GalleryStage stage, Action open)
    {
        UIPage.ClearAllPage();
        GuideModule.Register(stage.Host.Templates);
        // Set for the duration of the call and then cleared to null, so pages opened afterwards do
        // not attach to this stage.
        UIPage.AttachOverride = stage.Root;
        try
        {
            open();
        }
        finally
        {
            UIPage.AttachOverride = null;
        }
    }
}
