using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Game.Props;

/// <summary>
/// The lifetime of a one-off effect (explosion, break): it shakes the cameras near it once, fades its flash light and
/// removes itself after <see cref="lifeTime"/> seconds, as casings do.
/// </summary>
public sealed class BlastEffect : Component
{
    public float lifeTime = 3f;
    /// <summary>The view's first swing at the centre, metres; it falls off to nothing at the shake's radius.</summary>
    public Vector3 shake = new(0.05f, 0.25f, 0f);
    public float lightFadeTime = 0.35f;
    public Light? flashLight;
    [NonSerialized] float lightStart;
    [NonSerialized] float age;

    protected override void Start()
    {
        GameObject.Destroy(GameObject, lifeTime);
        GetComponent<ImpulseSource>()?.GenerateImpulse(shake);
        if (flashLight is not null) lightStart = flashLight.Intensity;
    }

    protected override void Update()
    {
        if (flashLight is null || !flashLight.Enabled) return;
        age += Time.DeltaTime;
        float k = 1f - age / lightFadeTime;
        if (k <= 0f) flashLight.Enabled = false;
        else flashLight.Intensity = lightStart * k * k;
    }
}
