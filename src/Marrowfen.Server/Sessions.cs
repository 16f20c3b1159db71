namespace Marrowfen.Server;

/// <summary>Tells which user a session id belongs to; the web API's accounts hand them out.</summary>
public interface ISessionDirectory
{
    long? UserOf(string sid);
}
