/*
 * Moves its object's local position in strokes of timeTranslation seconds. Start turns the four
 * flags into a list and sets the first goal from direction; Update then plays an outward and a
 * return stroke, and ChangeDirection picks the next goal once the return is over. The timer,
 * tmpDeltaTime and movingOut fields carry the current stroke from frame to frame.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tutorial.TutorialJoystick.Scripts.UI;

/// <summary>
/// Slides a hint graphic out from its rest point and back, one stroke each way, then takes the next
/// allowed direction: in turn (up, left, down, right), or at random among the others.
/// </summary>
public sealed class DirectionControl : Component
{
    // Authorized directions
    public bool up = true;
    public bool down = true;
    public bool left = true;
    public bool right = true;

    // Starting Direction
    public Direction direction = Direction.Up;

    /// <summary>If true, will randomly choose direction among authorized.</summary>
    public bool isRandom;

    // Translation Duration
    public float timeTranslation = 1f;

    // Translation Distance
    public float distanceTranslation = 50f;

    public bool movingOut = true;
    public float timer;
    public float tmpDeltaTime;
    public Vector2 translationGoal;
    public int index;
    public readonly List<Direction> directions = new(4);
    public readonly List<Direction> randomDirections = new(4);

    protected override void Start()
    {
        // The flags are read here, once, so switching one after Start does not change the list.
        directions.Clear();
        if (up) directions.Add(Direction.Up);
        if (left) directions.Add(Direction.Left);
        if (down) directions.Add(Direction.Down);
        if (right) directions.Add(Direction.Right);
        index = 0;
        translationGoal = Vector2.Zero;
        DefineDirection();
    }

    protected override void Update()
    {
        if (directions.Count == 0) return;
        float now = time.time;
        // Tests the last frame's progress, so a stroke's end is drawn before the next begins: 0.31
        // s into a 0.3 s stroke, progress 1.03 is clamped to 1, and the following frame flips
        // movingOut and restarts from 0 at the same point.
        if (tmpDeltaTime > 1)
        {
            if (movingOut) movingOut = false;
            else
            {
                ChangeDirection();
                movingOut = true;
            }
            timer = now;
        }
        tmpDeltaTime = (now - timer) / timeTranslation;
        float t = Math.Clamp(tmpDeltaTime, 0f, 1f);
        var far = translationGoal * distanceTranslation;
        var p = movingOut ? Vector2.Lerp(Vector2.Zero, far, t) : Vector2.Lerp(far, Vector2.Zero, t);
        // The rest point is the parent's origin, so the parent must be placed where the motion
        // should start.
        transform.localPosition = new Vector3(p.X, p.Y, 0);
    }

    private void ChangeDirection()
    {
        if (isRandom)
        {
            randomDirections.Clear();
            foreach (var d in directions)
                if (d != direction) randomDirections.Add(d);
            // When the current direction is the sole one allowed, the list is empty here, and the
            // same direction is repeated.
            if (randomDirections.Count == 0) randomDirections.Add(direction);
            direction = randomDirections[scene.random.Range(0, randomDirections.Count)];
        }
        else
        {
            index++;
            if (index >= directions.Count) index = 0;
            direction = directions[index];
        }
        DefineDirection();
    }

    private void DefineDirection()
    {
        translationGoal = direction switch
        {
            Direction.Up => new Vector2(0, 1),
            Direction.Down => new Vector2(0, -1),
            Direction.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
    }
}
