/*
 * Start captures the base angles and a random phase, so instances don't swing in unison. Update
 * rebuilds the rotation from that base each frame, adding the sine offset to one angle, so the
 * swing doesn't accumulate.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Animations;

/// <summary>A sine swing of the local rotation about one axis.</summary>
public sealed class AnimationSinRotate : Component
{
    public Transform _t = null!;
    public Vector3 _baseRotation;
    public float _time;
    public Axis axis = Axis.Z;
    public float speed = 1f;
    public float power = 180f;
    public bool ignoreTimescale;

    protected override void Start()
    {
        _t = transform;
        _baseRotation = _t.localEulerAngles;
        _time = scene.random.value * 1000f;
    }

    protected override void Update()
    {
        // Returning before the phase advances holds the object at its base angles and lets the
        // swing resume at the same phase.
        if (MotionSettings.Of(scene).reduced)
        {
            _t.localRotation = MathUtil.Euler(_baseRotation);
            return;
        }
        float dt = ignoreTimescale ? time.unscaledDeltaTime : time.deltaTime;
        _time += dt * speed;
        // The offset runs from -power to power, so power 10 on a base angle of 30 swings between
        // 20 and 40.
        float s = power * MathF.Sin(_time);
        var e = _baseRotation;
        e = axis switch
        {
            Axis.X => e with { X = e.X + s },
            Axis.Y => e with { Y = e.Y + s },
            _ => e with { Z = e.Z + s },
        };
        _t.localRotation = MathUtil.Euler(e);
    }
}
