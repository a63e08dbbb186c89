using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

/// <summary>Overrides the sizes a layout group or fitter sees for this element; a negative value keeps the computed one.</summary>
public sealed class LayoutElement : Component
{
    float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    bool ignoreLayout;

    public float MinWidth { get => minWidth; set { minWidth = value; Dirty(); } }
    public float MinHeight { get => minHeight; set { minHeight = value; Dirty(); } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; Dirty(); } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; Dirty(); } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; Dirty(); } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; Dirty(); } }

    /// <summary>The parent's layout group leaves this element alone.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; StructureChanged(); } }

    internal float Min(int axis) => axis == 0 ? minWidth : minHeight;
    internal float Preferred(int axis) => axis == 0 ? preferredWidth : preferredHeight;
    internal float Flexible(int axis) => axis == 0 ? flexibleWidth : flexibleHeight;

    void Dirty() { if (owner is not null) UiSystem.Of(World).MarkDirty(this); }

    // Whether the parent's group sees this element at all.
    void StructureChanged() { if (owner is not null) UiSystem.Of(World).MarkShown(this); }

    protected internal override void OnEnable() => StructureChanged();
    protected internal override void OnDisable() => StructureChanged();
}
