/*
 * Start captures the base scale and random phases, but pulsing waits until _isAnimating is set,
 * normally through StartAnimation. Update then writes base plus sine offset for X and Y, leaving Z
 * at its base. StopAnimation restores the base scale and keeps the phases, so a restart continues
 * mid-wave.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Animations;

/// <summary>A sine pulse of the scale around its start-up scale (the heroes' walking bounce).</summary>
public sealed class AnimationSinScale : Component
{
    public Transform _t = null!;
    public Vector3 _baseScale;
    public Vector2 _time;
    public Vector2 speedXY = new(0.05f, 0.05f);
    public Vector2 powerXY = new(1.5f, 1.5f);
    public bool ignoreTimescale;
    public bool syncAxis;
    public bool _isAnimating;

    protected override void Start()
    {
        _t = transform;
        _baseScale = _t.localScale;
        float x = scene.random.value * 1000f;
        // A shared start phase keeps X and Y in step only while both speedXY components are equal.
        _time = new Vector2(x, syncAxis ? x : scene.random.value * 1000f);
    }

    protected override void Update()
    {
        if (!_isAnimating) return;
        if (MotionSettings.Of(scene).reduced)
        {
            _t.localScale = _baseScale;
            return;
        }
        float dt = ignoreTimescale ? time.unscaledDeltaTime : time.deltaTime;
        _time += speedXY * dt;
        // The offset is added, not multiplied: base 1 with power 0.2 ranges from 0.8 to 1.2.
        _t.localScale = new Vector3(_baseScale.X + powerXY.X * MathF.Sin(_time.X), _baseScale.Y + powerXY.Y * MathF.Sin(_time.Y), _baseScale.Z);
    }

    public void StartAnimation()
    {
        if (!_isAnimating) _isAnimating = true;
    }

    public void StopAnimation()
    {
        if (!_isAnimating) return;
        _isAnimating = false;
        // Before start-up the base scale is not captured yet and nothing has pulsed.
        if (_t != null) _t.localScale = _baseScale;
    }
}
