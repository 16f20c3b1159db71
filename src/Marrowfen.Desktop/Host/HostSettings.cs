using Marrowfen.Engine.Data;

namespace Marrowfen.Desktop.Host;

/// <summary>What the host keeps between runs: the player's settings and choices. Never the session id.</summary>
public sealed class HostSettings
{
    public string deviceId = "";

    /// <summary>The display language once the player has chosen one; until then the system's.</summary>
    public Language? language;
    public bool bgMusicState = true;
    public bool effectState = true;
    public bool cameraGranted;

    /// <summary>
    /// The customer-service page the top-up page's service button opens. Blank: the top-up help page on the
    /// content network.
    /// </summary>
    public string customer_service_url = "";

    /// <summary>The last profile the module reported.</summary>
    public string userInfo = "";

    /// <summary>Where the host keeps its settings in a data folder.</summary>
    public static string FileIn(string dataDirectory) =>
        Path.Combine(dataDirectory, "host-settings.json");

    /// <summary>
    /// The settings kept in <paramref name="file"/>, or fresh ones on a first start. A damaged file is
    /// replaced by its last good copy; with none, the start stops rather than make a new guest in place of
    /// the player whose coins and goods the lost device id leads to.
    /// </summary>
    /// <exception cref="DamagedFileException">The file and its copy are both unreadable.</exception>
    public static HostSettings Load(string file) =>
        WholeFile.Read(
            file,
            text => JsonRecords.Read<HostSettings>(text) is { deviceId.Length: > 0 } s ? s : null,
            Marrowfen.Engine.Log.Warning
        ) ?? new HostSettings();

    public void Save(string file) => WholeFile.Write(file, JsonRecords.Write(this));
}

/// <summary>The host's own screens. Each is small; the desktop draws them with the widget kit.</summary>
public interface IHostScreens
{
    /// <summary>The game's display language, which every caption shown from now on follows.</summary>
    void SetLanguage(Language language);
    void ShowLoading(int percent, string message);
    void HideLoading();
    void ShowError(string message, Action retry);
    void AskText(string placeholder, string lastText, string buttonText, Action<string?> done);
    void AskRoomCode(string? notFound, Action<string?> done);

    /// <summary>The room's code to pass on; <paramref name="joinAnother"/> leaves it for a room named by code.</summary>
    void ShowRoomCode(string code, Action joinAnother);
    void ShowHowToPlay();
    void ShowProfile(Language current, string name, Action<Language> chosen, Action rename);
    void ShowUserCard(string name, Action report);
    void AskCamera(Action<bool> done);
    void AskPayment(string what, Action<bool> done);

    /// <summary>
    /// The host's buttons over the home page: the lobby, the face photo that shapes the avatar, and the face
    /// broadcast between players.
    /// </summary>
    void ShowHomeOverlay(bool shown, Action openLobby, Action openCapture, Action openBroadcast);
    void ShowWaiting(string? message);
    void ClearCover();
}

/// <summary>Screens that answer at once, for runs without a window.</summary>
public sealed class AutomaticScreens : IHostScreens
{
    public List<string> Shown { get; } = [];

    /// <summary>The language the host last set.</summary>
    public Language? Language { get; private set; }

    public void SetLanguage(Language language) => Language = language;

    /// <summary>What the text entry answers; none is a cancel.</summary>
    public string? Typed { get; set; }

    /// <summary>The rename action of the profile shown last.</summary>
    public Action? Rename { get; private set; }

    public void ShowLoading(int percent, string message) => Shown.Add($"loading {percent}");

    public void HideLoading() => Shown.Add("loading hidden");

    public void ShowError(string message, Action retry) => Shown.Add("error " + message);

    public void AskText(
        string placeholder,
        string lastText,
        string buttonText,
        Action<string?> done
    ) => done(Typed);

    public void AskRoomCode(string? notFound, Action<string?> done) => done(TypedCode);

    /// <summary>What the room-code entry answers; none is a cancel.</summary>
    public string? TypedCode { get; set; }

    /// <summary>The join-another action of the room code shown last.</summary>
    public Action? JoinAnother { get; private set; }

    public void ShowRoomCode(string code, Action joinAnother)
    {
        Shown.Add("room " + code);
        JoinAnother = joinAnother;
    }

    public void ShowHowToPlay() => Shown.Add("how to play");

    /// <summary>The language choice of the profile shown last.</summary>
    public Action<Language>? Choose { get; private set; }

    public void ShowProfile(Language current, string name, Action<Language> chosen, Action rename)
    {
        Shown.Add("profile " + name);
        Rename = rename;
        Choose = chosen;
    }

    public void ShowUserCard(string name, Action report) => Shown.Add("user " + name);

    public void AskCamera(Action<bool> done) => done(false);

    /// <summary>Whether a payment sheet is paid or cancelled.</summary>
    public bool Pays { get; set; }

    /// <summary>Whether the payment sheet stays up until <see cref="HeldPayment"/> is answered.</summary>
    public bool HoldsPayment { get; set; }

    /// <summary>The answer of the payment sheet held open last.</summary>
    public Action<bool>? HeldPayment { get; private set; }

    public void AskPayment(string what, Action<bool> done)
    {
        if (HoldsPayment)
            HeldPayment = done;
        else
            done(Pays);
    }

    /// <summary>The lobby button of the home overlay while it shows.</summary>
    public Action? OpenLobby { get; private set; }

    /// <summary>The face photo button of the home overlay while it shows.</summary>
    public Action? OpenCapture { get; private set; }

    /// <summary>The face broadcast button of the home overlay while it shows.</summary>
    public Action? OpenBroadcast { get; private set; }

    public void ShowHomeOverlay(
        bool shown,
        Action openLobby,
        Action openCapture,
        Action openBroadcast
    )
    {
        OpenLobby = shown ? openLobby : null;
        OpenCapture = shown ? openCapture : null;
        OpenBroadcast = shown ? openBroadcast : null;
        Shown.Add(shown ? "home" : "home hidden");
    }

    public void ShowWaiting(string? message) => Shown.Add("waiting " + message);

    public void ClearCover() => Shown.Add("cover cleared");
}
