/*
 * Shows a ladder of levels from the configuration and lets the player claim the rewards of those
 * reached. Awake makes one RoadItemInfo and one cell per configured level and links the two. Each
 * time the page is shown, Active asks the server for progress and Apply writes it into the infos;
 * setting State redraws the cell, so exp and nextExp have to be in place before it. A tap on a
 * reached cell goes through its info to the panel's Claim, which asks for progress again on
 * success, so claimed levels change state only through Apply.
 */
using System.Globalization;
using Brimlet.UI;
using Game.NetWork.Logic.Api;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI.Widgets;
using NativeBind.Statics;
using Store;
using UnityCallNative;

namespace Brimlet;

public enum RoadItemInfoType
{
    /// <summary>
    /// The value a new info starts with, so cells show locks until the first reply is applied.
    /// </summary>
    Lock = 0,
    UnLock = 1,
    Received = 2,
}

/// <summary>One level of the road as the page shows it; setting its state redraws its cell.</summary>
public sealed class RoadItemInfo(int index, int totalCount, ConfigEntity.Level_listItem level)
{
    private RoadItemInfoType state;

    /// <summary>
    /// Experience gathered above this level's own threshold, not the player's total; Apply sets it
    /// to 0 while the level is locked.
    /// </summary>
    public int exp { get; set; }
    /// <summary>
    /// The span to the next level, not an absolute threshold: with levels at 100 and 300 the first
    /// one holds 200.
    /// </summary>
    public int nextExp { get; set; }
    public int Index { get; } = index;
    public int TotalCount { get; } = totalCount;
    /// <summary>
    /// Set by the cell in OnRefresh; until then a change of State is stored without any drawing.
    /// </summary>
    public RoadToGrowthItem? Item { get; set; }
    public RoadToGrowthPanel? panel { get; set; }
    public ConfigEntity.Level_listItem level_ListItem { get; } = level;

    public RoadItemInfoType State
    {
        get => state;
        set
        {
            state = value;
            // Redraws even when the state stays the same, because exp and nextExp may have changed
            // and the bar depends on them.
            Item?.DrawState();
        }
    }

    public IReadOnlyList<RewardEntity> Rewards => level_ListItem.reward ?? [];

    /// <summary>How full the level's bar is; a level without a span has an empty bar.</summary>
    public float Fraction => nextExp <= 0 ? 0 : exp / (float)nextExp;
}

/// <summary>One level's cell: the bar up the side, the level number and its one or two rewards.</summary>
public sealed class RoadToGrowthItem : CellBase
{
    public static readonly Color LockColour = Hex("DCDCDC");
    public static readonly Color ReachedColour = Hex("B7A5FF");
    public static readonly Color BarColour = Hex("B9A8FF");
    /// <summary>
    /// Goes to CommerceKit.LoadSprite, without root folder or extension, while ReceivedPicture goes
    /// to ResourceManager.LoadSprite as a longer path with both; the two forms are not
    /// interchangeable here.
    /// </summary>
    public const string LockPicture = "RoadToGrowth/roadtogrowth_lock";
    public const string ReceivedPicture = "Store/Sprites/RoadToGrowth/roadtogrowth_received.png";
    public const float FadeAlpha = 0.1f;
    public const float FadeSeconds = 0.8f;

    /// <summary>
    /// One highlight tween per reward, null where none was started; DrawState fills the slots and
    /// StopFades empties them.
    /// </summary>
    private readonly Tween?[] fades = new Tween?[2];
    private readonly CellClick[] _taps = [new(), new()];

    public RoadItemInfo? Info { get; private set; }

    /// <summary>
    /// Text that does not parse gives white instead of an exception, which matters because the
    /// colours above are static initialisers.
    /// </summary>
    private static Color Hex(string text) =>
        Color.TryParseHex(text, out var colour) ? colour : Color.White;

    public override void OnRefresh(object? data, int i = 0)
    {
        if (data is not RoadItemInfo info)
            return;
        Info = info;
        info.Item = this;
        Find<MyText>("LevelTv")?.text = string.Format(
            CultureInfo.InvariantCulture,
            "Lv.{0}",
            info.level_ListItem.level
        );
        var rewards = info.Rewards;
        for (var r = 0; r < 2; r++)
        {
            // The second button needs exactly two rewards: one reward shows the first button, two
            // show both, three show only the first, and none hides both.
            var shown = r < rewards.Count && (r == 0 || rewards.Count == 2);
            var button = Find<MyButton>($"RewardBtn{r + 1}");
            CommerceKit.Active(button, shown);
            if (!shown)
                continue;
            var reward = rewards[r];
            var model = StoreStorage.Instance.GetStoreModel(reward.id);
            Find<MyText>($"RewardCountTv{r + 1}")?.text = string.Format(
                CultureInfo.InvariantCulture,
                "x{0}",
                reward.num
            );
            CommerceKit.Show(
                Find<Image>($"RewardImg{r + 1}"),
                model?.GetProductIcon(GetRewardPropItem.UserSex)
            );
            CommerceKit.Show(Find<Image>($"RewardLevelImg{r + 1}"), model?.GetLevelIcon());
            // A copy for the lambda: all closures share the loop variable, so at tap time r would
            // be 2 for both buttons.
            var tapped = r;
            _taps[r].Set(button, () => Tap(tapped));
        }
        DrawState();
    }

    /// <summary>
    /// Anything but exactly two rewards counts as one, an empty list included, to match the buttons
    /// OnRefresh lays out.
    /// </summary>
    private int RewardCount => Info?.Rewards.Count == 2 ? 2 : 1;

    /// <summary>A reached level claims everything reached; any other previews the reward that was tapped.</summary>
    public void Tap(int reward)
    {
        if (Info is null)
            return;
        if (Info.State == RoadItemInfoType.UnLock)
        {
            Info.panel?.Claim();
            return;
        }
        if (reward < Info.Rewards.Count)
            PreviewPropPanel.Open(Info.Rewards[reward].id);
    }

    public void DrawState()
    {
        // State can be set by a server reply that arrives before the first OnRefresh or after the
        // cell is gone; neither has anything to draw on.
        if (Info is null || !IsAlive)
            return;
        // Old fades have to stop before new ones start, or two tweens would write the alpha of the
        // same highlight.
        StopFades();
        DrawBar(Info);
        var levelBg = Find<Image>("LevelBg");
        var locked = Info.State == RoadItemInfoType.Lock;
        levelBg?.Color = locked ? LockColour : ReachedColour;
        if (Find<Image>("ProgressImg") is { } bar && !locked)
            bar.Color = BarColour;
        for (var r = 0; r < 2; r++)
        {
            var present = r < RewardCount;
            var highlight = Find<Image>($"HighlightImg{r + 1}");
            var mark = Find<Image>($"LockImg{r + 1}");
            // Switched off for both rewards first, so only the UnLock case below turns a highlight
            // back on.
            CommerceKit.Active(highlight, false);
            if (!present)
                continue;
            switch (Info.State)
            {
                case RoadItemInfoType.Lock:
                    CommerceKit.Active(mark, true);
                    CommerceKit.Show(mark, CommerceKit.LoadSprite(LockPicture));
                    break;
                case RoadItemInfoType.UnLock:
                    CommerceKit.Active(mark, false);
                    CommerceKit.Active(highlight, true);
                    fades[r] = Fade(highlight);
                    break;
                default:
                    CommerceKit.Active(mark, true);
                    CommerceKit.Show(mark, ResourceManager.LoadSprite(ReceivedPicture));
                    break;
            }
        }
    }

    // The bar grows down from the level toward the next one, past it once the level is passed; its track clips it.
    private void DrawBar(RoadItemInfo info)
    {
        var bar = Find("ProgressImg");
        var back = Find("ProgressBg");
        // The last level has no next one to lead to, so its track is hidden.
        CommerceKit.Active(back, info.Index != info.TotalCount - 1);
        if (bar is null || back is null)
            return;
        var size = back.R().SizeDelta;
        var fraction = info.Fraction;
        // A level reached exactly has exp 0 and gets no bar at all. Otherwise the height may
        // exceed the track: 350 above the level over a span of 200 gives 1.75 times its height.
        bar.R().SizeDelta = info.exp == 0 ? default : size with { Y = size.Y * fraction };
        // The divider mask appears once the bar is at least half way, and not on the first level.
        CommerceKit.Active(Find("DividerMask"), info.Index != 0 && fraction >= 0.5f);
    }

    private static Tween? Fade(Image? image)
    {
        if (image is null)
            return null;
        image.Color = image.Color with { A = 1 };
        var phase = 0f;
        return Tween
            .To(
                () => phase,
                p =>
                {
                    phase = p;
                    // The tween itself is linear and the cubic ease-out is worked out here. Alpha
                    // falls from 1 at p = 0 to about 0.21 at p = 0.5 (eased 0.875) and 0.1 at p =
                    // 1, then the yoyo loop runs it back along the same curve.
                    var eased = 1 - MathF.Pow(1 - p, 3);
                    image.Color = image.Color with { A = 1 + (FadeAlpha - 1) * eased };
                },
                1f,
                FadeSeconds
            )
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopKind.Yoyo)
            .BindTo(image.Node);
    }

    private void StopFades()
    {
        for (var r = 0; r < fades.Length; r++)
        {
            fades[r]?.Kill();
            fades[r] = null;
        }
    }

    public override void UIOnDestroy()
    {
        StopFades();
        base.UIOnDestroy();
    }
}

/// <summary>
/// The growth road: a ladder of levels climbed with the experience of matches. One claim collects every
/// level reached and not yet claimed.
/// </summary>
public sealed partial class RoadToGrowthPanel : UIPage
{
    public const string PageName = "成长之路";
    /// <summary>
    /// How many levels the list is taken to show at once; Apply uses it to turn a level index into
    /// a scroll position.
    /// </summary>
    public const int VisibleLevels = 5;

    private MyButton? backBtn;
    private MyButton? backTemp;
    private MyButton? helpBtn;
    private MyButton? helpTemp;
    private MyText? levelTv;
    private MyText? levelProgressTv;
    private Node? progressImg;
    private Node? progressBg;
    private ScrollView? scroll;
    private Node? content;
    private Node? m_item;

    public List<RoadItemInfo> Items { get; } = [];
    public RoadInfo? roadInfo { get; private set; }
    /// <summary>
    /// Within Apply this first counts up to the last reached level, then is turned into the index
    /// of the level to scroll to; readers outside see the second meaning.
    /// </summary>
    public int unlockIndex { get; private set; }

    public RoadToGrowthPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = StoreUIPathDef.RoadToGrowthPanel;
        needShowAnim = false;
        needHideAnim = false;
    }

    public static void Show() => ShowPage<RoadToGrowthPanel>();

    private static ConfigEntity.Road? Road => ConfigStorage.Instance.ConfigEntity?.activity?.road;

    public override void Awake(Node go)
    {
        backBtn = Find<MyButton>("backBtn");
        backTemp = Find<MyButton>("backTemp");
        helpBtn = Find<MyButton>("helpBtn");
        helpTemp = Find<MyButton>("helpTemp");
        levelTv = Find<MyText>("LevelTv");
        levelProgressTv = Find<MyText>("LevelProgressTv");
        progressImg = Find("HeadProgressImg");
        progressBg = Find("HeadProgressBg");
        var list = Find("LevelList");
        scroll = list?.Get<ScrollView>();
        content = list?.FindDescendant("Content");
        Find<MyText>("TitleTv")?.SetText(CommerceKit.Captions.Road);
        m_item = StoreCells.Load(StoreUIPathDef.RoadToGrowthItem, go);
        AddUIEventListener(backBtn, Hide);
        AddUIEventListener(backTemp, Hide);
        AddUIEventListener(helpBtn, Help);
        AddUIEventListener(helpTemp, Help);
        // Without a road in the configuration the page opens with no cells, and Apply then has
        // nothing to loop over.
        var levels = Road?.level_list ?? [];
        for (var i = 0; i < levels.Count; i++)
        {
            // The panel goes in before the cell is filled, since a tap reaches Claim only through
            // it.
            var info = new RoadItemInfo(i, levels.Count, levels[i]) { panel = this };
            Items.Add(info);
            GetCellItem<RoadToGrowthItem>(m_item, i, content)?.OnRefresh(info, i);
        }
        CommerceKit.Relayout(content);
    }

    public override void Active()
    {
        base.Active();
        LaunchBinder.HideNativeView();
        StaticsInfo.TrackPage(PageDef.GrowUpRoad, PageName, "");
        RefreshItem();
    }

    /// <summary>
    /// A failed request is ignored, so the cells keep the state they last had.
    /// </summary>
    public void RefreshItem() => HttpApi.GetRoadInfo(info => Apply(info), (_, _) => { });

    public void Apply(RoadInfo? info)
    {
        if (info is null)
            return;
        roadInfo = info;
        var total = info.total_exp;
        for (var i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            var threshold = item.level_ListItem.total_exp;
            var span = Span(i);
            // Negative while the level is still out of reach, 0 when it is reached exactly.
            var above = total - threshold;
            item.nextExp = span;
            if (above < 0 || total < 0)
            {
                item.exp = 0;
                item.State = RoadItemInfoType.Lock;
                continue;
            }
            // Runs for each reached level in turn, so the header ends up showing the last one;
            // this relies on the configured levels being in ascending order.
            Head(item.level_ListItem.level, above, span);
            item.exp = above;
            unlockIndex = i + 1;
            // The index counts from 0 and awarded_level from 1: with awarded_level 3, indexes 0 to
            // 2 are received and a reached index 3 can be claimed.
            item.State =
                i < info.awarded_level ? RoadItemInfoType.Received : RoadItemInfoType.UnLock;
        }
        // Up to four reached levels keep the list at its start; beyond that it scrolls so that a
        // few reached levels stay in view above the newest.
        unlockIndex = unlockIndex <= 4 ? 0 : unlockIndex - 3;
        // Position 1 is the start of the list and 0 its end. With 10 levels and 7 reached,
        // unlockIndex becomes 4 and the position 1 - 4 / 5 = 0.2; the clamp holds the last levels
        // at 0.
        if (scroll is not null)
            scroll.VerticalNormalizedPosition =
                Items.Count <= VisibleLevels
                    ? 1
                    : Math.Clamp(1 - unlockIndex / (float)(Items.Count - VisibleLevels), 0, 1);
    }

    /// <summary>The experience from a level to the next; the last level repeats the span before it.</summary>
    public int Span(int i)
    {
        int At(int k) => Items[k].level_ListItem.total_exp;
        // With thresholds 0, 100 and 300 the spans are 100, 200 and again 200; a single level has
        // no neighbour and gives 0.
        if (i + 1 < Items.Count)
            return At(i + 1) - At(i);
        return Items.Count > 1 ? At(i) - At(i - 1) : 0;
    }

    private void Head(int level, int above, int span)
    {
        levelTv?.SetText("500", CommerceKit.Number(level));
        levelProgressTv?.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", above, span);
        if (progressImg is null || progressBg is null)
            return;
        var width = progressBg.R().SizeDelta.X;
        // Capped at a full bar, unlike the text above, which can read 350/200 once the last level
        // is passed.
        var fraction = span <= 0 ? 0 : Math.Min(above, span) / (float)span;
        progressImg.R().SizeDelta = progressImg.R().SizeDelta with { X = width * fraction };
    }

    /// <summary>Claims every level reached; one request per tap.</summary>
    public void Claim()
    {
        // Covers the page while the request runs; both callbacks have to hide it again.
        StoreLoading.Show();
        StoreActions.ClaimRoad(
            rewards =>
            {
                GetRewardPanel.Show(rewards);
                // The rewards are already in the local inventory here; this request brings the new
                // awarded_level that turns the cells to received.
                RefreshItem();
                StoreLoading.Hide();
            },
            (_, _) => StoreLoading.Hide()
        );
    }

    private void Help() => RegulationsPanel.Show(Road?.intro ?? "");

    public override void OnBackKeyDown() => Hide();

    public override void UIOnDestroy()
    {
        // A method group on the same object gives an equal delegate, so these calls match the ones
        // made in Awake.
        RemoveUIEventListener(backBtn, Hide);
        RemoveUIEventListener(backTemp, Hide);
        RemoveUIEventListener(helpBtn, Help);
        RemoveUIEventListener(helpTemp, Help);
        StoreCells.Release(ref m_item);
        base.UIOnDestroy();
    }
}
