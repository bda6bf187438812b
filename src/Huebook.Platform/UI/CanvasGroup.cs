using Huebook.Platform.Scenes;

namespace Huebook.Platform.UI;

/// <summary>Fades, locks or lets the pointer through a whole branch of the interface at once.</summary>
public sealed class CanvasGroup : Component
{
    float groupAlpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below; 0 hides them (they still catch the pointer unless <see cref="blocksRaycasts"/> is off).</summary>
    public float alpha
    {
        get => groupAlpha;
        set => groupAlpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Off: controls below do not react (they still catch the pointer).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Off: the pointer passes through everything below, to whatever lies beneath.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether the groups from <paramref name="o"/> up let controls react.</summary>
    internal static bool AllowsInteraction(SceneObject o)
    {
        for (var x = o; x is not null; x = x.parent)
        {
            foreach (var c in x.components)
            {
                if (c is not CanvasGroup g || !g.isActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>The alpha the groups from <paramref name="o"/> up give.</summary>
    internal static float AlphaAt(SceneObject o)
    {
        var a = 1f;
        for (var x = o; x is not null; x = x.parent)
        {
            foreach (var c in x.components)
            {
                if (c is not CanvasGroup g || !g.isActiveAndEnabled) continue;
                a *= g.alpha;
                if (g.ignoreParentGroups) return a;
            }
        }
        return a;
    }
}
