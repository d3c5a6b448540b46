/*
 * Builds tweens for transforms, renderers, opacity groups and arbitrary floats. Each method hands
 * a ValueTween its target, its owner, a start reader, a setter, a function from start to end value
 * and a blend, and Add registers it with the owner's scene. The start is read when the tween
 * begins, after any delay, so chained tweens carry on from where the object then stands. For
 * rotations, RotateMode.Literal blends the three Euler angles as plain numbers, while any other
 * mode uses a quaternion Slerp.
 */
using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>The kinds of tween: each is a start reading and an apply on top of <see cref="ValueTween{T}"/>.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Does not clamp t, so a progress past 1 overshoots: from 10 to 20 at 1.1 gives 21. The blends
    /// are kept in static fields so that the methods share one delegate each.
    /// </summary>
    private static readonly Func<float, float, float, float> LerpFloat = (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector = MathUtil.LerpUnclamped;
    private static readonly Func<Color, Color, float, Color> LerpColor = Color.Lerp;

    /// <summary>
    /// The tween joins the scene of its owner, and it ends when that owner is destroyed. The ease
    /// is set after registration, and the returned tween can still take a delay or callbacks.
    /// </summary>
    private static Tween Add(GameObject owner, Tween tween, Ease ease) => owner.scene.tweens.Add(tween).SetEase(ease);

    /// <summary>
    /// The target is a world point. The position setter converts through the parent at each step,
    /// so the object keeps to its world path even while the parent moves.
    /// </summary>
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration, Ease ease = Tween.DefaultEase) =>
        Add(t.gameObject, new ValueTween<Vector3>(t, t.gameObject, duration, () => t.position, v => t.position = v, _ => to, LerpVector), ease);

    /// <summary>
    /// Each step rereads the position and replaces X alone, so a TweenPositionY or other movement
    /// on the remaining axes can run at the same time.
    /// </summary>
    public static Tween TweenPositionX(this Transform t, float to, float duration, Ease ease = Tween.DefaultEase) =>
        Add(t.gameObject, new ValueTween<float>(t, t.gameObject, duration, () => t.position.X, v => t.position = t.position.WithX(v), _ => to, LerpFloat), ease);

    public static Tween TweenPositionY(this Transform t, float to, float duration, Ease ease = Tween.DefaultEase) =>
        Add(t.gameObject, new ValueTween<float>(t, t.gameObject, duration, () => t.position.Y, v => t.position = t.position.WithY(v), _ => to, LerpFloat), ease);

    /// <summary>
    /// Works relative to the parent, so the object is carried along when the parent moves during
    /// the tween.
    /// </summary>
    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration, Ease ease = Tween.DefaultEase) =>
        Add(t.gameObject, new ValueTween<Vector3>(t, t.gameObject, duration, () => t.localPosition, v => t.localPosition = v, _ => to, LerpVector), ease);

    public static Tween TweenLocalPositionX(this Transform t, float to, float duration, Ease ease = Tween.DefaultEase) =>
        Add(t.gameObject, new ValueTween<float>(t, t.gameObject, duration, () => t.localPosition.X, v => t.localPosition = t.localPosition.WithX(v), _ => to, LerpFloat), ease);

    public static Tween TweenLocalPositionY(this Transform t, float to, float duration, Ease ease = Tween.DefaultEase) =>
        Add(t.gameObject, new ValueTween<float>(t, t.gameObject, duration, () => t.localPosition.Y, v => t.localPosition = t.localPosition.WithY(v), _ => to, LerpFloat), ease);

    /// <summary>
    /// Scale is tweened in local terms only, since Transform's lossyScale has no setter.
    /// </summary>
    public static Tween TweenLocalScale(this Transform t, Vector3 to, float duration, Ease ease = Tween.DefaultEase) =>
        Add(t.gameObject, new ValueTween<Vector3>(t, t.gameObject, duration, () => t.localScale, v => t.localScale = v, _ => to, LerpVector), ease);

    /// <summary>Turns the world rotation to the given Euler angles (degrees).</summary>
    public static Tween TweenRotation(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest, Ease ease = Tween.DefaultEase) =>
        mode == RotateMode.Literal
            ? Add(t.gameObject, new ValueTween<Vector3>(t, t.gameObject, duration, () => t.eulerAngles, v => t.rotation = MathUtil.Euler(v), _ => euler, LerpVector), ease)
            : Add(t.gameObject, new ValueTween<Quaternion>(t, t.gameObject, duration, () => t.rotation, q => t.rotation = q, _ => MathUtil.Euler(euler), Quaternion.Slerp), ease);

    /// <summary>Turns the local rotation to the given Euler angles (degrees).</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest, Ease ease = Tween.DefaultEase) =>
        mode == RotateMode.Literal
            ? Add(t.gameObject, new ValueTween<Vector3>(t, t.gameObject, duration, () => t.localEulerAngles, v => t.localRotation = MathUtil.Euler(v), _ => euler, LerpVector), ease)
            : Add(t.gameObject, new ValueTween<Quaternion>(t, t.gameObject, duration, () => t.localRotation, q => t.localRotation = q, _ => MathUtil.Euler(euler), Quaternion.Slerp), ease);

    /// <summary>Adds an angle (degrees, any size) about the object's own z axis.</summary>
    public static Tween TweenRotateByLocalZ(this Transform t, float degrees, float duration, Ease ease = Tween.DefaultEase)
    {
        // Shared by the two lambdas below: the start reader fills it, the setter turns from it.
        // Every step is computed from that fixed start, not from the last frame, so errors do not
        // add up. Blending the angle rather than two quaternions keeps full turns: for 720
        // degrees, an eased progress of 0.25 gives 180. Multiplying on the right makes the turn
        // happen about the object's own z axis.
        Quaternion from = Quaternion.Identity;
        return Add(t.gameObject, new ValueTween<float>(t, t.gameObject, duration,
            () => { from = t.rotation; return 0f; },
            a => t.rotation = Quaternion.Normalize(from * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathUtil.Deg2Rad)),
            _ => degrees, LerpFloat), ease);
    }

    /// <summary>Moves the world position along a Catmull-Rom path from the present position through the points.</summary>
    public static Tween TweenPath(this Transform t, Vector3[] points, float duration, int resolution = 10, Ease ease = Tween.DefaultEase)
    {
        // Built by the start reader, because the path must begin where the object is once any
        // delay is over. The setter relies on that having run first, which holds because Tween
        // calls Begin before its first Apply. The points array is not copied here, so changes made
        // to it before the start still count. The tweened float is the path parameter, from 0 to
        // 1.
        CatmullRomPath? path = null;
        return Add(t.gameObject, new ValueTween<float>(t, t.gameObject, duration,
            () => { path = new CatmullRomPath(t.position, points, resolution); return 0f; },
            p => t.position = path!.Evaluate(p),
            _ => 1f, LerpFloat), ease);
    }

    /// <summary>
    /// The renderer is the target, not its transform, so a kill aimed at one does not name the
    /// other. Every step writes the whole colour, alpha included; if a TweenAlpha runs on the same
    /// renderer, the one stepped later wins.
    /// </summary>
    public static Tween TweenColor(this Renderer r, Color to, float duration, Ease ease = Tween.DefaultEase) =>
        Add(r.gameObject, new ValueTween<Color>(r, r.gameObject, duration, () => r.color, c => r.color = c, _ => to, LerpColor), ease);

    /// <summary>Fades the alpha alone, keeping the colour the renderer has when the tween starts.</summary>
    public static Tween TweenAlpha(this Renderer r, float to, float duration, Ease ease = Tween.DefaultEase) =>
        Add(r.gameObject, new ValueTween<Color>(r, r.gameObject, duration, () => r.color, c => r.color = c, c => c.WithAlpha(to), LerpColor), ease);

    public static Tween TweenMaterialColor(this Renderer r, Color to, float duration, Ease ease = Tween.DefaultEase) =>
        Add(r.gameObject, new ValueTween<Color>(r, r.gameObject, duration, () => r.materialColor, c => r.materialColor = c, _ => to, LerpColor), ease);

    /// <summary>
    /// Blends just the group's alpha number, with the group itself as the target, where the
    /// renderer version blends a whole colour.
    /// </summary>
    public static Tween TweenAlpha(this OpacityGroup g, float to, float duration, Ease ease = Tween.DefaultEase) =>
        Add(g.gameObject, new ValueTween<float>(g, g.gameObject, duration, () => g.alpha, a => g.alpha = a, _ => to, LerpFloat), ease);

    /// <summary>A tween of any float through a getter and setter, owned by the given object.</summary>
    public static Tween TweenFloat(this GameObject owner, object target, Func<float> get, Action<float> set, float to, float duration, Ease ease = Tween.DefaultEase) =>
        Add(owner, new ValueTween<float>(target, owner, duration, get, set, _ => to, LerpFloat), ease);
}
