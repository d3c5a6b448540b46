/*
 * Keeps a game object's place in the parent tree and converts between its local space and the
 * world. Only the local position, rotation and scale are stored; world values are worked out by
 * walking up the parents on each read, and world setters turn the given value back into a local
 * one. A child therefore follows its parent without being told. SetParent and DetachFromParent
 * keep the parent link and the parent's child list in step and raise the scene's hierarchyVersion.
 */
using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Vector3 localPosition { get; set; }
    public Quaternion localRotation { get; set; } = Quaternion.Identity;
    public Vector3 localScale { get; set; } = Vector3.One;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;

    public Vector3 position
    {
        get => _parent == null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? localRotation : _parent.rotation * localRotation;
        // Taking the parent's rotation off the left makes parent * local give the value back.
        // Normalizing keeps rounding errors from building up over repeated writes.
        set => localRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    /// <summary>Product of the scales up the chain (rotation ignored).</summary>
    public Vector3 lossyScale => _parent == null ? localScale : _parent.lossyScale * localScale;

    /// <summary>
    /// Scale, then rotation, then translation, then the same in each parent. With scale 2 and
    /// position (10, 0, 0), local (1, 0, 0) lands at (12, 0, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var v = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return _parent == null ? v : _parent.TransformPoint(v);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse, so the outermost parent comes off first, then this
        // object's translation, rotation and scale.
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        var v = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(v.X, localScale.X), Div(v.Y, localScale.Y), Div(v.Z, localScale.Z));
    }

    /// <summary>
    /// An axis scaled to zero has no inverse; 0 keeps infinity and NaN out of the local values.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // System.Numerics multiplies row vectors from the left, so the leftmost factor acts
            // first; this order must match TransformPoint.
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return _parent == null ? local : local * _parent.localToWorldMatrix;
        }
    }

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>Moves along the given direction, in the object's own axes.</summary>
    public void Translate(Vector3 localDirection) => position += Vector3.Transform(localDirection, rotation);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // The walk starts at newParent itself, so parenting a transform to itself is refused too.
        // A cycle would make every world read recurse without end.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
        // Active state and world pose depend on the parent chain, so they must be read before the
        // link changes.
        bool wasActive = gameObject.activeInHierarchy;
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        _parent?._children.Remove(this);
        _parent = newParent;
        gameObject.scene.hierarchyVersion++;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            // The setters now work against the new parent. Without worldPositionStays the local
            // values stay as they are and the object moves with its new parent's space.
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scaled 4 becomes a local 0.5.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Under a destroyed object nothing lives: it goes at the end of the frame, asleep till then.
        for (var p = newParent; p != null; p = p._parent)
            if (p.gameObject.isDestroyed) { gameObject.scene.Destroy(gameObject); break; }
        // Moving in or out from under an inactive parent wakes or stops the object exactly as SetActive would.
        bool nowActive = gameObject.activeInHierarchy;
        if (nowActive == wasActive) return;
        if (nowActive) gameObject.scene.OnBecameActive(gameObject);
        else gameObject.scene.OnBecameInactive(gameObject);
    }

    /// <summary>
    /// Unlike SetParent, this leaves the local values untouched and sends no active or inactive
    /// notice.
    /// </summary>
    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
        gameObject.scene.hierarchyVersion++;
    }

    /// <summary>
    /// Looks at direct children only and returns the first match in child order, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.gameObject.name == name) return c;
        return null;
    }
}
