/*
 * Runs the piano memory game. Active fills the keys and lamps, draws a random order and starts
 * DoAutoPlayPianoAnim, which lights the current run and then opens the keys to the player. A press
 * goes from PianoKeyItem to OnPianoKeyItemClick, which compares it with the order and then waits
 * for the next note, starts a longer run, restarts from the first stage or reports the win. Keys
 * and lamps look after their own colours and timers.
 */
using System.Globalization;
using Brimlet.UI;
using LibOwner.UIFramework;
using Marrowfen.Engine;
using R3;

namespace Marrowfen;

/// <summary>
/// Presses count in PlayerPlay alone; None holds before a run starts and after the page hides.
/// </summary>
public enum PlayPianoState
{
    None = 0,
    AutoPlay = 1,
    PlayerPlay = 2,
}

/// <summary>
/// The lounge piano: it lights a growing run of keys and the player plays it back. A wrong key flashes the
/// lamps red and starts again from the first note.
/// </summary>
public sealed partial class PlayPianoPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(PlayPianoPanel);
    /// <summary>
    /// Must not exceed the number of entries in PianoKeyItem.Notes, which is indexed by key.
    /// </summary>
    public const int KeyCount = 7;
    public const int LightCount = 5;

    private readonly List<PianoKeyItem> keys = [];
    private readonly List<LightPointItem> lights = [];
    private Node? pianoKeyItem;
    private Node? lightPointItem;
    private Node? dynamicKeyContent;
    private Node? lightPointContent;
    private Node? imagePianoTips;
    private MyText? tipsTxt;
    private MyButton? btnClose;
    private PlayPianoData? record;
    /// <summary>
    /// The timer that puts the first hint back one second after a wrong key.
    /// </summary>
    private IDisposable? disposableCountDown;
    /// <summary>
    /// The key order for the whole game, of which each stage uses a longer beginning; empty while
    /// there is no game.
    /// </summary>
    private int[] _curClickIdxLst = [];
    /// <summary>
    /// The place in the order of the note the player must press next.
    /// </summary>
    private int _curClickIdx;
    /// <summary>
    /// The stage counted from 0, and also the place of the run's last note: at 2 the run has three
    /// notes.
    /// </summary>
    private int _targetIdx;
    private PlayPianoState _playPianoState;
    private bool won;

    public PlayPianoPanel()
        : base(Path) { }

    public PlayPianoState State => _playPianoState;

    public IReadOnlyList<int> Order => _curClickIdxLst;

    public int Stage => _targetIdx;

    public IReadOnlyList<PianoKeyItem> Keys => keys;

    protected override void OnAwake(Node go)
    {
        pianoKeyItem = Find("pianoKeyItem");
        lightPointItem = Find("lightPointItem");
        dynamicKeyContent = Find("dynamicKeyContent");
        lightPointContent = Find("lightPointContent");
        imagePianoTips = Find("imagePianoTips");
        tipsTxt = Find<MyText>("tipsTxt");
        btnClose = Find<MyButton>("btnClose");
    }

    public override void InitEventListener() => AddUIEventListener(btnClose, Hide);

    public override void Start()
    {
        _curClickIdxLst = [];
        _playPianoState = PlayPianoState.None;
        pianoKeyItem.Show(false);
        lightPointItem.Show(false);
    }

    /// <summary>
    /// Shows the first hint for any record, but sets up keys and starts a run just for a piano
    /// record.
    /// </summary>
    public override void Active()
    {
        base.Active();
        won = false;
        record = Record<PlayPianoData>();
        if (record is null)
            return;
        ShowTip(1);
        if (record.gameType != TaskMiniGameType.PlayPiano)
            return;
        HideAllCellItem(pianoKeyItem);
        keys.Clear();
        for (var i = 0; i < KeyCount; i++)
            if (GetCellItem<PianoKeyItem>(pianoKeyItem, i, dynamicKeyContent) is { } key)
            {
                key.Refresh(record, i, OnPianoKeyItemClick);
                keys.Add(key);
            }
        Rebuild(dynamicKeyContent);
        HideAllCellItem(lightPointItem);
        lights.Clear();
        for (var i = 0; i < LightCount; i++)
            if (GetCellItem<LightPointItem>(lightPointItem, i, lightPointContent) is { } light)
            {
                light.Refresh(record);
                lights.Add(light);
            }
        Rebuild(lightPointContent);
        _curClickIdxLst = Shuffle.GetRandomNumArray(KeyCount);
        _curClickIdx = _targetIdx = 0;
        DoAutoPlayPianoAnim(0);
    }

    private static void Rebuild(Node? content)
    {
        if (content is not null)
            Engine.UI.Layout.Rebuild(content.R());
    }

    /// <summary>
    /// Drops the hint timer so it cannot change the tip after the page has gone, and hides each
    /// lamp, which ends its flashing.
    /// </summary>
    protected override void OnHiding()
    {
        disposableCountDown?.Dispose();
        disposableCountDown = null;
        // A key pressed as the page goes finds no run to follow: the order is forgotten with it.
        _playPianoState = PlayPianoState.None;
        _curClickIdxLst = [];
        foreach (var light in lights)
            light.Hide();
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnClose, Hide);
        base.UIOnDestroy();
    }

    // Tip 1 asks to watch and repeat, 2 to 5 name the stage, 6 says the key was wrong.
    private void ShowTip(int tip)
    {
        imagePianoTips.SetSprite(Art, "piano_tips_" + tip.ToString(CultureInfo.InvariantCulture));
        if (tipsTxt is null)
            return;
        // Tip 3, for example, sets text 13634 with "3" as its argument.
        if (tip is > 1 and < 6)
            tipsTxt.SetText("13634", tip.ToString(CultureInfo.InvariantCulture));
        else
            tipsTxt.SetText(tip == 6 ? "13635" : "13633");
    }

    /// <summary>
    /// Lights the run's notes half a second apart, then hands over to the player. At stage 2, ticks
    /// 0, 1 and 2 light keys at 0.5, 1.0 and 1.5 seconds after the delay, and tick 3 opens the keys
    /// at 2.0. The state changes at once, so presses during the delay are ignored too.
    /// </summary>
    private void DoAutoPlayPianoAnim(float delay)
    {
        _playPianoState = PlayPianoState.AutoPlay;
        if (_targetIdx > 0)
            ShowTip(_targetIdx + 1);
        // Copied so that the callback, which runs later, keeps to the run it was started for.
        var stage = _targetIdx;
        var tick = 0;
        After(
            delay,
            () =>
                Replace(
                    Observable
                        .Interval(TimeSpan.FromSeconds(0.5))
                        .Subscribe(_ =>
                        {
                            var n = tick++;
                            if (n > stage)
                            {
                                _playPianoState = PlayPianoState.PlayerPlay;
                                Replace(null);
                                return;
                            }
                            keys[_curClickIdxLst[n]].OnAutoClick();
                        })
                )
        );
    }

    /// <summary>
    /// Judges one press against the next note in the order. An index of -1, from a key without
    /// data, is turned away with the rest of the guard.
    /// </summary>
    public void OnPianoKeyItemClick(int index)
    {
        // After the last stage the game is won; more presses must not report it again.
        if (_playPianoState != PlayPianoState.PlayerPlay || won || index < 0 || index >= keys.Count)
            return;
        var key = keys[index];
        if (index != _curClickIdxLst[_curClickIdx])
        {
            key.OnPlayerClickFail();
            ShowRedLightAnim();
            // Goes back to the first stage but keeps the same order, so what the player has
            // learned still holds. The 2 second delay outlasts the lamps' red flashing of about
            // 1.8 seconds.
            _curClickIdx = _targetIdx = 0;
            DoAutoPlayPianoAnim(2);
            return;
        }
        key.OnPlayerClickSuccess();
        // The run has more notes. At stage 2 the first two right presses end here and the third
        // passes on.
        if (_curClickIdx != _targetIdx)
        {
            _curClickIdx++;
            return;
        }
        // One lamp per stage passed, as far as there are lamps.
        for (var i = 0; i <= _targetIdx && i < lights.Count; i++)
            lights[i].OnShowGreedPoint();
        // keyCount is the number of stages: with 4, finishing stage 3 gives 4 < 4, which is false,
        // and the game is won. The record is set here because a run starts after Active's null
        // check.
        if (_targetIdx + 1 < record!.keyCount)
        {
            _curClickIdx = 0;
            _targetIdx++;
            DoAutoPlayPianoAnim(1);
            return;
        }
        won = true;
        Report();
        // A hint timer still pending from a wrong key would otherwise change the tip after the
        // win.
        disposableCountDown?.Dispose();
        DelayHide(1.2f);
    }

    /// <summary>
    /// Shows the wrong-key tip for a second and flashes the lamps. The old timer is dropped first,
    /// so it cannot cut a new tip short.
    /// </summary>
    private void ShowRedLightAnim()
    {
        ShowTip(6);
        disposableCountDown?.Dispose();
        disposableCountDown = Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => ShowTip(1));
        foreach (var light in lights)
            light.OnShowRedPointAnim();
    }
}

/// <summary>One piano key: white at rest, brown while the piano shows it, green or red under the finger.</summary>
public sealed class PianoKeyItem : CellBase
{
    private static readonly string[] Notes =
    [
        AudioName.Task_10_playPiano_51,
        AudioName.Task_10_playPiano_52,
        AudioName.Task_10_playPiano_53,
        AudioName.Task_10_playPiano_54,
        AudioName.Task_10_playPiano_55,
        AudioName.Task_10_playPiano_56,
        AudioName.Task_10_playPiano_57,
    ];

    private Node? whiteKeyImg;
    private Node? redKeyImg;
    private Node? greenKeyImg;
    private Node? brownKeyImg;
    private Node? pianoKey;
    private PlayPianoData? _data;
    /// <summary>
    /// Stays -1 without data, which makes Flash do nothing and the panel refuse the press.
    /// </summary>
    private int _index = -1;
    private Action<int>? _itemClickHandler;
    /// <summary>
    /// The pending return to white after a flash.
    /// </summary>
    private IDisposable? disposable;

    public int Index => _index;

    /// <summary>
    /// Runs its lookups once, with whiteKeyImg as the mark, and sets the press handler on the key's
    /// own node.
    /// </summary>
    private void Bind()
    {
        if (whiteKeyImg is not null)
            return;
        whiteKeyImg = Find("whiteKeyImg");
        redKeyImg = Find("redKeyImg");
        greenKeyImg = Find("greenKeyImg");
        brownKeyImg = Find("brownKeyImg");
        pianoKey = Find("pianoKey");
        UIEventTrigger.Get(Node).onClick = OnPress;
        Look(whiteKeyImg);
    }

    /// <summary>
    /// Finds the key's current colour from which picture is active, or null if none is.
    /// </summary>
    public Node? Lit =>
        new[] { whiteKeyImg, redKeyImg, greenKeyImg, brownKeyImg }.FirstOrDefault(n =>
            n?.ActiveSelf == true
        );

    private void Look(Node? shown)
    {
        whiteKeyImg.Show(shown == whiteKeyImg);
        redKeyImg.Show(shown == redKeyImg);
        greenKeyImg.Show(shown == greenKeyImg);
        brownKeyImg.Show(shown == brownKeyImg);
    }

    /// <summary>
    /// Clears the index before the null check, so a key refreshed without data is mute. Index 0
    /// shows the picture piano_key_1.
    /// </summary>
    public void Refresh(PlayPianoData? data, int index, Action<int> handler)
    {
        Bind();
        _index = -1;
        _itemClickHandler = handler;
        Look(whiteKeyImg);
        pianoKey.SetSprite(
            PlayPianoPanel.Art,
            "piano_key_" + (index + 1).ToString(CultureInfo.InvariantCulture)
        );
        if (data is null)
            return;
        _data = data;
        _index = index;
    }

    private void OnPress() => _itemClickHandler?.Invoke(_index);

    /// <summary>
    /// At 0.25 seconds the flash ends before the next note's tick, so a run shows one brown key at
    /// a time.
    /// </summary>
    public void OnAutoClick() => Flash(brownKeyImg, 0.25f, sound: false);

    public void OnPlayerClickSuccess() => Flash(greenKeyImg, 0.4f, sound: true);

    public void OnPlayerClickFail() => Flash(redKeyImg, 0.6f, sound: true);

    /// <summary>
    /// Shows a colour and returns to white after the given time. The earlier timer is dropped so it
    /// cannot end the new flash early: a green key pressed again after 0.3 seconds turns white at
    /// 0.7, not at 0.4.
    /// </summary>
    private void Flash(Node? look, float seconds, bool sound)
    {
        if (_index == -1)
            return;
        if (sound)
            TaskSound.Play(Notes[_index], 2, false);
        Look(look);
        disposable?.Dispose();
        disposable = Observable
            .Timer(TimeSpan.FromSeconds(seconds))
            .Subscribe(_ => Look(whiteKeyImg));
    }

    public override void UIOnDestroy()
    {
        disposable?.Dispose();
        base.UIOnDestroy();
    }

    /// <summary>
    /// Disposes as UIOnDestroy does, so either way of ending the key stops its timer; a second
    /// Dispose does no harm.
    /// </summary>
    protected override void OnDestroyed() => disposable?.Dispose();
}

/// <summary>One progress lamp over the keys: grey, green for a stage passed, red flashes for a wrong key.</summary>
public sealed class LightPointItem : CellBase
{
    public const int _redPointFlashCount = 3;
    public const float _redPointShowTime = 0.3f;
    public const float _flashInterval = 0.3f;

    private Node? redPointImg;
    private Node? greenPointImg;
    private Node? grayPointImg;
    private PlayPianoData? _data;
    /// <summary>
    /// Counts the red and grey cycles finished in the current flashing.
    /// </summary>
    private int _curCount;
    private float _timer;
    private IDisposable? disposable;

    private void Bind()
    {
        if (grayPointImg is not null)
            return;
        redPointImg = Find("redPointImg");
        greenPointImg = Find("greenPointImg");
        grayPointImg = Find("grayPointImg");
    }

    private void Look(Node? shown)
    {
        redPointImg.Show(shown == redPointImg);
        greenPointImg.Show(shown == greenPointImg);
        grayPointImg.Show(shown == grayPointImg);
    }

    public void Refresh(PlayPianoData? data)
    {
        Bind();
        _data = data;
        Look(grayPointImg);
    }

    public void OnReset() => Look(grayPointImg);

    public void OnShowGreedPoint() => Look(greenPointImg);

    /// <summary>
    /// Flashes red for 0.3 seconds and grey for 0.3, three times, then rests on grey. It starts
    /// from grey, so the green of stages passed is lost, in step with the panel's return to stage
    /// 0. Dropping the old subscription first keeps two of them from advancing the same timer.
    /// </summary>
    public void OnShowRedPointAnim()
    {
        OnReset();
        disposable?.Dispose();
        _curCount = 0;
        _timer = 0;
        disposable = Observable
            .EveryUpdate()
            .Subscribe(_ =>
            {
                _timer += EngineHost.Current.Time.Delta;
                redPointImg.Show(_timer <= _redPointShowTime);
                grayPointImg.Show(_timer > _redPointShowTime);
                // The cycle lasts until both the red and the grey part have passed, 0.6 seconds
                // together.
                if (_timer < _redPointShowTime + _flashInterval)
                    return;
                _timer = 0;
                if (++_curCount < _redPointFlashCount)
                    return;
                // The subscription ends itself from its own callback after the third cycle.
                disposable?.Dispose();
                OnReset();
            });
    }

    /// <summary>
    /// Stops the flashing first, or its updates would go on switching the pictures of a hidden
    /// lamp.
    /// </summary>
    public override void Hide()
    {
        disposable?.Dispose();
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        disposable?.Dispose();
        base.UIOnDestroy();
    }

    protected override void OnDestroyed() => disposable?.Dispose();
}
