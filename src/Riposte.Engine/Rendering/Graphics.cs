using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>Image operations for post effects; they do nothing headless.</summary>
public static class Graphics
{
    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/>, through the material's shader
    /// (its named floats, vectors and colours become uniforms) or as a plain copy when null.</summary>
    public static void Blit(RenderTexture source, RenderTexture destination, Material? material = null)
    {
        if (!World.HasCurrent) return;
        World.Current.Services.Get<IGraphicsDevice>()?.Blit(source, destination, material);
    }
}
