/*
 * Turns the showroom model by dragging, moves the showroom camera and feeds a few global shader
 * values. The touch component takes a model through SetModel, turns it on each drag event and
 * raises ClickDisplayModel when a press ends without one. The camera side works by priority: the
 * switching methods only write numbers, and the late-frame step then picks the live virtual camera
 * and eases the output camera towards it. The shader components at the end stand alone and write
 * their fields out every frame.
 */
using System.Collections;
using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;

namespace Avatar;

/// <summary>Turns the model with horizontal drags over its touch area and reports a tap on it.</summary>
public sealed class AvatarTouchManager
    : Component,
        IPointerDownReceiver,
        IPointerUpReceiver,
        IDragStartReceiver,
        IDragReceiver,
        IDragEndReceiver
{
    public const string ClickDisplayModel = "ClickDisplayModel";
    /// <summary>
    /// Scales a drag by distance and frame time: 10 pixels in a 0.02 second frame give -20 * 10 *
    /// 0.02 = -4 degrees about Y.
    /// </summary>
    public const float DegreesPerPixelSecond = -20;

    public Node? m_ObjToRotate;
    /// <summary>
    /// Read by SetUp as the starting angles, then overwritten by OnDragStart with the model's
    /// current ones; the copy that ResetRotate goes back to is m_InitOriginAngles.
    /// </summary>
    public Vector3 m_OriginAngles = new(0, 180, 0);

    [NotCloned]
    private Vector3 m_InitOriginAngles;

    [NotCloned]
    private Node? m_bgEffect,
        m_BgOriginParent;

    [NotCloned]
    private Vector2 m_StartPos,
        m_LastPos;

    /// <summary>
    /// Gates drags only: Turn, Rotate and ResetRotate act whatever its value.
    /// </summary>
    public bool m_EnableRotateControl = true;

    [NotCloned]
    private bool isDraged;

    [NotCloned]
    private bool _setUp;

    protected override void OnCreated() => SetUp();

    /// <summary>Takes the model to turn; it gets the starting angles.</summary>
    public void SetModel(Node? model)
    {
        m_ObjToRotate = model;
        // SetUp returns at once while the flag is set, so without this a second model would not
        // get the starting angles.
        _setUp = false;
        SetUp();
    }

    private void SetUp()
    {
        if (_setUp)
            return;
        _setUp = true;
        m_InitOriginAngles = m_OriginAngles;
        if (m_ObjToRotate is not null)
            m_ObjToRotate.EulerAngles = m_OriginAngles;
    }

    public void OnPointerDown(PointerEvent e) => isDraged = false;

    public void OnDragStart(PointerEvent e)
    {
        m_bgEffect = AvatarMaterials
            .FindTagged(Host, "bgEffect")
            .FirstOrDefault(n => n.ActiveInHierarchy);
        if (m_bgEffect is not null)
        {
            m_BgOriginParent = m_bgEffect.Parent;
            // Without a parent the effect holds its place in the world while the model turns;
            // OnDragEnd puts it back under the remembered parent.
            m_bgEffect.SetParent(null, keepWorldPosition: true);
        }
        if (m_EnableRotateControl && m_ObjToRotate is not null)
            m_OriginAngles = m_ObjToRotate.EulerAngles;
        // Only OnDrag sets this flag, so a drag that starts but never moves still counts as a tap
        // in OnPointerUp.
        isDraged = false;
        m_StartPos = m_LastPos = e.ScreenPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        isDraged = true;
        var dx = e.ScreenPosition.X - m_LastPos.X;
        // Stored even while turning is disabled, so that enabling it in mid-drag applies just the
        // newest move and not the whole distance so far.
        m_LastPos = e.ScreenPosition;
        if (m_EnableRotateControl && m_ObjToRotate is not null)
            Turn(dx, Host.Time.Delta);
    }

    /// <summary>Turns the model about its own vertical axis for a horizontal move of <paramref name="pixels"/>.</summary>
    public void Turn(float pixels, float seconds)
    {
        if (m_ObjToRotate is null)
            return;
        m_ObjToRotate.LocalRotation *= Rotations.FromEuler(
            new Vector3(0, DegreesPerPixelSecond * pixels * seconds, 0)
        );
    }

    public void OnDragEnd(PointerEvent e)
    {
        // The effect may have been destroyed during the drag, and one that had no parent at the
        // start simply stays without one.
        if (
            m_bgEffect is not null
            && EngineObject.Exists(m_bgEffect)
            && m_BgOriginParent is not null
        )
            m_bgEffect.SetParent(m_BgOriginParent, keepWorldPosition: true);
        m_bgEffect = null;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!isDraged)
            EventManager.Invoke(ClickDisplayModel);
    }

    /// <summary>
    /// Disabling also returns the model to its starting angles; enabling leaves the angles as they
    /// are.
    /// </summary>
    public void SetRotateEnable(bool enable)
    {
        Logger.LogError("AvatarTouchManager", "SetRotateEnable:" + (enable ? "True" : "False"));
        if (enable)
        {
            m_EnableRotateControl = true;
            return;
        }
        ResetRotate();
        m_EnableRotateControl = false;
    }

    /// <summary>
    /// Returns the angles held before the reset, which a caller can pass to Rotate to restore them,
    /// or zero when there is no model.
    /// </summary>
    public Vector3 ResetRotate()
    {
        if (m_ObjToRotate is null)
            return Vector3.Zero;
        var before = m_ObjToRotate.EulerAngles;
        m_ObjToRotate.EulerAngles = m_InitOriginAngles;
        return before;
    }

    public void Rotate(Vector3 angles)
    {
        if (m_ObjToRotate is not null)
            m_ObjToRotate.EulerAngles = angles;
    }

    public Vector3 GetInitOriginAngles() => m_InitOriginAngles;
}

/// <summary>A camera position the showroom can switch to: the live one is the highest priority.</summary>
public sealed class VirtualCamera : Component
{
    public float FieldOfView = 50;
    public int Priority = 10;
}

/// <summary>
/// The showroom's four virtual cameras (far, close-up, side, animated) and the real camera that follows the
/// one of highest priority, blending over a short time.
/// </summary>
public sealed class CameraControl : Component
{
    public const float designWidth = 946;
    public const float designHeight = 2048;
    public const float designAspect = designWidth / designHeight;
    public const float BlendSeconds = 0.5f;

    public VirtualCamera? m_FarCam,
        m_CloseUpCam,
        m_SideCam,
        m_AniCam;

    /// <summary>The camera that shows what the live virtual camera sees.</summary>
    public Camera? Output;

    [NotCloned]
    public float farFOV,
        closeFOV,
        sideFOV;

    [NotCloned]
    public string curAnimationName = "";

    [NotCloned]
    public bool IsCloseFace;

    /// <summary>The safe area's width and height; the screen's when not set.</summary>
    public Func<Vector2>? SafeArea;

    [NotCloned]
    private VirtualCamera? _live;

    /// <summary>
    /// Linear progress of the blend from 0 to 1. At 1 the output copies the live camera each frame,
    /// so it also tracks a camera that moves.
    /// </summary>
    [NotCloned]
    private float _blend = 1;

    [NotCloned]
    private Vector3 _fromPosition;

    [NotCloned]
    private Quaternion _fromRotation = Quaternion.Identity;

    [NotCloned]
    private float _fromFov;

    /// <summary>
    /// Searches the scenes on every call and gives null when no host is running.
    /// </summary>
    public static CameraControl? Current =>
        EngineHost.CurrentOrNull?.Scenes.FindComponent<CameraControl>();

    protected override void OnStart()
    {
        farFOV = m_FarCam?.FieldOfView ?? 50;
        closeFOV = m_CloseUpCam?.FieldOfView ?? 30;
        sideFOV = m_SideCam?.FieldOfView ?? 40;
        // Has to follow the three reads above: PerspectiveFix scales the stored fields of view,
        // which are 0 until then.
        PerspectiveFix();
        Follow(snap: true);
    }

    protected override void OnLateFrame() => Follow(snap: false);

    private void Follow(bool snap)
    {
        if (Output is null)
            return;
        var live = Live();
        if (live is null)
            return;
        if (live != _live)
        {
            _live = live;
            // The blend starts from the output camera's present pose, so a switch made halfway
            // through another blend carries on without a jump.
            _fromPosition = Output.Node.Position;
            _fromRotation = Output.Node.Rotation;
            _fromFov = Output.FieldOfView;
            _blend = snap ? 1 : 0;
        }
        _blend = Math.Min(1, _blend + Host.Time.Delta / BlendSeconds);
        // Eases in and out: progress 0.25 gives 0.0625 * 2.5 = 0.156, 0.5 gives 0.5 and 1 gives
        // exactly 1.
        var t = _blend * _blend * (3 - 2 * _blend);
        Output.Node.Position = Vector3.Lerp(_fromPosition, live.Node.Position, t);
        Output.Node.Rotation = Quaternion.Slerp(_fromRotation, live.Node.Rotation, t);
        Output.FieldOfView = _fromFov + (live.FieldOfView - _fromFov) * t;
    }

    private VirtualCamera? Live()
    {
        VirtualCamera? best = null;
        // The comparison is strict, so on equal priorities the earlier camera in this list wins;
        // with all four at the default 10 that is the far one.
        foreach (var cam in (VirtualCamera?[])[m_FarCam, m_CloseUpCam, m_SideCam, m_AniCam])
            if (cam is not null && (best is null || cam.Priority > best.Priority))
                best = cam;
        return best;
    }

    /// <summary>
    /// Changes no pose itself; Follow notices the new highest priority at the next late frame and
    /// starts the blend.
    /// </summary>
    private void Priorities(int close, int far, int side, int ani)
    {
        if (m_CloseUpCam is not null)
            m_CloseUpCam.Priority = close;
        if (m_FarCam is not null)
            m_FarCam.Priority = far;
        if (m_SideCam is not null)
            m_SideCam.Priority = side;
        if (m_AniCam is not null)
            m_AniCam.Priority = ani;
    }

    public void CloseUpFaceCam()
    {
        IsCloseFace = true;
        Priorities(15, 10, 5, 5);
    }

    public void FarCam()
    {
        IsCloseFace = false;
        Priorities(5, 15, 10, 5);
    }

    /// <summary>
    /// Leaves IsCloseFace as it was, unlike the two switches above.
    /// </summary>
    public void TurnSideCam() => Priorities(10, 5, 15, 5);

    public void DressingCam() =>
        PlaceFar(65, new Vector3(0, 1.1f, -2.9f), new Vector3(17.5f, 0, 0));

    public void resetCam() => PlaceFar(50, new Vector3(0, 1.51f, -1.48f), new Vector3(7, 0, 0));

    /// <summary>
    /// Moves the far camera without touching priorities. If it is already live and its blend is
    /// over, the output jumps there at the next late frame, because a blend starts only when the
    /// live camera changes.
    /// </summary>
    private void PlaceFar(float fov, Vector3 position, Vector3 euler)
    {
        if (m_FarCam is null)
            return;
        m_FarCam.FieldOfView = fov;
        m_FarCam.Node.Position = position;
        m_FarCam.Node.EulerAngles = euler;
    }

    /// <summary>Fires the animated camera's trigger of the name, or "Empty" when it has none of that name.</summary>
    public Marrowfen.Engine.Animation.Animator? playAnimation(string name)
    {
        if (m_AniCam?.Node.GetInParent<Marrowfen.Engine.Animation.Animator>() is not { } animator)
            return null;
        if (animator.HasParameter(name))
        {
            // Clears the previous trigger in case no transition has used it yet, so that it cannot
            // fire after the new one.
            if (curAnimationName.Length > 0)
                animator.ResetTrigger(curAnimationName);
            curAnimationName = name;
            animator.SetTrigger(name);
        }
        else
            animator.SetTrigger("Empty");
        return animator;
    }

    public void addCullLayer(string layer) => Cull(layer, add: true);

    public void removeCullLayer(string layer) => Cull(layer, add: false);

    /// <summary>
    /// Works on the Camera of this component's own node, not on Output. Each layer is one bit of
    /// the mask: index 8 is 1 &lt;&lt; 8 = 256.
    /// </summary>
    private void Cull(string layer, bool add)
    {
        var index = Marrowfen.Engine.Layers.IndexOf(layer);
        if (index < 0 || !Node.TryGet<Camera>(out var camera))
        {
            Logger.LogError("CameraControl", "no layer {0} or no camera", layer);
            return;
        }
        camera.CullingMask = add
            ? camera.CullingMask | (1u << index)
            : camera.CullingMask & ~(1u << index);
    }

    /// <summary>Widens the close-up for screens wider than the design and lowers the far camera on them.</summary>
    public void PerspectiveFix()
    {
        var area = SafeArea?.Invoke() ?? new Vector2(Host.UI.ScreenSize.X, Host.UI.ScreenSize.Y);
        if (area.Y <= 0)
            return;
        var aspect = area.X / area.Y;
        // An aspect of 0.5625 against the design's 0.462 gives a factor of about 1.10, so a stored
        // 30 degrees becomes about 33.
        if (m_CloseUpCam is not null)
            m_CloseUpCam.FieldOfView = closeFOV * (aspect - designAspect + 1);
        if (m_FarCam is not null)
        {
            m_FarCam.FieldOfView = farFOV;
            // The factor here is about 1.06 at aspect 0.5625. It applies to the node's present
            // height, while the fields of view are worked out from the values stored at start.
            var p = m_FarCam.Node.LocalPosition;
            m_FarCam.Node.LocalPosition = p with
            {
                Y = p.Y * ((designAspect - aspect) * -0.6f + 1),
            };
        }
        if (m_SideCam is not null)
            m_SideCam.FieldOfView = sideFOV;
    }
}

/// <summary>Copies the birth show's values into the global shader parameters every frame.</summary>
public sealed class UpdateBirthShader : Component
{
    public float bias,
        scale = 1,
        power = 1;

    /// <summary>
    /// Global parameters are shared, so with several of these components the last to run in a frame
    /// decides the values.
    /// </summary>
    protected override void OnFrame()
    {
        Material.SetGlobalFloat("_Bias", bias);
        Material.SetGlobalFloat("_Scale", scale);
        Material.SetGlobalFloat("_Power", power);
    }
}

/// <summary>
/// Writes its field to the global cut power each frame, so a change to the field takes effect
/// without any further call.
/// </summary>
public sealed class UpdateCutPowerShader : Component
{
    public float cutPower;

    protected override void OnFrame() => Material.SetGlobalFloat("_Cut_power", cutPower);
}
