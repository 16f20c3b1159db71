using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>One row of the stage table: where a page's stage stands, where its pose stands and which camera films it.</summary>
public sealed record StageSpec(
    string Template,
    Vector3 StagePosition,
    Vector3 PosePosition,
    Vector3 PoseEuler,
    PoseType Pose,
    string Camera
)
{
    public static readonly StageSpec Speaker = new(
        MeetingStages.PressMeetingBtnProjection,
        new(3000, 3000, 3000),
        new(3000, 2999.9f, 3000),
        new(0, 180, 0),
        PoseType.Idle,
        "PressMeetingBtnProjectionCamera"
    );
    public static readonly StageSpec MeetingCall = Speaker with { Pose = PoseType.PressMeetingBtn };
    public static readonly StageSpec DeadBody = new(
        MeetingStages.DeadBodyReportProjection,
        new(2000, 2000, 2000),
        new(2000, 2000, 2000.17f),
        Vector3.Zero,
        PoseType.Dead,
        "DeadBodyReportProjectionCamera"
    );
    public static readonly StageSpec Ejected = new(
        MeetingStages.EjectedRoleProjection,
        new(1000, 1000, 1000),
        new(1000, 1000, 1000),
        new(0, 180, 0),
        PoseType.Ejected,
        "EjectedRoleProjectionCamera"
    );
}

/// <summary>
/// A posed avatar filmed on an off-screen stage into a 1024² texture shown by a raw image. The stage, its camera
/// and the texture are made once per page and reused; the pose is borrowed per showing.
/// </summary>
public sealed class PoseProjection(StageSpec spec)
{
    public const int TextureSize = 1024;

    private Camera? _camera;
    private RenderTexture? _texture;

    public Node? Stage { get; private set; }

    public IPoseAvatar? Pose { get; private set; }

    public static Node ProjectionNode() =>
        EngineHost.Current.Scenes.FindNode("ProjectionNode") ?? new Node("ProjectionNode");

    /// <summary>Shows the record's pose (none leaves the stage empty) in the given role.</summary>
    public void Show(
        RawImage? image,
        PlayerInfoData? record,
        int role,
        Action<Node>? dressStage = null
    )
    {
        var stage = EnsureStage();
        if (stage is null)
            return;
        dressStage?.Invoke(stage);
        stage.SetActive(true);
        ReleasePose();
        if (record is not null)
            Pose = Place(record, spec.PosePosition, spec.PoseEuler, spec.Pose, role, "Projection");
        Film(image);
    }

    /// <summary>Borrows, places, dresses and poses one avatar under the stage's parent.</summary>
    public static IPoseAvatar? Place(
        PlayerInfoData record,
        Vector3 local,
        Vector3 euler,
        PoseType type,
        int role,
        string layer
    )
    {
        var pose = MeetingPoses.CreatePose(record);
        if (pose is null)
            return null;
        pose.Node.SetParent(ProjectionNode(), keepWorldPosition: false);
        pose.Node.LocalPosition = local;
        pose.Node.LocalEulerAngles = euler;
        pose.SetSkin(0, record.playerNum, record.sex, record.playerSkinData);
        pose.SetPose(record.sex, role, 1, type);
        MeetingPoses.SetLayer(pose.Node, MeetingLayers.Of(layer));
        pose.isSelf = record.isSelf;
        return pose;
    }

    public Node? EnsureStage()
    {
        if (!EngineObject.Exists(Stage))
        {
            Stage = EngineHost.Current.Templates.Instantiate(spec.Template, ProjectionNode());
            if (Stage is null)
                return null;
            Stage.LocalPosition = spec.StagePosition;
            Stage.LocalRotation = Quaternion.Identity;
            _camera = null;
        }
        return Stage;
    }

    /// <summary>Points the stage camera at a fresh texture and shows it in the image.</summary>
    public void Film(RawImage? image)
    {
        _camera ??= Stage?.FindDescendant(spec.Camera)?.Get<Camera>();
        ReleaseTexture();
        _texture = new RenderTexture(TextureSize, TextureSize, depth: true);
        if (_camera is not null)
            _camera.Target = _texture;
        if (image is null)
            return;
        image.Texture = _texture;
        image.Node.SetActive(true);
    }

    public void Hide(RawImage? image)
    {
        image?.Node.SetActive(false);
        Stage?.SetActive(false);
        ReleasePose();
    }

    public void ReleasePose()
    {
        Pose?.RestoreSkin();
        Pose = null;
    }

    /// <summary>Clears the camera's target and lets the texture go.</summary>
    public void ReleaseTexture()
    {
        if (_camera is not null)
            _camera.Target = null;
        _texture = null;
    }
}
