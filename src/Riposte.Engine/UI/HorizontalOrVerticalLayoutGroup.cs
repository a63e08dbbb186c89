/*
 * Computes a row's or column's size from its children, then divides the size it is given among
 * them. CalcAlongAxis stores minimum, preferred and flexible totals, and SetChildrenAlongAxis
 * reads them back for the same axis, so it must run second. Both get child figures from
 * ChildSizes, which keeps measuring and placing consistent. Along the stacking axis children share
 * the space; across it they are fitted one by one.
 */
namespace Riposte.Engine.UI;

/// <summary>Lays children out in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float spacing;
    bool forceExpandWidth = true, forceExpandHeight = true, controlWidth, controlHeight;

    private protected HorizontalOrVerticalLayoutGroup() { }

    private protected abstract bool IsVertical { get; }

    public float Spacing { get => spacing; set { spacing = value; SetDirty(); } }

    /// <summary>Hand spare width to the children (their slots grow; their sizes too when the width is controlled).</summary>
    public bool ChildForceExpandWidth { get => forceExpandWidth; set { forceExpandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => forceExpandHeight; set { forceExpandHeight = value; SetDirty(); } }

    /// <summary>The group sets the children's widths from their layout sizes (otherwise they keep their own).</summary>
    public bool ChildControlWidth { get => controlWidth; set { controlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => controlHeight; set { controlHeight = value; SetDirty(); } }

    bool Control(int axis) => axis == 0 ? controlWidth : controlHeight;
    bool Expand(int axis) => axis == 0 ? forceExpandWidth : forceExpandHeight;

    void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        if (Control(axis))
        {
            min = child.minSize[axis];
            pref = child.prefSize[axis];
            flex = child.flexSize[axis];
        }
        else
        {
            // An uncontrolled child can't be squeezed or stretched, so its current size serves as
            // both minimum and preferred.
            min = pref = UiLayout.CurrentSize(child, axis);
            flex = 0;
        }
        // Expanding gives a child at least one share of spare space, even if it asked for none; a
        // larger flexible value is kept.
        if (Expand(axis)) flex = MathF.Max(flex, 1f);
    }

    internal override void CalcAlongAxis(RectTransform self, List<RectTransform> children, int axis)
    {
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool along = axis == (IsVertical ? 1 : 0);
        float totalMin = pad, totalPref = pad, totalFlex = 0;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float min, out float pref, out float flex);
            if (along)
            {
                // Spacing goes between children only, so the first adds none.
                totalMin += min + (i > 0 ? spacing : 0);
                totalPref += pref + (i > 0 ? spacing : 0);
                totalFlex += flex;
            }
            else
            {
                // Across the stacking axis the largest child decides, with padding added per child
                // because the sizes overlap instead of adding up.
                totalMin = MathF.Max(totalMin, min + pad);
                totalPref = MathF.Max(totalPref, pref + pad);
                totalFlex = MathF.Max(totalFlex, flex);
            }
        }
        // Preferred never falls below minimum, which keeps the interpolation range in
        // SetChildrenAlongAxis from being negative.
        SetTotals(axis, totalMin, MathF.Max(totalMin, totalPref), totalFlex);
    }

    internal override void SetChildrenAlongAxis(RectTransform self, List<RectTransform> children, int axis, float size)
    {
        bool along = axis == (IsVertical ? 1 : 0);
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = Control(axis);
        float alignment = AlignmentOnAxis(axis);
        if (!along)
        {
            float inner = size - pad;
            for (int i = 0; i < children.Count; i++)
            {
                RectTransform child = children[i];
                ChildSizes(child, axis, out float min, out float pref, out float flex);
                // A child without flex stops at its preferred size, while one with flex fills the
                // inner space. For size 100, padding 10, minimum 20 and preferred 50, that is 50
                // or 90. A minimum above the inner space wins, and the child overflows.
                float required = Math.Clamp(inner, min, flex > 0 ? MathF.Max(size, min) : pref);
                float start = StartOffset(axis, size, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = UiLayout.CurrentSize(child, axis);
                    // The child keeps its own size and is shifted within its slot: own 40 in a
                    // slot of 90 at alignment 0.5 moves 25.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment, own);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float totalMin = TotalMin(axis), totalPref = TotalPreferred(axis), totalFlex = TotalFlexible(axis);
        float flexMultiplier = 0;
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            // With no flex to absorb the surplus, the children are aligned as one block; padding
            // is taken off because totalPref includes it.
            if (totalFlex <= 0) pos = StartOffset(axis, size, totalPref - pad);
            else flexMultiplier = surplus / totalFlex;
        }
        // Fraction of the way from minimum to preferred: size 150 between 100 and 200 gives 0.5.
        // Equal totals would divide by zero, so they use 0. Below the minimum it stays 0, and
        // children overflow instead of shrinking further.
        float t = totalMin != totalPref ? Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f) : 0f;
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform child = children[i];
            ChildSizes(child, axis, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * t + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = UiLayout.CurrentSize(child, axis);
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment, own);
            }
            // Advances by the slot, not the child's own size, so uncontrolled children still
            // spread out when expanded.
            pos += childSize + spacing;
        }
    }
}
