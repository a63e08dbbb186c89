using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

/// <summary>Fades and locks a whole subtree: alpha multiplies every graphic below; it can block or pass pointers.</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;
    bool interactable = true, blocksRaycasts = true, ignoreParentGroups;

    public float Alpha { get => alpha; set { value = Math.Clamp(value, 0f, 1f); if (alpha != value) { alpha = value; Dirty(); } } }

    /// <summary>False makes every widget below non-interactable.</summary>
    public bool Interactable { get => interactable; set { if (interactable != value) { interactable = value; Dirty(); } } }

    /// <summary>False lets pointer rays pass through every graphic below.</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set { if (blocksRaycasts != value) { blocksRaycasts = value; Dirty(); } } }

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get => ignoreParentGroups; set { if (ignoreParentGroups != value) { ignoreParentGroups = value; Dirty(); } } }

    void Dirty() { if (owner is not null) UiSystem.Of(World).MarkDirty(this); }

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();
}
