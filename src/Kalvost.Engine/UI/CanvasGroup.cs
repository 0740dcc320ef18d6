using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>
/// Fades, locks or lets pointer hits through a whole subtree. Nested groups multiply their
/// alpha and AND their flags, unless <see cref="IgnoreParentGroups"/>. Alpha 0 still takes hits;
/// turn <see cref="BlocksRaycasts"/> off for that.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set { if (float.IsFinite(value)) _alpha = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>False makes every selectable below non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointer hits pass through every graphic below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }
}
