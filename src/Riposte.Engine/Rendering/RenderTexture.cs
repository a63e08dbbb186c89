namespace Riposte.Engine.Rendering;

/// <summary>A texture a camera renders into (<see cref="Camera.TargetTexture"/>); show it on a mesh through a material's main texture.
/// The backend creates it on the GPU when first used; <see cref="Texture.Dispose"/> releases it.</summary>
public sealed class RenderTexture : Texture
{
    int width, height;

    public RenderTexture(int width, int height, int depthBits = 16)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Render texture sizes must be positive.");
        this.width = width;
        this.height = height;
        DepthBits = depthBits;
        Repeat = false;
    }

    public override int Width => width;
    public override int Height => height;
    public int DepthBits { get; }

    /// <summary>True once the backend has made its GPU copy.</summary>
    public bool IsCreated { get; internal set; }

    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), "Render texture sizes must be positive.");
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        Touch();
    }

    /// <summary>Same as <see cref="Texture.Dispose"/>.</summary>
    public void Release() => Dispose();
}
