using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

/// <summary>Clips every graphic below to this element's rectangle (scroll view viewports); clipped parts catch no pointers.</summary>
public sealed class RectMask2D : Component
{
    protected internal override void OnEnable() => UiSystem.Of(World).MarkDirty(this);
    protected internal override void OnDisable() => UiSystem.Of(World).MarkDirty(this);
}
