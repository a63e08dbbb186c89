using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.UI;

/// <summary>Draws the text on its object once more behind it, offset and tinted: keeps HUD labels readable over bright scenes.</summary>
public sealed class Shadow : Component
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.6f);

    /// <summary>Offset in UI units (+x right, +y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1.5f, -1.5f);
}
