using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;
using R3;

namespace Marrowfen;

/// <summary>
/// A pop-up that slams in from a flat streak (scale 8 × 0.2 to 1 in 0.07 s), stays for a fixed time and fades
/// out: the elimination notice and the three meeting splashes.
/// </summary>
public abstract class SplashPage : UIPage
{
    private IDisposable? disposable;

    protected SplashPage(string path, float shownFor, float hideFade)
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = path;
        needHideOnGuide = false;
        ShownFor = shownFor;
        HideFade = hideFade;
    }

    public float ShownFor { get; }

    public float HideFade { get; }

    public override void ShowAnim(bool playAudio = true)
    {
        PageSurface.SetAnchored(gameObject!, Vector2.Zero);
        sequence = SlamIn(gameObject!);
    }

    public override void HideAnim(bool playAudio = true) => sequence = FadeOut(this, HideFade);

    /// <summary>A page arriving from a flat streak: scale 8 × 0.2 to 1 while it turns opaque, in 0.07 s.</summary>
    internal static Tween SlamIn(Node node)
    {
        PageSurface.SetAlpha(node, 0);
        node.LocalScale = new Vector3(8, 0.2f, 1);
        return Tween
            .Sequence()
            .Join(
                Tween.To(
                    () => PageSurface.GetAlpha(node),
                    a => PageSurface.SetAlpha(node, a),
                    1f,
                    0.07f
                )
            )
            .Join(
                Tween
                    .To(() => node.LocalScale, s => node.LocalScale = s, Vector3.One, 0.07f)
                    .SetEase(Ease.Linear)
            )
            .BindTo(node);
    }

    /// <summary>
    /// Fades a page out over <paramref name="seconds"/> and then hides it for good. The fade starts slow and
    /// quickens, so the page reads for most of the time it takes rather than going faint at once.
    /// </summary>
    internal static Tween FadeOut(UIPage page, float seconds)
    {
        var node = page.gameObject!;
        node.LocalScale = Vector3.One;
        return Tween
            .To(() => PageSurface.GetAlpha(node), a => PageSurface.SetAlpha(node, a), 0f, seconds)
            .SetEase(Ease.InQuad)
            .OnComplete(page.DoHide)
            .BindTo(node);
    }

    public void DelayHide(float seconds)
    {
        disposable?.Dispose();
        disposable = Observable.Timer(TimeSpan.FromSeconds(seconds)).Subscribe(_ => Hide());
    }

    public override void Hide()
    {
        disposable?.Dispose();
        disposable = null;
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        disposable?.Dispose();
        base.UIOnDestroy();
    }

    /// <summary>The "number and name" line of a player, left as it was for a number not in the roster.</summary>
    protected static bool WritePlayer(MyText? text, int playerNum)
    {
        if (
            RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum) is not { } record
            || text is null
        )
            return false;
        var line = LanguageTable.GetCurrentText(
            "205",
            playerNum.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "{NAME}"
        );
        // The name may hold emoji, so it goes through the emoji writer with the rest of the line. That writer
        // drops a name's spaces; the line's own become no-break spaces so they stay. The band is wide, so the
        // line is written whole: the writer's cut to a name's width would take the end off the name.
        Emoji.EmojiInputer.Instance.SetTextThatHasEmoji(
            text,
            line.Replace(' ', '\u00A0')
                .Replace("{NAME}", record.nickName, StringComparison.Ordinal),
            -1,
            whole: true
        );
        return true;
    }
}

/// <summary>The short notice that the local player was eliminated.</summary>
public sealed partial class EliminatedPanel : SplashPage
{
    private static readonly Engine.Graphics.Color Ghost = new(0.62f, 0.7f, 0.82f, 0.85f);

    public EliminatedPanel()
        : base(UIPath.EliminatedPanel, 1.5f, 0.2f) { }

    public override void Active()
    {
        base.Active();
        var me = GameStateManager.Instance.GetPlayerNum();
        if (
            RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(me) is { } record
            && Find<Engine.UI.Widgets.Image>("headImg") is { } head
        )
        {
            MeetingArt.SetSprite(
                head,
                record.bigHeadIcon as Engine.UI.Widgets.Sprite
                    ?? MeetingArt.Head(me, record.sex == Sex.Boy)
            );
            head.Color = Ghost;
        }
        WritePlayer(Find<MyText>("playerText"), me);
        DelayHide(ShownFor);
    }
}
