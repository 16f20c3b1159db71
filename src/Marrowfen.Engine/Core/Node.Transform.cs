/*
 * Keeps a node's local position, rotation and scale, and derives its world transform from them on
 * demand. Setters store local values and mark the node and its descendants dirty; the first world
 * read afterwards runs UpdateWorld, which pulls the parent up to date first. World setters convert
 * into the parent's space and go through the local setters. The inverse matrix has its own dirty
 * flag, so it is computed only when asked for.
 */
using System.Numerics;

namespace Marrowfen.Engine;

public sealed partial class Node
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;

    /// <summary>Bumped on every change to this node's world transform; lets caches notice movement cheaply.</summary>
    public int TransformVersion
    {
        get
        {
            // The version counts recomputations, not writes: three moves between two reads raise
            // it by one, and writing an unchanged value can raise it too. Updating first keeps a
            // pending change from being missed.
            if (_worldDirty)
                UpdateWorld();
            return _transformVersion;
        }
    }

    private int _transformVersion;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, rotate, then move. Scale 2 and
    /// position (10, 0, 0) without rotation take (1, 0, 0) to (12, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale)
        * Matrix4x4.CreateFromQuaternion(_localRotation)
        * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world, row-vector convention (<c>Vector3.Transform(p, WorldMatrix)</c>).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
                UpdateWorld();
            return _world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (_worldDirty)
                UpdateWorld();
            if (_inverseDirty)
            {
                // A zero scale on an axis leaves the matrix without an inverse. Identity then
                // stands in, so setting a child's Position stores the world value unchanged as its
                // local one.
                if (!Matrix4x4.Invert(_world, out _worldInverse))
                    _worldInverse = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        // Under an unrotated parent at (10, 0, 0) with scale 2, world (14, 0, 0) is stored as
        // local (2, 0, 0).
        set =>
            LocalPosition = _parent is null
                ? value
                : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty)
                UpdateWorld();
            return _worldRotation;
        }
        // Concatenate applies its first argument first, so this undoes the parent's turn after the
        // wanted one: 90 degrees about Y under a parent turned 30 stores 60.
        set =>
            LocalRotation = _parent is null
                ? value
                : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>Scale relative to the world, ignoring any skew that rotated non-uniform parents produce.</summary>
    public Vector3 WorldScale
    {
        get
        {
            if (_worldDirty)
                UpdateWorld();
            return _worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Uses the rotation alone, so unlike TransformPoint it ignores position and scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) =>
        Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkWorldDirty();
    }

    /// <summary>Turns the node so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) =>
        Rotation = Rotations.Look(target - Position, Vector3.UnitY);

    /// <summary>
    /// The new turn is applied before the existing rotation, which makes it a turn about the node's
    /// own axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = Quaternion.Concatenate(Rotations.FromEuler(eulerDegrees), _localRotation);

    private void MarkWorldDirty()
    {
        if (_worldDirty)
            return;
        // A dirty node's descendants are already dirty: a node is only cleaned after its parent.
        _worldDirty = true;
        _inverseDirty = true;
        foreach (var child in _children)
            child.MarkWorldDirty();
    }

    private void UpdateWorld()
    {
        var local = LocalMatrix;
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            // Reading the parent's properties cleans it first, up to the root. A clean node
            // therefore has clean ancestors, the rule that lets MarkWorldDirty stop at a dirty
            // node.
            _world = local * _parent.WorldMatrix;
            // Normalized again so that rounding errors do not build up down a deep tree.
            _worldRotation = Quaternion.Normalize(
                Quaternion.Concatenate(_localRotation, _parent.Rotation)
            );
            _worldScale = _localScale * _parent.WorldScale;
        }
        _worldDirty = false;
        _inverseDirty = true;
        _transformVersion++;
    }
}
