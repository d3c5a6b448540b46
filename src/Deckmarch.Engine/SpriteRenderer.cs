/*
 * Draws on a Sprite's size and pivot and the object's Transform to give a world-space box, worked
 * out afresh on each read.
 */
using System.Numerics;

namespace Deckmarch.Engine;

public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public bool flipX;

    /// <summary>World-space box around the sprite's corners (zero size without a sprite).</summary>
    public Bounds bounds
    {
        get
        {
            if (sprite == null) return new Bounds(transform.position, Vector3.Zero);
            var size = sprite.worldSize;
            var left = -sprite.pivot.X * size.X;
            var bottom = -sprite.pivot.Y * size.Y;
            var m = transform.localToWorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                // Bit 0 of i picks left or right, bit 1 bottom or top. All four corners are needed
                // because a rotation can make any of them the outermost. A 2 by 1 sprite with
                // pivot (0.5, 0) spans x -1 to 1, y 0 to 1.
                var corner = new Vector3(left + ((i & 1) == 0 ? 0 : size.X), bottom + ((i & 2) == 0 ? 0 : size.Y), 0);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }
}
