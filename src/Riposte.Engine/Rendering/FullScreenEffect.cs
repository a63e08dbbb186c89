using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>A post effect on a camera: the image is drawn through <see cref="Material"/>'s shader. Give it a custom shader
/// (<see cref="Shader.FromSource"/>) or a built-in such as "Hidden/ColorInvert"; set its uniforms with the material's
/// SetFloat/SetVector/SetColor.</summary>
public sealed class FullScreenEffect : Component, IPostEffect
{
    public Material? Material { get; set; }

    public static FullScreenEffect ColorInvert(GameObject camera, float strength)
    {
        var fx = camera.AddComponent<FullScreenEffect>();
        fx.Material = new Material(Shader.ColorInvert) { Name = "ColorInvert" };
        fx.Material.SetFloat("strength", strength);
        return fx;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination, Material);
}
