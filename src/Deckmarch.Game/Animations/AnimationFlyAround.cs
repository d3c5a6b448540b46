/*
 * Start captures the rest position and a random phase for each axis. Update advances the phases
 * and writes rest plus sine offset, so offsets don't accumulate, but local position changes made
 * elsewhere are overwritten.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Animations;

/// <summary>A sine wobble of the local position.</summary>
public sealed class AnimationFlyAround : Component
{
    public Transform _t = null!;
    public Vector3 _position;
    public Vector2 _time;
    public Vector2 speedXY = new(0.05f, 0.05f);
    public Vector2 powerXY = new(1.5f, 1.5f);
    public bool ignoreTimescale;

    protected override void Start()
    {
        _t = transform;
        _position = _t.localPosition;
        float x = scene.random.value * 1000f;
        _time = new Vector2(x, scene.random.value * 1000f);
    }

    protected override void Update()
    {
        float dt = ignoreTimescale ? time.unscaledDeltaTime : time.deltaTime;
        // The phases are radians: at speed 0.05 a full cycle takes 2π / 0.05, about 126 units of
        // dt.
        _time += speedXY * dt;
        _t.localPosition = new Vector3(_position.X + powerXY.X * MathF.Sin(_time.X), _position.Y + powerXY.Y * MathF.Sin(_time.Y), _position.Z);
    }
}
