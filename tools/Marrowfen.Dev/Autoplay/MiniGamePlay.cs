using Brimlet.UI;
using Marrowfen.Autoplay;
using Marrowfen.Engine;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Plays the mini-game that a station opened with the moves that win its type, one move a frame. A game it
/// has no moves for, or one still open long after its moves, is closed with its own button and its step left
/// to the others, so the match goes on.
/// </summary>
public sealed class MiniGamePlay(EngineHost host, Screen screen)
{
    private const float GiveUpSeconds = 40;

    private readonly HashSet<int> _gaveUp = [];
    private UIPage? _playing;
    private double _openedAt;

    /// <summary>Games the moves were played out for and that closed by themselves.</summary>
    public int Won { get; private set; }

    /// <summary>Steps whose stations the player should no longer walk to.</summary>
    public bool GaveUp(int stepId) => _gaveUp.Contains(stepId);

    /// <summary>True while a mini-game has the screen.</summary>
    public bool Act()
    {
        var page = OpenGame();
        if (page is null)
        {
            if (_playing is not null)
                Won++;
            _playing = null;
            return false;
        }
        var data = page.data as MiniGameDataBase;
        if (page != _playing)
        {
            _playing = page;
            _openedAt = host.Time.UnscaledTime;
            Console.Error.WriteLine(
                $"  playing {data?.gameType} for step {data?.subTaskInfo?.subTaskId}"
            );
            if (data is not null && MiniGameWins.For(data.gameType) is { } game)
            {
                // The moves step the game frame by frame themselves, reading it as they go.
                using var player = new Player(host);
                game.Win(player, page, MiniGameGallery.Board(page));
                return true;
            }
        }
        else if (host.Time.UnscaledTime - _openedAt < GiveUpSeconds)
            return true;
        if (data?.subTaskInfo is { } step)
            _gaveUp.Add(step.subTaskId);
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
            _onReport = (_, _) => Reported = true;
            EventManager.AddListener(GameEvent.OnTaskMiniGameComplete, _onReport);
        }

        public MiniGameDriver Play { get; }
        public bool Reported { get; private set; }

        public void Dispose() =>
            EventManager.RemoveListener(GameEvent.OnTaskMiniGameComplete, _onReport);
    }
}
