using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Physics;

namespace Marrowfen;

/// <summary>The kind of a usable object of the map.</summary>
public enum OprationType
{
    Task = 0,
    ReportBtn = 1,
    Customize = 2,
    Vent = 3,
    ThemalImaging = 4,
    Monitoring = 5,
    None = 6,
}

/// <summary>
/// A usable object of the map: a task station, the meeting table, a vent, a console. The proximity check
/// offers the nearest one in reach to the use button and marks it.
/// </summary>
public class BaseItem : Component
{
    public OprationType type;
    public bool interactive;
    public NoPostProcessOutline? outlineComp;
    public bool isShowOutline;
    public bool isShowBlendColor;
    public BoxCollider? boxCollider;
    private Vector3 _position;
    private bool _posIsInit;
    private bool _activated;

    protected override void OnCreated() => SpawnBoxCollider();

    protected override void OnEnabled()
    {
        if (_activated)
            return;
        _activated = true;
        OnFirstActive();
    }

    /// <summary>Gives the object its outline, hidden, in the colour of its kind.</summary>
    protected virtual void OnFirstActive()
    {
        outlineComp = Node.Get<NoPostProcessOutline>() ?? Node.Add<NoPostProcessOutline>();
        isShowOutline = false;
        isShowBlendColor = false;
        outlineComp.HideOutline();
        outlineComp.SetOutlineColor(OutlineColor(type));
    }

    public static Color OutlineColor(OprationType kind) =>
        kind switch
        {
            OprationType.Task or OprationType.Customize => Rgb(255, 235, 4),
            OprationType.ReportBtn or OprationType.ThemalImaging or OprationType.Monitoring => Rgb(
                0,
                255,
                0
            ),
            OprationType.Vent => Rgb(255, 0, 0),
            _ => Rgb(0, 0, 0),
        };

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    public void ShowOutline()
    {
        if (isShowOutline || outlineComp is null)
            return;
        isShowOutline = true;
        outlineComp.ShowOutline();
    }

    public void HideOutline()
    {
        if (!isShowOutline || outlineComp is null)
            return;
        isShowOutline = false;
        outlineComp.HideOutline();
    }

    public void ShowBlendColor()
    {
        if (isShowBlendColor || outlineComp is null || !interactive)
            return;
        isShowBlendColor = true;
        outlineComp.ShowBlendColor();
    }

    public void HideBlendColor()
    {
        if (!isShowBlendColor)
            return;
        isShowBlendColor = false;
        outlineComp?.HideBlendColor();
    }

    public void SetInteractive(bool value) => interactive = value;

    public bool IsInteractive() => interactive;

    /// <summary>
    /// The interaction point: the node's place, or the box's centre for an object whose node sits at the
    /// origin with its box moved to the real place.
    /// </summary>
    public Vector3 GetPosition()
    {
        if (_posIsInit)
            return _position;
        var scale = Node.LocalScale;
        var centre = boxCollider?.Center ?? Vector3.Zero;
        var c = new Vector3(centre.X * scale.X, 0, centre.Z * scale.Z);
        _position = c.LengthSquared() < 10 ? Node.Position : centre * scale.X;
        _posIsInit = true;
        return _position;
    }

    /// <summary>Makes sure the object has a trigger box standing on the ground of its parent.</summary>
    public void SpawnBoxCollider()
    {
        var scaleX = Node.LocalScale.X == 0 ? 1 : Node.LocalScale.X;
        boxCollider = Node.Get<BoxCollider>();
        if (boxCollider is null)
        {
            boxCollider = Node.Add<BoxCollider>();
            boxCollider.IsTrigger = true;
            boxCollider.Size = new Vector3(0.2f, 2f, 0.2f) / scaleX;
            if (Node.Name == "taskItem_303")
                boxCollider.Center = new Vector3(-60, 0, 0);
        }
        boxCollider.Center -= new Vector3(0, Node.LocalPosition.Y / scaleX, 0);
        _posIsInit = false;
    }
}

/// <summary>The emergency meeting button on the meeting table.</summary>
public sealed class ReportBtnItem : BaseItem
{
    protected override void OnCreated()
    {
        type = OprationType.ReportBtn;
        interactive = true;
        base.OnCreated();
    }
}

/// <summary>The room-settings terminal of the waiting room.</summary>
public sealed class CustomizeItem : BaseItem
{
    protected override void OnCreated()
    {
        type = OprationType.Customize;
        interactive = true;
        base.OnCreated();
    }
}
