/*
 * Start caches the transform, and Update multiplies its current rotation by a small turn sized by
 * speed and frame time. No base rotation is kept, so rotation changes made elsewhere carry on into
 * the spin.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Animations;

/// <summary>A constant spin about one of the object's own axes.</summary>
public sealed class AnimationRotate : Component
{
    public Transform _t = null!;
    public Axis axis = Axis.Z;
    public float speed = 180f;
    public bool ignoreTimescale;

    protected override void Start() => _t = transform;

    protected override void Update()
    {
        float dt = ignoreTimescale ? time.unscaledDeltaTime : time.deltaTime;
        float angle = speed * dt;
        var turn = axis switch
        {
            Axis.X => MathUtil.Euler(angle, 0, 0),
            Axis.Y => MathUtil.Euler(0, angle, 0),
            _ => MathUtil.Euler(0, 0, angle),
        };
        // The turn is the right-hand factor, which makes it act about the object's own axis;
        // normalizing keeps rounding error from building up over frames.
        _t.rotation = System.Numerics.Quaternion.Normalize(_t.rotation * turn);
    }
}
