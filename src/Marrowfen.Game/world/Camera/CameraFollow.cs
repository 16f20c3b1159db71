/*
 * Registers the match's scene camera and moves it relative to the local player. CameraFollow hands
 * its node to MatchCamera on creation, then runs the current mode delegate, NormalFollow or
 * FreeFollow, in each fixed step that has a live target. Both modes place the camera from the
 * shared _offset, which orbiting changes and leaving the orbit rebuilds. The target is found by
 * tag and looked up again when it disappears or when the local player changes.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Marrowfen;

/// <summary>The match's scene camera, for whoever needs to project or walk relative to it.</summary>
public static class MatchCamera
{
    /// <summary>
    /// A destroyed camera node reads as null here, so callers need only a null check.
    /// </summary>
    public static Node? Main => EngineObject.Exists(s_main) ? s_main : null;

    private static Node? s_main;

    /// <summary>
    /// The name display keeps its own reference, so both are set together; writing s_main alone
    /// would leave the two out of step.
    /// </summary>
    internal static void Set(Node? camera)
    {
        s_main = camera;
        UINameDisplay.MainCamera = camera;
    }

    public static Camera? MainCamera => Main?.Get<Camera>();

    /// <summary>The first node tagged so in the loaded scenes, or none.</summary>
    public static Node? FindWithTag(string tag)
    {
        var host = EngineHost.CurrentOrNull;
        if (host is null)
            return null;
        // The persistent scene is appended last, so a tagged node in a loaded scene wins over a
        // persistent one.
        foreach (var scene in host.Scenes.LoadedScenes.Append(host.Scenes.Persistent))
        foreach (var root in scene.Roots)
            if (Find(root, tag) is { } found)
                return found;
        return null;
    }

    /// <summary>
    /// Depth-first: a node is tested before its children, and a node inactive in the hierarchy
    /// never matches.
    /// </summary>
    private static Node? Find(Node node, string tag)
    {
        if (node.ActiveInHierarchy && node.Tag == tag)
            return node;
        foreach (var child in node.Children)
            if (Find(child, tag) is { } found)
                return found;
        return null;
    }
}

/// <summary>
/// Keeps the scene camera at a fixed offset above and beside the local player's character, easing it there
/// each fixed step. A debug mode orbits it around the character by dragging.
/// </summary>
public sealed class CameraFollow : Component
{
    public const string MyPlayerTag = "MyPlayer";

    private Node? _playerGo;
    private Node? _followTargetGo;
    private Vector3 _offset;
    private float _lerpSpeed = 5;
    private Action? cameraFollowMode;
    private readonly float _smoothing = 5;
    private readonly float _rotateSpeed = 50;
    private float _rotateTime = 0.3f;
    private float _targetRotateX;
    private float _targetRotateY;
    private float _duration;
    private bool _canRotateCamera;
    private Vector2 _premousePos;
    private Action? _onLocalPlayerChanged;

    public Vector3 Offset => _offset;

    public float LerpSpeed => _lerpSpeed;

    /// <summary>
    /// Delegates compare by target and method, so this holds even though FreeFollow is converted to
    /// a new delegate here.
    /// </summary>
    public bool IsFreeMode => cameraFollowMode == FreeFollow;

    /// <summary>
    /// Steeper as the camera rises, with a change of slope at height 10: height 8 gives 50 degrees,
    /// 10 gives 60 and 15 gives 66.
    /// </summary>
    public static float Pitch(float h) => h > 10 ? 60 + 1.2f * (h - 10) : 60 - 5 * (10 - h);

    protected override void OnCreated() => MatchCamera.Set(Node);

    protected override void OnStart()
    {
        _canRotateCamera = false;
        _targetRotateX = _targetRotateY = 0;
        _rotateTime = 0.3f;
        _duration = 0;
        SetCameraHeight();
        _followTargetGo = PlayerGo();
        _lerpSpeed = 5;
        cameraFollowMode = NormalFollow;
        _onLocalPlayerChanged = ResetFollowTarget;
        EventManager.AddListener(GameEvent.OnLocalPlayerChanged, _onLocalPlayerChanged);
    }

    protected override void OnDestroyed()
    {
        EventManager.RemoveListener(GameEvent.OnLocalPlayerChanged, _onLocalPlayerChanged);
        // Clears the registration only while it still names this node, so a camera registered
        // later is kept.
        if (MatchCamera.Main == Node)
            MatchCamera.Set(null);
    }

    /// <summary>
    /// Searches the scenes only when the cached node is gone or inactive; may still return null
    /// when no active node has the tag.
    /// </summary>
    private Node? PlayerGo()
    {
        if (!EngineObject.Exists(_playerGo) || !_playerGo.ActiveInHierarchy)
            _playerGo = MatchCamera.FindWithTag(MyPlayerTag);
        return _playerGo;
    }

    /// <summary>
    /// Height sets both the offset and the pitch, so they must change together; yaw and roll keep
    /// their current values.
    /// </summary>
    public void SetCameraHeight()
    {
        var h = MatchSettings.cameraHeight;
        _offset = new Vector3(0, h, 5);
        var euler = Node.LocalEulerAngles;
        Node.LocalEulerAngles = new Vector3(Pitch(h), euler.Y, euler.Z);
    }

    public void SetFollowTarget(Node target)
    {
        _followTargetGo = target;
        _lerpSpeed = 5;
    }

    /// <summary>
    /// Drops the cached node first, because an old player node that is still active would otherwise
    /// be returned again. The faster speed of 15 stays until SetFollowTarget or the loss of the
    /// target puts it back to 5.
    /// </summary>
    public void ResetFollowTarget()
    {
        _playerGo = null;
        _followTargetGo = PlayerGo();
        _lerpSpeed = 15;
    }

    protected override void OnFixedStep()
    {
        // A lost target costs at least one step without movement: this step only looks for the
        // player, and the search repeats each step until one is found.
        if (!EngineObject.Exists(_followTargetGo) || !_followTargetGo.ActiveInHierarchy)
        {
            _followTargetGo = PlayerGo();
            _lerpSpeed = 5;
            return;
        }
        cameraFollowMode?.Invoke();
    }

    public void NormalFollow()
    {
        if (_followTargetGo is null)
            return;
        // Covers a fraction of the remaining distance each step. With a step of 0.02 s, speed 5
        // covers 0.1 of it and speed 15 covers 0.3; the cap at 1 stops a long step from
        // overshooting.
        var goal = _followTargetGo.Position + _offset;
        Node.Position = Vector3.Lerp(
            Node.Position,
            goal,
            MathF.Min(1, _lerpSpeed * Host.Time.FixedDelta)
        );
    }

    /// <summary>Switches between following and the debug orbit.</summary>
    public void ChangeFollowMode()
    {
        var free = cameraFollowMode != FreeFollow;
        if (GameStateManager.Instance.GetCharacterControllerById(1) is BaseCharaterController first)
            first.SetDefaultSkinMaterial(free ? 1 : 2);
        if (free)
        {
            cameraFollowMode = FreeFollow;
            return;
        }
        // Orbiting has altered both offset and rotation, so both are rebuilt from the height
        // setting, with yaw set to 180.
        cameraFollowMode = NormalFollow;
        var h = MatchSettings.cameraHeight;
        _offset = new Vector3(0, h, 5);
        Node.LocalEulerAngles = new Vector3(Pitch(h), 180, 0);
    }

    /// <summary>
    /// Applies the turn left by an earlier drag first, then reads the pointer, so a new drag takes
    /// effect from the next step.
    /// </summary>
    public void FreeFollow()
    {
        if (PlayerGo() is not { } player)
            return;
        var dt = Host.Time.FixedDelta;
        Node.Position = player.Position + _offset;
        if (_targetRotateX != 0 || _targetRotateY != 0)
        {
            var position = Node.Position;
            var rotation = Node.Rotation;
            // Runs from 0 to 1 over _rotateTime seconds, and the squared remainder fades the turn
            // out: at 0.5 a quarter of the angle is applied, at 1 none.
            _duration += dt / _rotateTime;
            var fade = (1 - MathF.Min(_duration, 1)) * (1 - MathF.Min(_duration, 1));
            Orbit(player.Position, Vector3.UnitY, _targetRotateX * fade);
            // Node.Right is read after the turn about the vertical, so the tilt uses the new
            // sideways axis.
            Orbit(player.Position, Node.Right, _targetRotateY * fade);
            if (_duration >= 1)
                ClearOrbit();
            // Position and rotation saved before the turn are restored together when the pitch
            // leaves the limits, for example at 70 or 10 degrees, and the rest of the turn is
            // cancelled.
            var pitch = Node.EulerAngles.X;
            if (!CheckPitch(pitch))
            {
                Node.Rotation = rotation;
                Node.Position = position;
                ClearOrbit();
            }
            // Stores the orbited place as the new offset; without this the next step would snap
            // the camera back.
            _offset = Node.Position - player.Position;
        }
        var input = Host.Input;
        var pointer = input.PointerPosition;
        if (input.IsPointerDown(0))
        {
            // A press that starts over a UI element does not orbit. Taking the pointer position
            // here keeps the first movement from being measured from the previous drag.
            _canRotateCamera = Host.UI.Hovered is null;
            _premousePos = pointer;
        }
        else if (input.IsPointerUp(0))
            _canRotateCamera = true;
        if (!input.IsPointerHeld(0) || !_canRotateCamera)
            return;
        var delta = pointer - _premousePos;
        _premousePos = pointer;
        // A still pointer leaves the running fade alone instead of replacing it with a zero turn.
        if (delta == Vector2.Zero)
            return;
        // Works out to 10 degrees per pixel per second: a 10-pixel move in a 0.02 s step starts at
        // 2 degrees before fading.
        _targetRotateX = delta.X / _smoothing * _rotateSpeed * dt;
        _targetRotateY = -(delta.Y / _smoothing * _rotateSpeed * dt);
        _duration = 0;
    }

    /// <summary>The orbit limits: a pitch of 0 and 15 to 62 degrees are allowed.</summary>
    public static bool CheckPitch(float pitch) => !(pitch > 62 || (pitch > 0 && pitch < 15));

    private void ClearOrbit()
    {
        _targetRotateX = _targetRotateY = 0;
        _duration = 0;
    }

    /// <summary>
    /// Turns place and orientation by the same rotation about the centre, so the player stays at
    /// the same spot in the view.
    /// </summary>
    private void Orbit(Vector3 centre, Vector3 axis, float degrees)
    {
        if (degrees == 0)
            return;
        var turn = Quaternion.CreateFromAxisAngle(
            Vector3.Normalize(axis),
            degrees * MathF.PI / 180
        );
        Node.Position = centre + Vector3.Transform(Node.Position - centre, turn);
        Node.Rotation = turn * Node.Rotation;
    }

    /// <summary>Whether a drag starting at a screen point may orbit: near the orbit pad of the debug layout.</summary>
    public bool CheckCanRotate(float x, float y)
    {
        // Without the pad no drag qualifies. On a 1600 by 900 screen the point may be up to 400
        // away horizontally and 450 vertically.
        if (Host.Scenes.FindNode("RotateInputPad") is not { } pad)
            return false;
        var (width, height) = Camera.HeadlessScreen;
        var at = pad.Position;
        return MathF.Abs(x - at.X) <= width / 4 && MathF.Abs(y - at.Y) <= height / 2;
    }
}
