using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

/// <summary>Places and sizes the element's direct children (those not marked <see cref="LayoutElement.IgnoreLayout"/>).</summary>
public abstract class LayoutGroup : Component
{
    RectOffset padding = new();
    TextAnchor childAlignment = TextAnchor.UpperLeft;

    // Totals from the last size pass, per axis.
    [NonSerialized] internal float totalMin0, totalPref0, totalFlex0, totalMin1, totalPref1, totalFlex1;

    private protected LayoutGroup() { }

    /// <summary>Inner margins. Assign a new offset (or call <see cref="SetDirty"/> after editing one in place).</summary>
    public RectOffset Padding { get => padding; set { padding = value ?? new RectOffset(); SetDirty(); } }

    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; SetDirty(); } }

    public void SetDirty() { if (owner is not null) UiSystem.Of(World).MarkDirty(this); }

    protected internal override void OnEnable() => StructureChanged();
    protected internal override void OnDisable() => StructureChanged();

    // Switched on or off: the element's sizes and its children's places change, and so may the group holding it.
    void StructureChanged() { if (owner is not null) UiSystem.Of(World).MarkShown(this); }

    internal abstract void CalcAlongAxis(RectTransform self, List<RectTransform> children, int axis);
    internal abstract void SetChildrenAlongAxis(RectTransform self, List<RectTransform> children, int axis, float size);

    internal float TotalMin(int axis) => axis == 0 ? totalMin0 : totalMin1;
    internal float TotalPreferred(int axis) => axis == 0 ? totalPref0 : totalPref1;
    internal float TotalFlexible(int axis) => axis == 0 ? totalFlex0 : totalFlex1;

    private protected void SetTotals(int axis, float min, float pref, float flex)
    {
        if (axis == 0) { totalMin0 = min; totalPref0 = pref; totalFlex0 = flex; }
        else { totalMin1 = min; totalPref1 = pref; totalFlex1 = flex; }
    }

    /// <summary>Alignment fraction along an axis: 0 left/top, 0.5 centre, 1 right/bottom.</summary>
    private protected float AlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    private protected float StartOffset(int axis, float size, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float surplus = size - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child by its distance from the left (x) or top (y) edge; a negative size keeps its own.</summary>
    private protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        if (size < 0) size = UiLayout.CurrentSize(child, axis);
        if (axis == 0) child.SetDriven(0, 0f, pos + size * child.Pivot.X, size);
        else child.SetDriven(1, 1f, -pos - size * (1f - child.Pivot.Y), size);
    }
}
