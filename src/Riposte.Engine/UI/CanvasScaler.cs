using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Sets how many screen pixels one UI unit of its canvas takes.</summary>
public sealed class CanvasScaler : Component
{
    CanvasScaleMode mode = CanvasScaleMode.ConstantPixelSize;
    Vector2 referenceResolution = new(800, 600);
    float match;
    float scaleFactor = 1f;

    public CanvasScaleMode UiScaleMode { get => mode; set { mode = value; Dirty(); } }

    /// <summary>The screen size the layout was designed for (ScaleWithScreenSize).</summary>
    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; Dirty(); } }

    /// <summary>0 = follow the width, 1 = follow the height, between = a blend in log space.</summary>
    public float MatchWidthOrHeight { get => match; set { match = Math.Clamp(value, 0f, 1f); Dirty(); } }

    /// <summary>Scale used by ConstantPixelSize.</summary>
    public float ScaleFactor { get => scaleFactor; set { scaleFactor = value > 0 ? value : 1f; Dirty(); } }

    /// <summary>The scale for a screen of this size.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (mode == CanvasScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / referenceResolution.X);
        float logH = MathF.Log2(screen.Y / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    void Dirty() { if (owner is not null) UiSystem.Of(World).MarkCanvasDirty(this); }

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();
}
