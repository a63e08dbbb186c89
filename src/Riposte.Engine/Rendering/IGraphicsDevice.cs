namespace Riposte.Engine.Rendering;

/// <summary>What the drawing backend offers to managed code during a frame (headless there is none).</summary>
public interface IGraphicsDevice
{
    void Blit(RenderTexture source, RenderTexture destination, Material? material);
}
