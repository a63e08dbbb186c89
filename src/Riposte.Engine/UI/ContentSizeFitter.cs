using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its element to the element's own minimum or preferred size (text, or a layout group's content).</summary>
public sealed class ContentSizeFitter : Component
{
    FitMode horizontal, vertical;

    public FitMode HorizontalFit { get => horizontal; set { horizontal = value; Dirty(); } }
    public FitMode VerticalFit { get => vertical; set { vertical = value; Dirty(); } }

    internal FitMode Fit(int axis) => axis == 0 ? horizontal : vertical;

    void Dirty() { if (owner is not null) UiSystem.Of(World).MarkDirty(this); }

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();
}
