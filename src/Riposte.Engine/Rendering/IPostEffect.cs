namespace Riposte.Engine.Rendering;

/// <summary>A component on a camera's object that processes the camera's finished image: read <paramref name="source"/> and
/// write <paramref name="destination"/>, typically with <see cref="Graphics.Blit(RenderTexture, RenderTexture, Material?)"/>.
/// Effects run in component order after the camera has drawn; disabled components are skipped.</summary>
public interface IPostEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture destination);
}
