using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;

namespace Riposte.Game.Menus.Effects;

/// <summary>
/// Scrolls a texture in game time: a material's texture offset (its own renderer's when none is set), or, on a UI
/// element with a <see cref="RawImage"/> and no material, the image's UV rectangle.
/// </summary>
public sealed class BGScroller : Component
{
    public const string MainTexture = "_MainTex";

    public Vector2 scrollSpeed = new(-0.1f, 0f);
    public Material? targetMaterial;
    public string texturePropertyName = MainTexture;
    public Renderer? matRenderer;
    public Vector2 currentOffset;

    [NonSerialized] RawImage? rawImage;

    protected override void Start()
    {
        if (targetMaterial is null)
        {
            matRenderer = GetComponent<Renderer>();
            if (matRenderer is not null) targetMaterial = matRenderer.Material;
        }
        if (targetMaterial is null) rawImage = GetComponent<RawImage>();
        if (targetMaterial is not null && texturePropertyName != MainTexture)
        {
            // Only the main texture is drawn with an offset; another name would scroll nothing.
            Log.Warning($"BGScroller on '{Name}': texture '{texturePropertyName}' has no offset; the main texture scrolls instead.");
            texturePropertyName = MainTexture;
        }
        currentOffset = targetMaterial is not null ? targetMaterial.MainTextureOffset
            : rawImage is not null ? rawImage.UvRect.Position : Vector2.Zero;
    }

    protected override void Update()
    {
        currentOffset += scrollSpeed * Time.DeltaTime;
        if (targetMaterial is not null) targetMaterial.MainTextureOffset = currentOffset;
        else if (rawImage is { IsDestroyed: false } raw) raw.UvRect = new Rect(currentOffset, raw.UvRect.Size);
    }
}
