using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Position, rotation (degrees about the screen's z axis) and scale of a scene object, relative to its
/// parent. World values are derived through the parent chain; the world matrix is cached until
/// something above or at this transform changes.
/// </summary>
public sealed class Transform
{
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _dirty = true;
    private int _version;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Grows whenever this transform or one above it changes; renderers compare it to skip work.</summary>
    public int Version => _version;

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; MarkDirty(); } }
    }

    /// <summary>Local rotation in degrees, counter-clockwise positive.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; MarkDirty(); } }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; MarkDirty(); } }
    }

    /// <summary>Local to world.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix3x2.CreateScale(_localScale)
                            * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
                            * Matrix3x2.CreateTranslation(_localPosition);
                var parent = Parent;
                _world = parent == null ? local : local * parent.LocalToWorld;
                _dirty = false;
            }
            return _world;
        }
    }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            Matrix3x2.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector2 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            var parent = Parent;
            LocalPosition = parent == null ? value : Vector2.Transform(value, parent.WorldToLocal);
        }
    }

    /// <summary>World rotation in degrees (sum of the chain's rotations).</summary>
    public float Rotation
    {
        get => _localRotation + (Parent?.Rotation ?? 0f);
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    /// <summary>World scale, ignoring shear from rotated parents.</summary>
    public Vector2 LossyScale => _localScale * (Parent?.LossyScale ?? Vector2.One);

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    internal void MarkDirty()
    {
        _dirty = true;
        _version++;
        var children = SceneObject.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }
}
