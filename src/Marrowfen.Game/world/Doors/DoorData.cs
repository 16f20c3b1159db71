namespace Marrowfen;

/// <summary>The server's state of one door room; timestamps in server milliseconds.</summary>
public sealed class DoorData
{
    public int id;
    public bool open;

    /// <summary>From this time the room may be closed again.</summary>
    public long canControlTime;

    /// <summary>When the room was last closed.</summary>
    public long operatorTime;
}
