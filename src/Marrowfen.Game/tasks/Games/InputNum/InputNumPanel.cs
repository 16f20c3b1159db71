/*
 * Collects typed characters into a string and compares it with the answer in the record. Awake
 * finds the nodes, InitEventListener then binds each key to its caption, and Active clears the old
 * entry and shows the new question. Key presses go through OnInputStr, which appends the character
 * or passes on to clear or confirm. A right answer reports the task, locks the keypad and hides
 * the page after a delay.
 */
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// Number input, for a sum or a digit string to copy: the player types on the keypad and confirms with "√";
/// "×" clears. A wrong or empty answer shows a toast and the player types again. The page plays no sounds.
/// </summary>
public sealed partial class InputNumPanel : MiniGameBasePanel
{
    // The page opens and closes without a sound.
    protected override bool OwnsPageSounds => true;

    /// <summary>
    /// These two serve both as key captions in Labels and as the cases OnInputStr tests, so each
    /// must stay different from the digits.
    /// </summary>
    public const string Clear = "×";
    public const string Confirm = "√";

    private MyText? resultTxt;
    private MyText? titleTxt;
    private MyText? resultTipTxt;
    private MyButton? closeBtn;
    private Node? inputItemListContent;
    /// <summary>
    /// Keeps the very delegate added to each button, since a fresh lambda would not match when
    /// UIOnDestroy removes it.
    /// </summary>
    private readonly List<(MyButton Button, Action Click)> _keys = [];
    private InputNumData? _data;
    private string inputResultStr = "";
    /// <summary>
    /// Set on a right answer so that keys pressed during the hide delay are ignored; Reset lifts
    /// it.
    /// </summary>
    private bool isComplete;

    public InputNumPanel()
        : base(UIPath.InputNumPanel) { }

    public string Typed => inputResultStr;

    public string Tip => resultTipTxt?.text ?? "";

    public override void Awake(Node go)
    {
        base.Awake(go);
        resultTxt = Find<MyText>("resultTxt");
        titleTxt = Find<MyText>("titleTxt");
        resultTipTxt = Find<MyText>("resultTipTxt");
        closeBtn = Find<MyButton>("closeBtn");
        inputItemListContent = Find("inputItemListContent");
    }

    public override void InitEventListener()
    {
        closeBtn?.AddClick(Hide);
        AddInputBtnClickEvent();
    }

    /// <summary>Binds each key to its label as the keypad has it now.</summary>
    private void AddInputBtnClickEvent()
    {
        if (inputItemListContent is not { Children.Count: > 0 } pad)
            return;
        foreach (var key in pad.Children)
        {
            if (key.FindChild("inputBg")?.Get<MyButton>() is not { } button)
                continue;
            // The caption is read once, here, and captured by the click; changing the text
            // afterwards does not change what the key types.
            var label = key.FindChild("inputTxt")?.Get<MyText>()?.text ?? "";
            Action click = () => OnInputStr(label);
            button.AddClick(click);
            _keys.Add((button, click));
        }
    }

    public override void Start() => Reset();

    private void Reset()
    {
        resultTxt?.Clear();
        titleTxt?.Clear();
        resultTipTxt?.Clear();
        isComplete = false;
        inputResultStr = "";
    }

    public override void Active()
    {
        base.Active();
        // Comes before the record is read, so the last entry and question are gone even when there
        // is no record.
        Reset();
        if (DataAs<InputNumData>() is not { } record)
            return;
        _data = record;
        titleTxt?.SetText(record.tipTitleId ?? "");
        // A sum passes both numbers as arguments to a text looked up by "31"; the other game types
        // show the first string just as it is.
        if (record.gameType == TaskMiniGameType.Addition)
            resultTipTxt?.SetText("31", record.tipNumStr_1 ?? "", record.tipNumStr_2 ?? "");
        else if (resultTipTxt is not null)
            resultTipTxt.text = record.tipNumStr_1 ?? "";
    }

    public void OnInputStr(string? label)
    {
        if (string.IsNullOrEmpty(label) || isComplete)
            return;
        switch (label.Trim())
        {
            case Clear:
                OnClearBtnClick();
                return;
            case Confirm:
                OnConfirmBtnClick();
                return;
            case var digit:
                // Whatever is neither clear nor confirm is appended as text: "4" and then "2" make
                // "42", with no limit on length here.
                inputResultStr += digit;
                if (resultTxt is not null)
                    resultTxt.text = inputResultStr;
                return;
        }
    }

    public void OnClearBtnClick()
    {
        inputResultStr = "";
        if (resultTxt is not null)
            resultTxt.text = "";
    }

    public void OnConfirmBtnClick()
    {
        if (_data is null)
            return;
        // Tested before the comparison so that an empty entry gets its own toast rather than the
        // one for a wrong answer.
        if (inputResultStr.Length == 0)
        {
            EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentLanguageText("38"));
            return;
        }
        // The match is on text, not on value, so "07" does not pass for "7". A wrong entry is
        // wiped, ready for another try.
        if (inputResultStr != _data.resultStr)
        {
            EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentLanguageText("37"));
            OnClearBtnClick();
            return;
        }
        Report(_data.subTaskInfo);
        isComplete = true;
        DelayHide(WinHideDelay);
    }

    public override void UIOnDestroy()
    {
        closeBtn?.RemoveClick(Hide);
        foreach (var (button, click) in _keys)
            button.RemoveClick(click);
        _keys.Clear();
        base.UIOnDestroy();
    }
}
