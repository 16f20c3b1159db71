/*
 * Carries the display values of one guide step from its table row to the guide page. Fill copies
 * the row through the setters, turning null text into empty strings and resolving empty positions,
 * and ArrowPosFor later picks the arrow position by language. GuideCtrl hands the filled object to
 * GuidePanel and reads the step number and action type back from it to steer the guide.
 */
using System.Numerics;

namespace Marrowfen;

/// <summary>What the guide page shows of one step; the guide model fills it from the step's row.</summary>
public sealed class GuideData
{
    /// <summary>
    /// Comes from the caller of Fill, not from the row. GuideCtrl saves it when a sabotage
    /// interrupts the guide, to resume at the same step.
    /// </summary>
    public int curGuideStep { get; private set; }
    public int totalStepId { get; private set; }
    public string parentTransName { get; private set; } = "";
    public string targetTransName { get; private set; } = "";
    public string followEffect { get; private set; } = "";
    public bool isUI { get; private set; }
    public string tipId { get; private set; } = "";
    public bool showTipAnim { get; private set; }
    public Vector3 tipPos { get; private set; }
    public float tipWidth { get; private set; }
    public TipArrowPosType tipArrowPosType { get; private set; }
    /// <summary>
    /// GuideCtrl checks this right after showing the step: WaitFarNextGuide ends the guide's
    /// running state at once, while other values leave it running.
    /// </summary>
    public StepActionType actionType { get; private set; }
    public float delayTime { get; private set; }
    public float holeWidth { get; private set; }
    public float holeHeight { get; private set; }
    public string stepName { get; private set; } = "";
    public bool hasArrow { get; private set; }
    /// <summary>
    /// Also serves each language that is neither English nor Japanese, through the default case of
    /// ArrowPosFor.
    /// </summary>
    public Vector3 chPos { get; private set; }
    public Vector3 enPos { get; private set; }
    public Vector3 jaPos { get; private set; }

    public void SetCurGuideStep(int value) => curGuideStep = value;

    public void SetTotalStepId(int value) => totalStepId = value;

    public void SetParentTransName(string value) => parentTransName = value;

    public void SetTargetTransName(string value) => targetTransName = value;

    public void SetFollowEffect(string value) => followEffect = value;

    public void SetIsUI(bool value) => isUI = value;

    public void SetTipId(string value) => tipId = value;

    public void SetShowTipAnim(bool value) => showTipAnim = value;

    public void SetTipPos(Vector3 value) => tipPos = value;

    public void SetTipWidth(float value) => tipWidth = value;

    public void SetTipArrowPosType(TipArrowPosType value) => tipArrowPosType = value;

    public void SetActionType(StepActionType value) => actionType = value;

    public void SetDelayTime(float value) => delayTime = value;

    public void SetHoleWidth(float value) => holeWidth = value;

    public void SetHoleHeight(float value) => holeHeight = value;

    public void SetStepName(string value) => stepName = value;

    public void SetHasArrow(bool value) => hasArrow = value;

    public void SetChPos(Vector3 value) => chPos = value;

    public void SetEnPos(Vector3 value) => enPos = value;

    public void SetJaPos(Vector3 value) => jaPos = value;

    /// <summary>Takes every column of a step row, as step number <paramref name="step"/>.</summary>
    public void Fill(GuideStepConfig row, int step)
    {
        SetCurGuideStep(step);
        SetTotalStepId(row.totalStepId);
        // Null cells become empty strings here and below, so the text properties hold no null
        // after a fill.
        SetParentTransName(row.parentTransName ?? "");
        SetTargetTransName(row.targetTransName ?? "");
        SetFollowEffect(row.followEffect ?? "");
        SetIsUI(row.isUI);
        SetTipId(row.tipId ?? "");
        SetShowTipAnim(row.showTipAnim);
        SetTipWidth(row.tipWidth);
        SetTipArrowPosType(row.tipArrowPosType);
        SetActionType(row.actionType);
        SetDelayTime(row.delay);
        SetHoleWidth(row.holeWidth);
        SetHoleHeight(row.holeHeight);
        SetStepName(row.stepName ?? "");
        SetHasArrow(row.hasArrow);
        // Each empty position takes the one set just before it.
        SetTipPos(Vector(row.tipPos, Vector3.Zero));
        // The order of these lines matters, since each fallback reads the property assigned just
        // above; moved up, a line would pick up the value of an earlier fill. With tipPos at A,
        // enPos at B and the other two cells empty, chPos becomes A and jaPos becomes B.
        SetChPos(Vector(row.chPos, tipPos));
        SetEnPos(Vector(row.enPos, chPos));
        SetJaPos(Vector(row.jaPos, enPos));
    }

    /// <summary>
    /// Falls back for null or empty cells alone: a cell that spells out a zero vector counts as
    /// set, and one holding just spaces still goes to the parser.
    /// </summary>
    private static Vector3 Vector(string? cell, Vector3 fallback) =>
        string.IsNullOrEmpty(cell) ? fallback : ConfigUtil.VecStrToVec3(cell);

    /// <summary>The pointing arrow's place for the interface language.</summary>
    public Vector3 ArrowPosFor(Language language) =>
        language switch
        {
            Language.en => enPos,
            Language.ja => jaPos,
            _ => chPos,
        };
}
