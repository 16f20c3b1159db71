namespace Marrowfen;

/// <summary>Names of the events raised straight from server pushes.</summary>
public static class Message
{
    public const string BeEliminatedRespMsg = "BE_ELIMINATED_RESP_MSG";
    public const string PlayerSpeakRespMsg = "PLAYER_SPEAK_RESP_MSG";
    public const string VoteResultRespMsg = "VOTE_RESULT_RESP_MSG";
    public const string PlayerUseVentMsg = "PLAYER_USE_VENT_MSG";
}
