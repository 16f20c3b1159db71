/*
 * Runs one timed transfer in either direction, chosen by the record's isDownload. Active reads the
 * record and puts the page back to its waiting look; a button press does the work of its own view
 * and then calls Begin, which starts Progress on every frame. Progress adds up _timer, drives the
 * bar, the percent and the upload tips, and on a full bar stops the looped sound, reports and
 * hides the page after a short delay. The timer and the transferring flag are cleared both on
 * hiding and on showing.
 */
using System.Globalization;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>The data terminal: press the view's button, then wait while the bar fills.</summary>
public sealed partial class UploadDownloadPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(UploadDownloadPanel);

    private Node? downloadContent;
    private Node? uploadContent;
    private Node? progressBg;
    private Node? waitdownloadImg;
    private Node? downloadingBgImg;
    private Node? progressImg;
    private MyText? progressTxt;
    private MyText? uploadTipTxt;
    private MyText? uploadRollTxt;
    private MyButton? downloadBtn;
    private MyButton? uploadBtn;
    private MyButton? btnClose;
    private UploadDownloadData? record;
    private float _timer;
    private int _curProgressNum;
    /// <summary>
    /// Set by Begin and cleared only in Active and OnHiding, so it stays true after the bar has
    /// filled.
    /// </summary>
    private bool transferring;
    /// <summary>
    /// A shuffled list of indexes into GameConst.UploadMiniGameTipLst, with _curTipIdx as the place
    /// in it. It is empty until the first upload press.
    /// </summary>
    private int[] tipOrder = [];
    private int _curTipIdx;
    private float _tipChangeTimer;
    private const float _uploadTipChangeInterval = 2;

    public UploadDownloadPanel()
        : base(Path) { }

    public int ShownPercent => _curProgressNum;

    protected override void OnAwake(Node go)
    {
        downloadContent = Find("downloadContent");
        uploadContent = Find("uploadContent");
        progressBg = Find("progressBg");
        waitdownloadImg = Find("waitdownloadImg");
        downloadingBgImg = Find("downloadingBgImg");
        progressImg = Find("progressImg");
        progressTxt = Find<MyText>("progressTxt");
        uploadTipTxt = Find<MyText>("uploadTipTxt");
        uploadRollTxt = Find<MyText>("uploadRollTxt");
        downloadBtn = Find<MyButton>("downloadBtn");
        uploadBtn = Find<MyButton>("uploadBtn");
        btnClose = Find<MyButton>("btnClose");
        uploadTipTxt?.SetText("185");
        DevicePages.Caption(downloadBtn, "13605");
        DevicePages.Caption(uploadBtn, "13606");
    }

    public override void InitEventListener()
    {
        AddUIEventListener(downloadBtn, OnDownloadBtnClick);
        AddUIEventListener(uploadBtn, OnUploadBtnClick);
        AddUIEventListener(btnClose, Hide);
    }

    public override void Start()
    {
        downloadContent.Show(true);
        uploadContent.Show(false);
        progressBg.Show(false);
        waitdownloadImg.Show(true);
        downloadingBgImg.Show(false);
    }

    public override void Active()
    {
        base.Active();
        record = Record<UploadDownloadData>();
        if (record is null)
            return;
        _timer = 0;
        transferring = false;
        downloadContent.Show(record.isDownload);
        uploadContent.Show(!record.isDownload);
        progressBg.Show(false);
        // An earlier run leaves the folder open, or the upload button hidden and the tips shown,
        // so each of these is put back here.
        waitdownloadImg.Show(true);
        downloadingBgImg.Show(false);
        uploadTipTxt?.Node.Show(false);
        uploadRollTxt?.Node.Show(false);
        uploadBtn?.Node.Show(true);
    }

    protected override void OnHiding()
    {
        _timer = 0;
        transferring = false;
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(downloadBtn, OnDownloadBtnClick);
        RemoveUIEventListener(uploadBtn, OnUploadBtnClick);
        RemoveUIEventListener(btnClose, Hide);
        base.UIOnDestroy();
    }

    // A press while the bar runs or after it filled would stack another loop and report again, so it is ignored.
    public void OnDownloadBtnClick()
    {
        // The pattern also fails on a null record, which is what lets Begin read the record
        // without a check.
        if (record is not { isDownload: true } || transferring)
            return;
        waitdownloadImg.Show(false);
        downloadingBgImg.Show(true);
        Begin();
    }

    public void OnUploadBtnClick()
    {
        if (record is not { isDownload: false } || transferring)
            return;
        uploadBtn?.Node.Show(false);
        uploadTipTxt?.Node.Show(true);
        // A new order is drawn for each upload, and every tip in it is shown once before one comes
        // round again.
        tipOrder = Shuffle.GetRandomNumArray(GameConst.UploadMiniGameTipLst.Count);
        _curTipIdx = 0;
        _tipChangeTimer = 0;
        ShowTip();
        Begin();
    }

    private void Begin()
    {
        transferring = true;
        Play(AudioName.Task_12_clickButton);
        Loop(AudioName.Task_00_downloadData, 2);
        progressBg.Show(true);
        progressImg.Fill(0);
        // This also resets _curProgressNum. Without it Progress would compare against the last
        // run's 100 and the text would not move from there.
        ShowPercent(0);
        var seconds = record!.downloadTime;
        EveryFrame(() => Progress(seconds));
    }

    /// <summary>The upload tip now shown; empty before the first upload.</summary>
    public string GetRandomTipStrId() =>
        tipOrder.Length == 0 ? "" : GameConst.UploadMiniGameTipLst[tipOrder[_curTipIdx]];

    // While an upload runs the line under the warning passes through what is being sent, one every two seconds.
    private void RollTips()
    {
        if (record is not { isDownload: false } || tipOrder.Length == 0)
            return;
        // The overshoot is dropped, not carried over. With frames of 0.5 seconds the sum of
        // exactly 2 does not pass the test, so the tip changes at 2.5 and the count restarts from
        // zero.
        _tipChangeTimer += FrameSeconds;
        if (_tipChangeTimer <= _uploadTipChangeInterval)
            return;
        _tipChangeTimer = 0;
        _curTipIdx = (_curTipIdx + 1) % tipOrder.Length;
        ShowTip();
    }

    private void ShowTip()
    {
        uploadRollTxt?.Node.Show(true);
        uploadRollTxt?.SetText(GetRandomTipStrId());
    }

    private void Progress(float seconds)
    {
        _timer += FrameSeconds;
        RollTips();
        // A time of zero or less counts as finished on the first frame, which also avoids dividing
        // by zero.
        var p = Math.Clamp(seconds <= 0 ? 1 : _timer / seconds, 0, 1);
        progressImg.Fill(p);
        // The text is written only when a new whole percent is reached. At 2.3 of 4 seconds p *
        // 100 is about 57.5: a shown 56 becomes 57, and the next write waits for 58.
        if (p * 100 >= _curProgressNum + 1)
            ShowPercent((int)(p * 100));
        if (p < 1)
            return;
        StopLoop(AudioName.Task_00_downloadData);
        Report();
        // The delay leaves the full bar on view for a moment before the page goes.
        DelayHide(0.8f);
    }

    private void ShowPercent(int percent)
    {
        _curProgressNum = percent;
        progressTxt?.SetText("75", percent.ToString(CultureInfo.InvariantCulture));
    }
}
