using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// The microphone and speaker buttons the match screens carry. A click asks the voice policy to flip the
/// wish; the icons show the policy's saved wishes and follow each state the voice room applies.
/// </summary>
public sealed class MicSpeakerRoot : Component
{
    private const string Tag = nameof(MicSpeakerRoot);

    private MyButton? micBtn;
    private MyButton? speakerBtn;
    private Node? micImage;
    private Node? speakerImage;
    private Node? micOff;
    private Node? speakerOff;

    protected override void OnCreated()
    {
        micBtn = Node.FindChild("micBtn")?.Get<MyButton>();
        speakerBtn = Node.FindChild("speakerBtn")?.Get<MyButton>();
        micImage = Node.FindChild("micBtn/img");
        speakerImage = Node.FindChild("speakerBtn/img");
        micOff = Node.FindChild("micBtn/Icon");
        speakerOff = Node.FindChild("speakerBtn/Icon");
        micBtn?.Clicked.AddListener(OnMicClicked);
        speakerBtn?.Clicked.AddListener(OnSpeakerClicked);
        EventManager.AddListener(GameEvent.OnMicStateChange, UpdateMic);
        EventManager.AddListener(GameEvent.OnSpeakerStateChange, UpdateSpeaker);
    }

    protected override void OnEnabled()
    {
        // Before the voice service starts (the waiting room's first frames) the switches keep their look;
        // the service tells them its state once it runs.
        if (TeamAudioManager.Existing is null)
            return;
        UpdateMic();
        UpdateSpeaker();
    }

    protected override void OnDestroyed()
    {
        micBtn?.Clicked.RemoveListener(OnMicClicked);
        speakerBtn?.Clicked.RemoveListener(OnSpeakerClicked);
        EventManager.RemoveListener(GameEvent.OnMicStateChange, UpdateMic);
        EventManager.RemoveListener(GameEvent.OnSpeakerStateChange, UpdateSpeaker);
    }

    public void UpdateMic()
    {
        Logger.LogInfo(
            Tag,
            "MicSpeakerRoot UpdateMic:" + (AudioLogicManager.savedMicState ? "True" : "False")
        );
        Show(micImage, micOff, AudioLogicManager.savedMicState);
    }

    public void UpdateSpeaker() =>
        Show(speakerImage, speakerOff, AudioLogicManager.savedSpeakerState);

    public void OnMicClicked()
    {
        if (AudioLogicManager.Existing is not { } policy)
            return;
        if (policy.IsDead() && (NetWorkDataManager.Existing?.GetIsMeeting() ?? false))
            return;
        EventManager.Invoke(GameEvent.OnMicClick, !AudioLogicManager.savedMicState);
    }

    public void OnSpeakerClicked()
    {
        if (AudioLogicManager.Existing is null)
            return;
        EventManager.Invoke(GameEvent.OnSpeakerClick, !AudioLogicManager.savedSpeakerState);
    }

    // The crossed-out glyph stands in for the on-icon, so the button never shows both or neither.
    private static void Show(Node? on, Node? off, bool state)
    {
        on?.SetActive(state);
        off?.SetActive(!state);
    }
}
