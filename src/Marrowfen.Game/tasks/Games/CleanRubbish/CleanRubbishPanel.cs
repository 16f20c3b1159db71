/*
 * Runs the robot as a state machine stepped once per frame. Active resets the robot, scatters
 * three or four pieces and registers UpdateRobotState; nothing moves until StartRobot sets START.
 * Then FindTarget picks the nearest piece, Rotate turns to it, Move drives there, Clean fades it
 * and CleanOver looks for the next, until none is active and Finished reports and hides. The
 * active flag of the piece nodes records what is left, for the search and for RubbishLeft alike.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public enum RobotState
{
    SHUT_DOWN = 0,
    START = 1,
    ROTATION = 2,
    MOVING = 3,
    CLEAN = 4,
    FINISH = 5,
}

/// <summary>
/// The cleaning robot: one tap switches it on, and it turns to the nearest piece of rubbish, drives over,
/// sweeps it up and goes on until the floor is clean.
/// </summary>
public sealed partial class CleanRubbishPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(CleanRubbishPanel);
    public const float CleanSeconds = 0.9f;
    /// <summary>
    /// Distance driven per frame, in the floor's local units. It has to stay below twice Reach:
    /// from 3 away a step lands at 1.5, inside Reach, while a step of 5 would hop from 2.5 away to
    /// 2.5 on the far side and never arrive.
    /// </summary>
    public const float Step = 1.5f;
    public const float Reach = 2;
    private const float FanDegreesPerSecond = 540;

    private readonly List<Node> rubbish = [];
    private readonly List<Node> fans = [];
    private readonly List<Vector3> randomPos = [];
    private MyButton? btnClose;
    private MyButton? robot;
    private Node? robotState;
    private Node? robotSwitch;
    private Node? cleanRubbishBg;
    private RobotState state;
    private bool isRobotOn;
    private Node? currentRubbish;
    private Node? tipTxt;
    private float cleanTime;
    private int rubbishCount;
    private bool fansTurning;

    public CleanRubbishPanel()
        : base(Path) { }

    public RobotState State => state;

    public int RubbishLeft => rubbish.Count(r => r.ActiveSelf);

    public IReadOnlyList<Node> Rubbish => rubbish;

    protected override void OnAwake(Node go)
    {
        btnClose = Find<MyButton>("btnClose");
        robot = Find<MyButton>("robot");
        robotState = Find("robotState");
        robotSwitch = Find("robotSwitch");
        tipTxt = Find("tipTxt");
        cleanRubbishBg = Find("cleanRubbishBg");
        for (var i = 1; i <= 2; i++)
            if (Find("robotFoot" + i) is { } fan)
                fans.Add(fan);
        for (var i = 1; i <= 4; i++)
            if (Find("rubbish" + i) is { } piece)
                rubbish.Add(piece);
    }

    public override void InitEventListener()
    {
        AddUIEventListener(btnClose, Hide);
        AddUIEventListener(robot, StartRobot);
    }

    public override void Active()
    {
        base.Active();
        ResetPanel();
        InitRubbish();
        EveryFrame(UpdateRobotState);
    }

    /// <summary>
    /// Closing in the middle of a run skips Finished, so the loop has to be stopped here too.
    /// </summary>
    protected override void OnHiding() => StopLoop(AudioName.Task_05_rub);

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnClose, Hide);
        RemoveUIEventListener(robot, StartRobot);
        base.UIOnDestroy();
    }

    private void ResetPanel()
    {
        isRobotOn = false;
        state = RobotState.SHUT_DOWN;
        currentRubbish = null;
        if (robot is not null)
        {
            robot.Node.LocalPosition = Vector3.Zero;
            robot.Node.LocalRotation = Quaternion.Identity;
        }
        ShutDown();
        tipTxt.Show(true);
    }

    private void ShutDown()
    {
        robotState.SetSprite(Art, "robot_sleeping");
        robotSwitch.SetSprite(Art, "switch_off");
        Fans(false);
    }

    private void Fans(bool on)
    {
        fansTurning = on;
        foreach (var fan in fans)
        {
            fan.SetSprite(Art, on ? "fan_moving" : "fan_stop");
            if (!on)
                fan.LocalRotation = Quaternion.Identity;
        }
    }

    private void InitRubbish()
    {
        var random = TaskRandom.Source;
        rubbishCount = random.NextDouble() < 0.5 ? 3 : 4;
        for (var i = 0; i < rubbish.Count; i++)
        {
            var shown = i < rubbishCount;
            rubbish[i].SetActive(shown);
            if (!shown)
                continue;
            // A sweep leaves the sparkle on and the picture at alpha 0; both are undone here, or
            // the piece would stay invisible in the next round.
            rubbish[i].Children.FirstOrDefault()?.SetActive(false);
            if (rubbish[i].Get<Image>() is { } image)
                image.Color = Color.White;
        }
        var size = cleanRubbishBg?.R().SizeDelta ?? new Vector2(1000, 600);
        var (w, h) = (size.X, size.Y);
        randomPos.Clear();
        // One spot per corner region: c takes 0 and 2, which keeps the middle column, where the
        // robot starts, free. On the 1200 by 620 floor the left spots have x = -400 + u - 100 with
        // u up to 200, so -500 to -300, and the right ones 300 to 500; y runs from 77.5 to 232.5
        // above and mirrored below.
        for (var r = 0; r < 2; r++)
        for (var c = 0; c <= 2; c += 2)
        {
            var u = (float)random.NextDouble() * w / 6;
            var v = (float)random.NextDouble() * h / 4;
            randomPos.Add(new(-w / 3 + c * w / 3 + u - w / 12, h / 4 - r * h / 2 + v - h / 8, 0));
        }
        // The indices must be distinct and within randomPos, or two pieces would share a spot.
        // With three pieces one corner stays empty.
        var order = Shuffle.Scatter(randomPos.Count);
        for (var n = 0; n < rubbishCount && n < rubbish.Count; n++)
            rubbish[n].LocalPosition = randomPos[order[n]];
    }

    public void StartRobot()
    {
        // The flag stays set after the floor is clean, so further taps do nothing until ResetPanel
        // clears it.
        if (isRobotOn)
            return;
        isRobotOn = true;
        // Once it runs there is nothing left to tell the player.
        tipTxt.Show(false);
        robotState.SetSprite(Art, "robot_cleaning");
        robotSwitch.SetSprite(Art, "switch_on");
        Fans(true);
        state = RobotState.START;
        Loop(AudioName.Task_05_rub);
    }

    private void UpdateRobotState()
    {
        TurnFans();
        // SHUT_DOWN has no case, so the robot waits. A state set during one frame is acted on in
        // the next.
        switch (state)
        {
            case RobotState.START:
                FindTarget();
                break;
            case RobotState.ROTATION:
                Rotate();
                break;
            case RobotState.MOVING:
                Move();
                break;
            case RobotState.CLEAN:
                Clean();
                break;
            case RobotState.FINISH:
                Finished();
                break;
        }
    }

    private void TurnFans()
    {
        if (!fansTurning)
            return;
        // The minus sign makes the fans turn clockwise; at 1/60 s a frame this is 540 / 60 = 9
        // degrees.
        var turn = Quaternion.CreateFromAxisAngle(
            Vector3.UnitZ,
            -FanDegreesPerSecond * FrameSeconds * MathF.PI / 180
        );
        foreach (var fan in fans)
            fan.LocalRotation *= turn;
    }

    private void FindTarget()
    {
        currentRubbish = GetNearestRubbish();
        state = currentRubbish is null ? RobotState.FINISH : RobotState.ROTATION;
    }

    /// <summary>
    /// Gives null when no piece is active, which FindTarget turns into FINISH. The strict
    /// comparison keeps the earlier of two equally distant pieces. Local positions can be compared
    /// because robot and pieces share the floor as parent.
    /// </summary>
    private Node? GetNearestRubbish()
    {
        Node? nearest = null;
        var bound = 100000f;
        var at = robot!.Node.LocalPosition;
        foreach (var piece in rubbish)
        {
            if (!piece.ActiveSelf)
                continue;
            var distance = Vector3.Distance(piece.LocalPosition, at);
            if (distance < bound)
            {
                bound = distance;
                nearest = piece;
            }
        }
        return nearest;
    }

    /// <summary>
    /// The switch sits on the nose, so the line from the body to it is the facing f; cross and dot
    /// product give the signed angle from f to the target t. Facing up (0, 1) with the piece to the
    /// right (1, 0) gives atan2(-1, 0), or -90 degrees: about 90 frames of clockwise turning.
    /// </summary>
    private void Rotate()
    {
        var body = robot!.Node;
        var t = Flat(currentRubbish!.Position - body.Position);
        var f = Flat(robotSwitch!.Position - body.Position);
        // A piece right under the robot has no direction to face: it is swept where it lies.
        if (t == Vector2.Zero || Vector2.Distance(t, f) < 0.01f)
        {
            state = RobotState.MOVING;
            return;
        }
        // One degree a frame; the last turn is the angle left, so the robot can never step over the
        // direction it wants and rock about it.
        var left = MathF.Atan2(f.X * t.Y - f.Y * t.X, Vector2.Dot(f, t));
        var turn = Math.Clamp(left, -TurnRadiansPerFrame, TurnRadiansPerFrame);
        body.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
        if (MathF.Abs(left) <= TurnRadiansPerFrame)
            state = RobotState.MOVING;
    }

    private const float TurnRadiansPerFrame = MathF.PI / 180;

    /// <summary>
    /// Unit direction in the floor plane. Zero is caught first because normalizing a zero vector
    /// yields NaN.
    /// </summary>
    private static Vector2 Flat(Vector3 v) =>
        v.X == 0 && v.Y == 0 ? Vector2.Zero : Vector2.Normalize(new Vector2(v.X, v.Y));

    private void Move()
    {
        var body = robot!.Node;
        var toward = currentRubbish!.Position - body.Position;
        if (toward != Vector3.Zero)
            body.LocalPosition += Vector3.Normalize(toward) * Step;
        if (Vector3.Distance(currentRubbish.Position, body.Position) >= Reach)
            return;
        state = RobotState.CLEAN;
        currentRubbish.Children.FirstOrDefault()?.SetActive(true);
        cleanTime = 0;
    }

    /// <summary>
    /// Alpha falls evenly with time: after 0.45 of the 0.9 seconds it is 0.5. Move sets cleanTime
    /// to 0 on arrival, so each piece gets the full time.
    /// </summary>
    private void Clean()
    {
        cleanTime += FrameSeconds;
        // The piece fades under the brushes while it is swept.
        if (currentRubbish!.Get<Image>() is { } image)
            image.Color = new Color(1, 1, 1, Math.Clamp(1 - cleanTime / CleanSeconds, 0, 1));
        if (cleanTime >= CleanSeconds)
            CleanOver();
    }

    private void CleanOver()
    {
        Play(AudioName.Task_05_rubbishFade);
        // Hiding must come before FindTarget: the piece lies under the robot and would otherwise
        // be picked as the nearest again.
        currentRubbish?.SetActive(false);
        currentRubbish = null;
        FindTarget();
    }

    private void Finished()
    {
        Report();
        DelayHide(0.5f);
        // OnHiding comes only with the delayed close, so without this the sound would run on over
        // a sleeping robot.
        StopLoop(AudioName.Task_05_rub);
        Fans(false);
        robotState.SetSprite(Art, "robot_sleeping");
    }
}
