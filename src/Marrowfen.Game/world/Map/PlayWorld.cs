namespace Marrowfen;

/// <summary>Start-up wiring of the fog, doors, sabotage, vents and maps into the session.</summary>
public static class PlayWorld
{
    private static IDisposable? _facilities;

    public static void Install()
    {
        // The sabotage record outlives scenes: the session reports repairs in every state.
        _facilities ??= MatchWorld.Attach(FacilitiesManager.Instance);
        SessionHooks.GameSceneLoaded += FowManager.InitFowTblData;
    }
}
