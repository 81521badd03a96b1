using Bounce.Engine.Core;

namespace Bounce.Engine.UI;

/// <summary>Fades, locks or lets the pointer through a whole subtree of UI elements.</summary>
/// <remarks>Groups combine down the tree (alphas multiply, any "off" wins) unless a group ignores its parents.</remarks>
public sealed class CanvasGroup : Component
{
    internal override bool IsCanvasPart => true;

    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons and sliders below do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, graphics below are not hit by pointer raycasts (the pointer falls through).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one have no effect on it and its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether an object is reachable by raycasts, by the groups on it and above it.</summary>
    public static bool AllowsRaycasts(SceneObject obj) => Walk(obj, interactable: false);

    /// <summary>Whether the groups on an object and above it let it be interacted with.</summary>
    public static bool AllowsInteraction(SceneObject obj) => Walk(obj, interactable: true);

    private static bool Walk(SceneObject obj, bool interactable)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!(interactable ? g.Interactable : g.BlocksRaycasts)) return false;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) return true;
        }
        return true;
    }
}
