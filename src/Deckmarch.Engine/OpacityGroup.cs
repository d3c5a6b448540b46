namespace Deckmarch.Engine;

/// <summary>One opacity for an object and all its children.</summary>
public sealed class OpacityGroup : Component
{
    public float alpha = 1f;

    /// <summary>Product of the opacity groups from this object up to the root.</summary>
    public static float EffectiveAlpha(GameObject obj)
    {
        float a = 1f;
        for (var t = obj.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<OpacityGroup>();
            if (g != null && g.enabled) a *= g.alpha;
        }
        return a;
    }
}
