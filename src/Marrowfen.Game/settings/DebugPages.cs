/*
 * Provides two popup pages for changing rules and tuning values while testing. DebugConfigPanel
 * fills its records on the first Refresh and shows them in DebugConfigItem rows; a row writes
 * edits straight into the shared record, and Confirm turns the records into one request to the
 * game server. RoomConfigPanel sends no such request: Save writes its fields to MatchSettings and
 * MatchTuning, and the two position buttons take effect at once. Both pages look up their widgets
 * in Awake, which Refresh depends on.
 */
using Brimlet.UI;
using Gameserver;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>The match rules a debug page may change on the game server.</summary>
public enum DebugConfigType
{
    /// <summary>
    /// These numbers differ from those of RoomPropType (KillingCoolDown is 1 here and 11 there), so
    /// never cast between the two.
    /// </summary>
    TotalPlayerCount = 0,
    KillingCoolDown = 1,
    TotalWolfCount = 2,
    /// <summary>
    /// Held in milliseconds here, as the request wants it, while the room setting of the same name
    /// is in seconds.
    /// </summary>
    PlayerSpeakTime = 3,
    FreeSpeakTime = 4,
    BeImposter = 5,
}

public sealed class DebugConfigData
{
    public DebugConfigType type;
    public string configName = "";
    /// <summary>
    /// Switch rules use this field too, with 1 for on and 0 for off.
    /// </summary>
    public int configValue;
    public bool useBool;
}

/// <summary>The room owner's debug rules for the game server, and anyone's wish to be made imposter.</summary>
public sealed partial class DebugConfigPanel : UIPage
{
    /// <summary>
    /// Filled once and then edited by the rows, so it holds what the user typed until Confirm reads
    /// it.
    /// </summary>
    public readonly Dictionary<DebugConfigType, DebugConfigData> records = [];
    public readonly Dictionary<DebugConfigType, DebugConfigItem> rows = [];
    private bool _built;
    private Node? sample;
    private Node? list;
    private MyButton? closeBtn;
    private MyButton? tickBtn;

    public DebugConfigPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) =>
        uiPath = UIPath.DebugConfigPanel;

    /// <summary>
    /// Worked out afresh at each use, so the answer can change while the page exists.
    /// </summary>
    private static bool IsOwner => SessionHooks.Uid() == RoomMgr.Instance.GetOwnerUid();

    public override void Awake(Node go)
    {
        closeBtn = Find<MyButton>("closeBtn");
        tickBtn = Find<MyButton>("tickBtn");
        sample = Find("roomSettingItem");
        list = Find("roomSettingListContent");
        RoomUi.Caption(tickBtn, "11060");
        AddUIEventListener(closeBtn, Hide);
        AddUIEventListener(tickBtn, Confirm);
    }

    public override void Refresh()
    {
        // Runs on the first Refresh only, so later ones keep edited values instead of restoring
        // these starting numbers. Ownership at this moment decides whether the five server rules
        // get records; the imposter wish is there for everyone.
        if (!_built)
        {
            _built = true;
            // The sample is the pattern for the rows and must not show as a row itself.
            sample?.SetActive(false);
            if (IsOwner)
            {
                Add(DebugConfigType.KillingCoolDown, "杀人cd(ms)", 5000);
                Add(DebugConfigType.TotalWolfCount, "狼人数量", 2);
                Add(DebugConfigType.TotalPlayerCount, "玩家数量", 10);
                Add(DebugConfigType.PlayerSpeakTime, "个人发言时间(ms)", 30000);
                Add(DebugConfigType.FreeSpeakTime, "自由讨论时间(ms)", 30000);
            }
            Add(DebugConfigType.BeImposter, "必得狼人", 0, useBool: true);
        }
        if (records.Count == 0)
            return;
        HideAllCellItem(sample);
        var i = 0;
        foreach (var (type, record) in records)
        {
            // The index moves on even when no row comes back, so the next record asks for the next
            // cell.
            var row = GetCellItem<DebugConfigItem>(sample, i++, list);
            if (row == null)
                continue;
            row.Refresh(record);
            rows[type] = row;
        }
        // Comes after the loop, when each row has already shown its field or its switch.
        if (list?.Get<Marrowfen.Engine.UI.UIRect>() is { } rect)
            Marrowfen.Engine.UI.Layout.Rebuild(rect);
    }

    private void Add(DebugConfigType type, string name, int value, bool useBool = false) =>
        records[type] = new DebugConfigData
        {
            type = type,
            configName = name,
            configValue = value,
            useBool = useBool,
        };

    /// <summary>
    /// A rule without a record reads as 0, which for the imposter wish means no.
    /// </summary>
    private int Value(DebugConfigType type) =>
        records.TryGetValue(type, out var r) ? r.configValue : 0;

    public ChangeConfigReq BuildRequest()
    {
        var request = new ChangeConfigReq { BeImposter = Value(DebugConfigType.BeImposter) == 1 };
        // Both tests are needed. The records may have been built before the player became owner,
        // and then Value would send zeros; or the player may have lost ownership since. Checking
        // one key is enough, because the five owner rules are added together.
        if (IsOwner && records.ContainsKey(DebugConfigType.TotalPlayerCount))
        {
            request.PlayerCount = Value(DebugConfigType.TotalPlayerCount);
            request.ImposterCount = Value(DebugConfigType.TotalWolfCount);
            request.ImposterKillCDMs = Value(DebugConfigType.KillingCoolDown);
            request.MeetingFreeSpeakTimeMs = Value(DebugConfigType.FreeSpeakTime);
            request.MeetingSpeakTimeMs = Value(DebugConfigType.PlayerSpeakTime);
        }
        return request;
    }

    public void Confirm()
    {
        var request = BuildRequest();
        GameApi.ChangeGameConfig(
            request,
            (success, _) =>
            {
                // The answer may come after the user has closed the page, hence the isActive test.
                // On failure the page stays open with its values.
                if (success && isActive())
                    Hide();
            }
        );
        // Written without waiting for the answer, so this log entry does not show that the server
        // accepted the change.
        Logger.LogInfo(nameof(DebugConfigPanel), "changeConfig = " + request);
    }
}

/// <summary>One debug rule: a number field, or a switch for yes-or-no rules.</summary>
public sealed class DebugConfigItem : CellBase
{
    /// <summary>
    /// The same object as in the panel's records, not a copy, which is how an edit reaches
    /// BuildRequest.
    /// </summary>
    public DebugConfigData? record;
    private MyText? settingName;
    private InputField? settingInput;
    private Toggle? settingToggle;
    private bool _bound;

    public void Refresh(DebugConfigData data)
    {
        record = data;
        // Refresh runs again on the same row, and adding the listeners twice would handle each
        // edit twice. They read the record field, so they follow whichever record was set last.
        if (!_bound)
        {
            _bound = true;
            settingName = Find<MyText>("settingName");
            settingInput = Find<InputField>("settingInput");
            settingToggle = Find<Toggle>("settingToggle");
            settingInput?.Changed.AddListener(OnInput);
            settingToggle?.Changed.AddListener(OnToggle);
        }
        if (settingName != null)
        {
            settingName.Clear();
            settingName.text = data.configName;
        }
        // Exactly one of the two inputs is visible for a rule.
        settingToggle?.Node.SetActive(data.useBool);
        settingInput?.Node.SetActive(!data.useBool);
        // Set without notifying, so that filling the row does not run OnInput or OnToggle as if
        // the user had made an edit.
        if (data.useBool)
            settingToggle?.SetIsOnWithoutNotify(data.configValue != 0);
        else
            settingInput?.SetTextWithoutNotify(RoomUi.Number(data.configValue));
    }

    // Text that is not a whole number leaves the rule as it was.
    private void OnInput(string text)
    {
        if (record != null && RoomUi.TryReadInt(text, out var value))
            record.configValue = value;
    }

    private void OnToggle(bool on)
    {
        // The pattern fails on a null record as well as on a number rule, so a switch event cannot
        // overwrite a number.
        if (record is { useBool: true })
            record.configValue = on ? 1 : 0;
    }
}

/// <summary>The voice lists and log, and the local move speed, camera height and voice range.</summary>
public sealed partial class RoomConfigPanel : UIPage
{
    private MyText? audioWhiteList;
    private MyText? audioBlackList;
    private MyText? logText;
    private InputField? rangeField;
    private InputField? heightField;
    private InputField? speedField;

    public RoomConfigPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) =>
        uiPath = UIPath.RoomConfigPanel;

    public override void Awake(Node go)
    {
        audioWhiteList = Find<MyText>("audioWhiteList");
        audioBlackList = Find<MyText>("audioBlackList");
        logText = Find<MyText>("logText");
        rangeField = Find<InputField>("audioRangeInputField");
        heightField = Find<InputField>("cameraHeightInputField");
        speedField = Find<InputField>("moveSpeedInputField");
        var save = Find<MyButton>("saveBtn");
        var local = Find<MyButton>("localPosBtn");
        var server = Find<MyButton>("serverPosBtn");
        RoomUi.Caption(save, "11048");
        RoomUi.Caption(local, "11049");
        RoomUi.Caption(server, "11050");
        AddUIEventListener(save, Save);
        AddUIEventListener(Find<MyButton>("backBtn"), Hide);
        AddUIEventListener(local, () => UseSource(1, "语音使用本地位置"));
        AddUIEventListener(server, () => UseSource(2, "语音使用服务器位置"));
    }

    public override void Refresh()
    {
        // Current values appear as placeholders and not as text, so a field left empty means
        // unchanged when Save reads it.
        Placeholder(heightField, RoomUi.Number(MatchSettings.cameraHeight));
        Placeholder(speedField, RoomUi.Number(MatchSettings.normalSpeed));
        Placeholder(rangeField, RoomUi.Number(MatchTuning.audioRange));
        SetText(audioWhiteList, "语音白名单" + Entries(MatchTuning.WhiteList()));
        // Joins two sources, and a user found in both is listed twice.
        SetText(
            audioBlackList,
            "语音黑名单" + Entries(VoiceMutes.List) + Entries(MatchTuning.PolicyBlackList())
        );
        SetText(logText, MatchTuning.logString);
    }

    private static void Placeholder(InputField? field, string text)
    {
        if (field?.Placeholder?.Get<MyText>() is { } hint)
        {
            hint.Clear();
            hint.text = text;
        }
    }

    private static void SetText(MyText? label, string text)
    {
        if (label == null)
            return;
        label.Clear();
        label.text = text;
    }

    /// <summary>
    /// Turns each uid into a comma, the player number and the uid: "1001" seated as number 3 gives
    /// ",3号(1001)". The comma comes first even for the first entry. A uid that does not parse or
    /// has no seat shows number 0.
    /// </summary>
    private static string Entries(IEnumerable<string> uids) =>
        string.Concat(
            uids.Select(uid =>
                ","
                + RoomUi.Number(
                    long.TryParse(uid, out var id) ? RoomMgr.Instance.GetPlayerIdByUid(id) : 0
                )
                + "号("
                + uid
                + ")"
            )
        );

    public void Save()
    {
        // All three fields are tried before the results are combined, so one bad entry does not
        // stop the others from being saved. The failure toast can therefore follow a partial save,
        // and the page closes either way.
        var speed = SaveFloat(speedField, v => MatchSettings.normalSpeed = v, "moveSpeed:");
        var height = SaveFloat(heightField, v => MatchSettings.cameraHeight = v, "cameraHigh:");
        var range = SaveRange();
        EventManager.Invoke(
            GameEvent.ShowToast,
            speed && height && range ? "保存成功" : "保存失败"
        );
        Hide();
    }

    /// <summary>
    /// Empty text counts as success without a write. Text that does not parse returns false and
    /// leaves the old value.
    /// </summary>
    private static bool SaveFloat(InputField? field, Action<float> write, string log)
    {
        var text = field?.Text;
        if (string.IsNullOrEmpty(text))
            return true;
        if (!RoomUi.TryReadFloat(text, out var value))
            return false;
        write(value);
        Logger.LogInfo(nameof(RoomConfigPanel), log + RoomUi.Number(value));
        return true;
    }

    private bool SaveRange()
    {
        var text = rangeField?.Text;
        if (string.IsNullOrEmpty(text))
            return true;
        // The range is a whole number, so "2.5" is refused here although the speed and height
        // fields read fractions.
        if (!RoomUi.TryReadInt(text, out var value))
            return false;
        MatchTuning.audioRange = value;
        Logger.LogInfo(nameof(RoomConfigPanel), "audioRange:" + RoomUi.Number(value));
        return true;
    }

    /// <summary>
    /// Applies immediately, independent of Save, and leaves the page open. The callers pass 1 for
    /// local positions and 2 for server positions.
    /// </summary>
    private static void UseSource(int source, string toast)
    {
        MatchTuning.SetRangePosType(source);
        EventManager.Invoke(GameEvent.ShowToast, toast);
    }
}
