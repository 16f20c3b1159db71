using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class TasksPanel
{
    public const float RowWidth = 600;
    public const float RowHeight = 52;

    /// <summary>Room kept above and below a row's text when it takes two lines.</summary>
    public const float RowTextMargin = 8;

    // The row plate's rounded corners, in canvas units.
    private const float RowPlateEdge = 18;

    private static readonly Dictionary<string, string> Captions = new()
    {
        ["taskCrewTitleTxt"] = "13001",
        ["fakeTaskTitleTxt"] = "13002",
        ["taskImpTitleTxt"] = "13003",
        ["taskDeadTitleTxt"] = "13004",
    };

    /// <summary>
    /// A card at the top-left: the title plate, the crew's segmented bar with its count, and the rows below,
    /// which scroll when a room deals more tasks than the card holds. The root lets touches through, so the
    /// joystick and the map stay usable under the list.
    /// </summary>
    internal static Node Layout()
    {
        var root = Kit.Piece(nameof(TasksPanel), 0, 0).Stretch();
        var card = Kit.Into(root, Kit.Panel("taskCard", 664, 470))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(24, -24);
        Title(card, "taskCrewTitle", "list/title_crew");
        Title(card, "taskImpTitle", "list/title_imposter");
        Title(card, "fakeTaskTitle", "list/title_fake").At(0, 150);
        Title(card, "taskDeadTitle", "list/title_dead");
        var bar = Kit.Into(card, Kit.Piece("taskProgressContent", BarWidth, 24))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(20, -92);
        var bars = bar.Add<HorizontalLayout>();
        bars.Spacing = SegmentSpacing;
        bars.ChildAlignment = Alignment.MiddleLeft;
        var segment = Kit.Into(
            bar,
            TaskArt.Picture("taskProgressItem", "list/segment_bg", SegmentWidth, 22)
        );
        Kit.Into(
                segment,
                TaskArt.Picture("taskProgressMask", "list/segment_fill", SegmentWidth, 22)
            )
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(0, 0);
        Kit.Into(
                card,
                Kit.Label(
                    "taskTotalProgressTxt",
                    "",
                    "small",
                    align: TextAnchor.MiddleRight,
                    width: 260
                )
            )
            .Anchor(1, 1, 1, 1)
            .Pivot(1, 1)
            .At(-20, -20);
        var row = Kit.Piece("taskInfoItem", RowWidth, RowHeight);
        var scroll = Kit.Into(card, Kit.ScrollList("taskListScroll", 624, 340, [row], 6))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(20, -124);
        var list = scroll.FindDescendant("Content")!;
        list.Name = "taskListContent";
        var rows = list.Add<VerticalLayout>();
        rows.Spacing = 6;
        list.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        var bg = Kit.Into(
                row,
                TaskArt.Picture("taskProgressBg", "list/normal_task_bg", RowWidth, RowHeight)
            )
            .Stretch();
        var plate = bg.Get<Image>()!;
        plate.Sprite = RowPlate();
        plate.Kind = ImageKind.Sliced;
        Kit.Into(bg, TaskArt.Picture("taskBar", "list/icon_unfinished_task", 36, 36))
            .Anchor(0, 0.5f, 0, 0.5f)
            .At(30, 0);
        Kit.Into(
                bg,
                Kit.Label("taskProgressTxt", "", "small", align: TextAnchor.MiddleLeft, width: 530)
            )
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(66, 0);
        Kit.Into(bg, TaskArt.Picture("taskCheck", "list/icon_finished_task", 28, 28))
            .Anchor(1, 0.5f, 1, 0.5f)
            .At(-24, 0)
            .SetActive(false);
        return GameLayout.Adopt(root, Captions);
    }

    /// <summary>The plate of an open task's row.</summary>
    internal static Sprite? RowPlate() => Sliced(TaskArt.Sprite("list/normal_task_bg"));

    // A row of two lines stretches its plate; the rounded ends keep their shape.
    private static Sprite? Sliced(Sprite? sprite) =>
        sprite is null
            ? null
            : new Sprite(
                sprite.Texture,
                sprite.PixelRect,
                SpriteBorder.All(RowPlateEdge * sprite.PixelsPerUnit),
                sprite.PixelsPerUnit,
                sprite.Name
            );

    private static Node Title(Node card, string name, string picture)
    {
        // The picture is drawn wide enough for the longest title, the imposter's, in every language, clear of
        // the icon at its left; the page gives the plate the picture's own size when it binds it.
        var plate = Kit.Into(card, TaskArt.Picture(name, picture, 0, 0))
            .Anchor(0, 1, 0, 1)
            .Pivot(0, 1)
            .At(16, -24);
        plate.Get<Image>()!.PreserveAspect = true;
        Kit.Into(plate, Kit.Label(name + "Txt", "", "label", width: 290))
            .Anchor(0, 0.5f, 0, 0.5f)
            .Pivot(0, 0.5f)
            .At(56, 0);
        return plate;
    }
}

public sealed partial class UrgentTaskToastPanel
{
    /// <summary>A red alarm edge round the screen that lets every touch through.</summary>
    internal static Node Layout()
    {
        var root = Kit.Piece(nameof(UrgentTaskToastPanel), 0, 0).Stretch();
        Kit.Into(root, TaskArt.Picture("urgentEdge", "list/urgent_edge", 0, 0)).Stretch();
        return GameLayout.Adopt(root);
    }
}
