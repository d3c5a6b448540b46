using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>
/// Ray casts against the scene's box colliders. The hit is what the player sees on top: the higher drawing layer
/// (top, overlay, world) first, then the higher draw order, then the nearer box. While a modal object is shown, only
/// colliders inside the top one can be hit.
/// </summary>
internal sealed class Raycaster
{
    private readonly List<BoxCollider> _colliders;
    private readonly List<GameObject> _modals = new();

    internal Raycaster(List<BoxCollider> colliders) => _colliders = colliders;

    internal void SetModal(GameObject obj, bool modal)
    {
        if (modal) _modals.Add(obj);
        else _modals.Remove(obj);
    }

    /// <summary>The shown modal object drawn on top of the others, if any.</summary>
    public GameObject? topModal
    {
        get
        {
            GameObject? top = null;
            DrawKey topKey = default;
            for (int i = 0; i < _modals.Count; i++)
            {
                var m = _modals[i];
                if (!m.activeInHierarchy) continue;
                var key = DrawKey.Of(m);
                int order = top == null ? 1 : key.CompareTo(topKey);
                if (order < 0 || (order == 0 && m.creationIndex < top!.creationIndex)) continue;
                top = m;
                topKey = key;
            }
            return top;
        }
    }

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var dirLen = ray.direction.Length();
        if (!(dirLen > 0)) return false;
        var dir = ray.direction / dirLen;
        var modal = topModal;
        bool found = false;
        DrawKey bestKey = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.removed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            if (modal != null && !IsUnder(c.transform, modal.transform)) continue;
            if (!Intersect(c, ray.origin, dir, out float t) || t > maxDistance + 1e-5f) continue;
            var key = DrawKey.Of(c.gameObject);
            if (found)
            {
                int order = key.CompareTo(bestKey);
                if (order < 0) continue;
                // Distance only breaks a tie of drawing, and the later-made collider a tie of distance.
                if (order == 0 && (t > hit.distance + 1e-5f
                    || (t > hit.distance - 1e-5f && c.gameObject.creationIndex < hit.collider.gameObject.creationIndex))) continue;
            }
            bestKey = key;
            hit = new RaycastHit(c, ray.origin + dir * t, t);
            found = true;
        }
        return found;
    }

    internal static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == root) return true;
        return false;
    }

    private static bool Intersect(BoxCollider c, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0;
        if (!Matrix4x4.Invert(c.transform.localToWorldMatrix, out var inv)) return false;
        var o = Vector3.Transform(origin, inv);
        var d = Vector3.TransformNormal(dir, inv);
        var half = c.size * 0.5f;
        return IntersectBox(o, d, c.center - half, c.center + half, out t);
    }

    private static bool IntersectBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tHit)
    {
        float tMin = 0, tMax = float.PositiveInfinity;
        tHit = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        tHit = tMin;
        return true;
    }

    /// <summary>
    /// Where an object's tree sits in the drawing: its layer, then its topmost drawn renderer, compared as the
    /// renderer compares (sorting order, then the renderer's object, then the renderer, each in creation order).
    /// A tree with nothing drawn sits under everything drawn in its layer.
    /// </summary>
    private readonly struct DrawKey : IComparable<DrawKey>
    {
        private readonly DrawLayer _layer;
        private readonly int _order;
        private readonly long _objectIndex;
        private readonly long _rendererIndex;

        private DrawKey(DrawLayer layer, int order, long objectIndex, long rendererIndex)
        {
            _layer = layer;
            _order = order;
            _objectIndex = objectIndex;
            _rendererIndex = rendererIndex;
        }

        public static DrawKey Of(GameObject root)
        {
            var key = new DrawKey(root.drawLayer, int.MinValue, -1, -1);
            Raise(root, ref key);
            return key;
        }

        // The root is active; below it an inactive child hides its whole subtree.
        private static void Raise(GameObject obj, ref DrawKey key)
        {
            var components = obj.components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Renderer r || !IsDrawn(r)) continue;
                var candidate = new DrawKey(key._layer, r.sortingOrder, obj.creationIndex, r.creationIndex);
                if (candidate.CompareTo(key) > 0) key = candidate;
            }
            var t = obj.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i).gameObject;
                if (child.activeSelf) Raise(child, ref key);
            }
        }

        // The same renderers the host skips are skipped here.
        private static bool IsDrawn(Renderer r) =>
            !r.removed && r.enabled && r is not SpriteRenderer { sprite: null } && r is not TextLabel { text: null or "" };

        public int CompareTo(DrawKey other)
        {
            if (_layer != other._layer) return _layer.CompareTo(other._layer);
            if (_order != other._order) return _order.CompareTo(other._order);
            if (_objectIndex != other._objectIndex) return _objectIndex.CompareTo(other._objectIndex);
            return _rendererIndex.CompareTo(other._rendererIndex);
        }
    }
}
