/*
 * Keeps a muzzle light in step with a particle effect. Start looks up both components once, and
 * Update copies the effect's playing state to the light each frame.
 */
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Game.Weapons;

/// <summary>Lights the muzzle exactly while its flash plays.</summary>
public sealed class MuzzleFlashLight : Component
{
    [NonSerialized] public ParticleSystem? particleEffect;
    [NonSerialized] public Light? fireLight;

    protected override void Start()
    {
        particleEffect = GetComponent<ParticleSystem>();
        fireLight = GetComponentInChildren<Light>(true);
        // Used only in the warnings: the grandparent's name, or this object's own when there is
        // none.
        string weapon = Transform.Parent?.Parent?.GameObject.Name ?? Name;
        if (particleEffect is null) Log.Warning("没有找到粒子系统 " + weapon);
        if (fireLight is null) Log.Warning("没有找到灯光 " + weapon);
    }

    protected override void Update()
    {
        if (particleEffect is null || fireLight is null) return;
        bool on = particleEffect.IsPlaying;
        // Written only on a change, so a steady state costs no assignment.
        if (fireLight.Enabled != on) fireLight.Enabled = on;
    }
}
