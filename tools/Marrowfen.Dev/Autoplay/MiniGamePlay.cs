using Brimlet.UI;
using Marrowfen.Autoplay;
using Marrowfen.Engine;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Plays the mini-game that a station opened with the moves that win its type, one move a frame. A game it
/// has no moves for, one still open long after its moves, or one that keeps closing without its step done is
/// closed with its own button and its step left to the others, so the match goes on. A game whose moves a
/// splash came down over, and that took none of them, is closed at once and opened afresh on the next visit.
/// </summary>
public sealed class MiniGamePlay(EngineHost host, Screen screen, PlayLog log)
{
    private const float GiveUpSeconds = 40;

    // Some games report a moment after the last move, as their win plays out.
    private const float AnswerSeconds = 2;
    private const int Attempts = 2;

    private readonly HashSet<int> _gaveUp = [];
    private readonly Dictionary<int, int> _tries = [];
    private readonly HashSet<int> _done = [];
    private UIPage? _playing;
    private Player? _player;
    private string _close = "btnClose";
    private double _openedAt;
    private double _movedAt;
    private bool _coveredMoves;

    /// <summary>Steps whose stations the player should no longer walk to.</summary>
    public bool GaveUp(int stepId) => _gaveUp.Contains(stepId);

    /// <summary>True while a mini-game has the screen.</summary>
    public bool Act()
    {
        var page = Open();
        if (page is null)
        {
            Forget();
            return false;
        }
        var data = page.data as MiniGameDataBase;
        var step = data?.subTaskInfo?.subTaskId;
        if (page != _playing)
        {
            // A splash over the screen (the player's own death) takes every tap; a person waits it out.
            if (Splash() is { } splash)
            {
                log.Say($"waiting for {splash.GetType().Name} to pass");
                return true;
            }
            Forget();
            _playing = page;
            _openedAt = host.Time.UnscaledTime;
            log.Say(
                $"playing {data?.gameType} for step {step} ({_tries.GetValueOrDefault(step ?? 0) + 1})"
            );
            if (data is not null && MiniGameWins.For(data.gameType) is { } game)
            {
                Play(game, page, step);
                return true;
            }
        }
        else if (Unanswered())
        {
            log.Say($"{data?.gameType} took none of the moves");
            Close();
            return true;
        }
        else if (host.Time.UnscaledTime - _openedAt < GiveUpSeconds)
            return true;
        if (step is { } given)
            _gaveUp.Add(given);
        Close();
        return true;
    }

    /// <summary>
    /// Closes a mini-game left open under a meeting: the number pads stay up when one is called, and a
    /// person shuts them to see the table. False when none is open.
    /// </summary>
    public bool CloseLeftOpen()
    {
        if (Open() is not { } page)
            return false;
        var type = (page.data as MiniGameDataBase)?.gameType;
        _close = type is { } t && MiniGameWins.For(t) is { } game ? game.Close : "btnClose";
        Close();
        return true;
    }

    /// <summary>Ends the player's listening; called when its match is over.</summary>
    public void Stop() => Forget();

    private void Play(MiniGameWin game, UIPage page, int? step)
    {
        _close = game.Close;
        // The moves step the game frame by frame themselves, reading it as they go.
        var player = _player = new Player(host);
        var covered = false;
        void Watch() => covered |= Splash() is not null;
        host.FrameFinished += Watch;
        try
        {
            game.Win(player, page, MiniGameGallery.Board(page));
        }
        catch (Exception e) when (e is TimeoutException || !page.isActive())
        {
            // A game that never got there, or one closed under the moves, is left as a person would.
            log.Say($"{game.Type} did not get there: {e.Message}");
        }
        finally
        {
            host.FrameFinished -= Watch;
        }
        _coveredMoves = covered;
        _movedAt = host.Time.UnscaledTime;
        // A step that opens again after it was done (a repair the others must share) counts as a try.
        var newlyDone = player.Completed && step is { } done && _done.Add(done);
        if (
            !newlyDone
            && step is { } id
            && (_tries[id] = _tries.GetValueOrDefault(id) + 1) >= Attempts
        )
            _gaveUp.Add(id);
    }

    private bool Unanswered() =>
        _coveredMoves
        && _player is { Reported: false }
        && host.Time.UnscaledTime - _movedAt > AnswerSeconds;

    private void Close()
    {
        var close = _close;
        Forget();
        _ = screen.Tap(close) || screen.Tap("btnClose") || screen.Tap("closeBtn");
    }

    private void Forget()
    {
        _player?.Dispose();
        (_player, _playing, _close, _coveredMoves) = (null, null, "btnClose", false);
    }

    private static UIPage? Splash() =>
        UIPage.allPages?.Values.FirstOrDefault(p => p is SplashPage && p.isActive());

    /// <summary>The mini-game page that has the screen, if one does.</summary>
    public static UIPage? Open()
    {
        if (UIPage.allPages is not { } pages)
            return null;
        foreach (var page in pages.Values)
            if (page is MiniGameBasePanel && page.isActive())
                return page;
        return null;
    }

    private sealed class Player : IMiniGamePlayer, IDisposable
    {
        private readonly Action<SubTaskInfo, bool> _onReport;

        public Player(EngineHost host)
        {
            Play = new MiniGameDriver(host);
            _onReport = (_, complete) =>
            {
                Reported = true;
                Completed |= complete;
            };
            EventManager.AddListener(GameEvent.OnTaskMiniGameComplete, _onReport);
        }

        public MiniGameDriver Play { get; }
        public bool Reported { get; private set; }
        public bool Completed { get; private set; }

        public void Dispose() =>
            EventManager.RemoveListener(GameEvent.OnTaskMiniGameComplete, _onReport);
    }
}
