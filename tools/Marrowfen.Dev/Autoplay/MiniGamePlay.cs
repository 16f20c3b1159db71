using Brimlet.UI;
using Marrowfen.Autoplay;
using Marrowfen.Engine;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Plays the mini-game that a station opened with the moves that win its type, one move a frame. A game it
/// has no moves for, one still open long after its moves, or one that keeps closing without its step done is
/// closed with its own button and its step left to the others, so the match goes on.
/// </summary>
public sealed class MiniGamePlay(EngineHost host, Screen screen, PlayLog log)
{
    private const float GiveUpSeconds = 40;
    private const int Attempts = 2;

    private readonly HashSet<int> _gaveUp = [];
    private readonly Dictionary<int, int> _tries = [];
    private readonly HashSet<int> _done = [];
    private UIPage? _playing;
    private double _openedAt;

    /// <summary>Steps whose stations the player should no longer walk to.</summary>
    public bool GaveUp(int stepId) => _gaveUp.Contains(stepId);

    /// <summary>True while a mini-game has the screen.</summary>
    public bool Act()
    {
        var page = OpenGame();
        if (page is null)
        {
            _playing = null;
            return false;
        }
        var data = page.data as MiniGameDataBase;
        var step = data?.subTaskInfo?.subTaskId;
        if (page != _playing)
        {
            _playing = page;
            _openedAt = host.Time.UnscaledTime;
            log.Say(
                $"playing {data?.gameType} for step {step} ({_tries.GetValueOrDefault(step ?? 0) + 1})"
            );
            if (data is not null && MiniGameWins.For(data.gameType) is { } game)
            {
                // The moves step the game frame by frame themselves, reading it as they go.
                using var player = new Player(host);
                try
                {
                    game.Win(player, page, MiniGameGallery.Board(page));
                }
                catch (Exception e) when (e is TimeoutException || !page.isActive())
                {
                    // A game that never got there, or one closed under the moves, is left as a person would.
                    log.Say($"{data.gameType} did not get there: {e.Message}");
                }
                // A step that opens again after it was done (a repair the others must share) counts as a try.
                var newlyDone = player.Completed && step is { } done && _done.Add(done);
                if (
                    !newlyDone
                    && step is { } id
                    && (_tries[id] = _tries.GetValueOrDefault(id) + 1) >= Attempts
                )
                    _gaveUp.Add(id);
                return true;
            }
        }
        else if (host.Time.UnscaledTime - _openedAt < GiveUpSeconds)
            return true;
        if (step is { } given)
            _gaveUp.Add(given);
        _playing = null;
        _ = screen.Tap("btnClose") || screen.Tap("closeBtn");
        return true;
    }

    private static UIPage? OpenGame()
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
