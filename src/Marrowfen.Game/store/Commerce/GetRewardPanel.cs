/*
 * Shows the rewards just received and reveals them one at a time. Active takes the list from the
 * page's data, updates the seen flags, announces the purchase and calls StartReveal, which sizes
 * the list and starts the Wait timer. Wait hands over to Reveal, which fills one GetRewardPropItem
 * after another and then ends itself. Only one of the two per-frame subscriptions runs at a time,
 * and StopTimers ends both on hiding, on destruction and before a restart.
 */
using Avatar;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using R3;
using Store;
using Store.UI.Helper;

namespace Brimlet;

/// <summary>One received item: its icon, grade, count and name; a tap previews it.</summary>
public sealed class GetRewardPropItem : CellBase
{
    private readonly CellClick _preview = new();

    public StoreModel? model { get; private set; }
    public int count { get; private set; }

    /// <summary>
    /// Data of another type leaves the cell as it was. An id with no store model still shows its
    /// count, with an empty name and null pictures.
    /// </summary>
    public override void OnRefresh(object? data, int i = 0)
    {
        if (data is not RewardEntity reward)
            return;
        model = StoreStorage.Instance.GetStoreModel(reward.id);
        count = reward.num;
        CommerceKit.Show(Find<Image>("IconImg"), model?.GetProductIcon(UserSex));
        CommerceKit.Show(Find<Image>("LevelImg"), model?.GetLevelIcon());
        if (Find<MyText>("CountTv") is { } countTv)
        {
            countTv.text = "x" + CommerceKit.Number(reward.num);
            countTv.Node.SetActive(reward.num > 1);
        }
        CommerceKit.Active(Find("CountBg"), reward.num > 1);
        if (Find<MyText>("NameTv") is { } name)
            name.text = model?.Name ?? "";
        _preview.Set(Find<MyButton>("PreviewBtn"), () => PreviewPropPanel.Open(reward.id));
    }

    /// <summary>
    /// Falls back to Boy while no user info is loaded, so an icon can still be chosen.
    /// </summary>
    internal static Sex UserSex => UserStorage.UserInfo?.gender ?? Sex.Boy;
}

/// <summary>
/// Celebrates what was just received: after half a second the items appear one by one, a fifth of a second
/// apart, each with its own sound.
/// </summary>
public sealed partial class GetRewardPanel : UIPage
{
    public const string TitleSound = "Common/Audio/UI/UI_GetReward_Title";
    public const string ItemSound = "Common/Audio/UI/UI_GetReward_Item";
    public const float m_time = 0.2f;
    public const float StartDelay = 0.5f;
    public const int PerRow = 4;
    public const float RowHeight = 190;
    /// <summary>
    /// Height the frame has beyond the list itself.
    /// </summary>
    public const float FrameChrome = 240;

    private MyButton? closeBtn;
    private Node? rewardScroll;
    private ScrollView? scrollView;
    private Node? rewardList;
    private Node? m_item;
    private List<RewardEntity> rewards = [];
    private int revealed;
    private float delay;
    private float accumulator;
    private IDisposable? m_delay;
    private IDisposable? m_reveal;

    public GetRewardPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) =>
        uiPath = StoreUIPathDef.GetRewardPanel;

    /// <summary>True while the reveal routine still runs.</summary>
    public bool Revealing => m_reveal is not null;

    public int RevealedCount => revealed;

    public static void Show(List<RewardEntity> rewards) => ShowPage<GetRewardPanel>(rewards);

    public override void Awake(Node go)
    {
        closeBtn = Find<MyButton>("closeBtn");
        rewardScroll = Find("RewardScroll");
        scrollView = rewardScroll?.Get<ScrollView>();
        rewardList = Find("RewardList");
        m_item = StoreCells.Load(StoreUIPathDef.GetRewardPropItem, go);
        AddUIEventListener(closeBtn, Hide);
    }

    /// <summary>
    /// The page data must be a List of RewardEntity; otherwise the page opens without sound, event
    /// or reveal.
    /// </summary>
    public override void Active()
    {
        base.Active();
        if (data is not List<RewardEntity> list)
            return;
        rewards = list;
        UIPage.SoundPlayer(TitleSound, 1f);
        foreach (var reward in rewards)
        {
            if (StoreStorage.Instance.GetStoreModel(reward.id) is not { } model)
                continue;
            // A chest or prop just received is stored as not yet seen. This happens before
            // PurchaseSuccess is raised, so its listeners read the new flags.
            if (StoreDef.IsChest((int)model.ProductType) || StoreDef.IsProp((int)model.ProductType))
                GameEntry.Setting.SetBool(
                    RedPointTag.Seen(RedPointTag.StorePanel_Mine_Prop, reward.id),
                    false
                );
        }
        EventManager.Invoke(CommonEvent.PurchaseSuccess);
        StartReveal();
    }

    private void StartReveal()
    {
        StopTimers();
        HideAllCellItem(m_item);
        revealed = 0;
        accumulator = 0;
        // Rounds up to whole rows: 5 rewards give (5 + 3) / 4 = 2. The list is then 380 high and
        // the frame 620, and more than three rows stay at 570.
        var rows = (rewards.Count + PerRow - 1) / PerRow;
        var offset = Math.Min(rows, 3) * RowHeight - RowHeight;
        if (rewardScroll is not null)
            rewardScroll.R().SizeDelta = rewardScroll.R().SizeDelta with { Y = RowHeight + offset };
        // The frame fits the rows shown, so one reward does not sit in an empty box.
        if (Find("Frame") is { } frame)
            frame.R().SizeDelta = frame.R().SizeDelta with { Y = RowHeight + offset + FrameChrome };
        if (scrollView is not null)
            scrollView.VerticalNormalizedPosition = 1;
        delay = StartDelay;
        m_delay = Observable
            .EveryUpdate()
            .Subscribe(this, static (_, p) => p.Wait(EngineHost.Current.Time.Delta));
    }

    /// <summary>The start delay; the reveal routine takes over when it has passed.</summary>
    public void Wait(float seconds)
    {
        // Does nothing once the delay is over, so a late call cannot start a second reveal.
        if (m_delay is null)
            return;
        delay -= seconds;
        if (delay > 0)
            return;
        m_delay.Dispose();
        m_delay = null;
        m_reveal = Observable
            .EveryUpdate()
            .Subscribe(this, static (_, p) => p.Reveal(EngineHost.Current.Time.Delta));
    }

    /// <summary>One frame of the reveal.</summary>
    public void Reveal(float seconds)
    {
        if (m_reveal is null)
            return;
        accumulator += seconds;
        // At most one item appears per call, and the time left over is dropped, so a slow frame
        // delays the rest instead of showing several at once.
        if (accumulator >= m_time && revealed < rewards.Count)
        {
            UIPage.SoundPlayer(ItemSound, 1f);
            GetCellItem<GetRewardPropItem>(m_item, revealed, rewardList)
                ?.OnRefresh(rewards[revealed], revealed);
            revealed++;
            accumulator = 0;
        }
        // The accumulator passes 0.6 only when no reward is left to reset it, so the routine, and
        // with it the scrolling, goes on for that long after the last item.
        if (accumulator > m_time * 3)
        {
            m_reveal.Dispose();
            m_reveal = null;
        }
        CommerceKit.Relayout(rewardList);
        // Moves from the top, 1, towards the bottom, 0, by the seconds passed, so the whole way
        // takes about a second.
        if (scrollView is { VerticalNormalizedPosition: > 0 })
            scrollView.VerticalNormalizedPosition = Math.Max(
                0,
                scrollView.VerticalNormalizedPosition - seconds
            );
    }

    private void StopTimers()
    {
        m_delay?.Dispose();
        m_delay = null;
        m_reveal?.Dispose();
        m_reveal = null;
    }

    /// <summary>
    /// The timers stop first, so no item or sound comes from a hidden page.
    /// </summary>
    public override void Hide()
    {
        StopTimers();
        base.Hide();
    }

    public override void OnBackKeyDown() => Hide();

    public override void UIOnDestroy()
    {
        StopTimers();
        StoreCells.Release(ref m_item);
        RemoveUIEventListener(closeBtn, Hide);
        base.UIOnDestroy();
    }
}
