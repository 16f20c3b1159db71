namespace Marrowfen;

public sealed partial class MainDispatcher
{
    private static volatile bool isInitialized;
    private static MainDispatcher? _ins;
    private static readonly object CreateLock = new();

    /// <summary>The dispatcher, made on first use.</summary>
    public static MainDispatcher? ins
    {
        get
        {
            Initialize();
            return _ins;
        }
    }

    /// <summary>The game clock in seconds that delayed items are timed against.</summary>
    internal static Func<float> Clock { get; set; } = static () => 0f;

    public static void Initialize()
    {
        if (isInitialized)
            return;
        lock (CreateLock)
        {
            if (isInitialized)
                return;
            _ins = new MainDispatcher();
            isInitialized = true;
        }
    }

    private static float GameTime() => Clock();

    /// <summary>The frame update.</summary>
    public void Update() => RunQueued(GameTime());
}
