using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>A post effect on a camera: the image is drawn through <see cref="Material"/>'s shader. Give it a custom shader
/// (<see cref="Shader.FromSource"/>) or a built-in such as "Hidden/ColorInvert"; set its uniforms with the material's
/// SetFloat/SetVector/SetColor.</summary>
public sealed class FullScreenEffect : Component, IPostEffect
{
    public Material? Material { get; set; }

    /// <summary>Adds an effect running a GLSL 330 fragment program (inputs <c>fragTexCoord</c>, <c>texture0</c>; output
    /// <c>finalColor</c>); its uniforms take the material's named floats, vectors and colours.</summary>
    public static FullScreenEffect Create(GameObject camera, string shaderName, string fragmentSource)
    {
        var fx = camera.AddComponent<FullScreenEffect>();
        fx.Material = new Material(Shader.FromSource(shaderName, fragmentSource)) { Name = shaderName };
        return fx;
    }

    public static FullScreenEffect ColorInvert(GameObject camera, float strength)
    {
        var fx = camera.AddComponent<FullScreenEffect>();
        fx.Material = new Material(Shader.ColorInvert) { Name = "ColorInvert" };
        fx.Material.SetFloat("strength", strength);
        return fx;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination, Material);
}
