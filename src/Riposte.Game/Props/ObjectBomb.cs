using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Game.Foundation;
using Riposte.Game.Projectiles;

namespace Riposte.Game.Props;

/// <summary>
/// An explosive prop beside its <see cref="ObjectHealth"/>: it smokes below half health (the smoke rises straight up
/// however the prop tumbles) and bursts once the health is gone. Time never sets it off.
/// </summary>
public sealed class ObjectBomb : Component
{
    public const string ExplodeEffectResource = "物体爆炸效果";
    public const string SmokeResource = "烟雾效果";

    public ExplodeComponent EC = new();
    public GameObject? SmokeTemplate;
    public GameObject? SmokeEffect;
    public ObjectHealth? OH;

    protected override void Start()
    {
        EC.Arm(GameObject);
        if (!EC.explodeEffectTemplate.Alive()) EC.explodeEffectTemplate = Resources.Load<GameObject>(ExplodeEffectResource);
        if (!SmokeTemplate.Alive()) SmokeTemplate = Resources.Load<GameObject>(SmokeResource);
        OH = GetComponent<ObjectHealth>();
        if (OH is null) Log.Error($"[ObjectBomb] {Name} 没有 ObjectHealth，不会爆炸");
    }

    protected override void Update()
    {
        if (OH is null || TimeManager.ins is { isPaused: true }) return;
        EC.explodeCD.timer = 99f;
        if (OH.health < 0.5f * OH.maxHealth) MakeSmoke();
        EC.TickFuse();
        if (OH.health <= 0f) EC.isBoom = true;
    }

    void MakeSmoke()
    {
        if (SmokeTemplate is null) return;
        if (!SmokeEffect.Alive())
        {
            if (SmokeEffect is not null) return;   // made once; a smoke that went is not remade
            SmokeEffect = GameObject.Instantiate(SmokeTemplate, Transform.Position, Quaternion.Identity, Transform);
        }
        SmokeEffect!.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Bursts now unless it already has: the break calls this so the prop is never removed unexploded.</summary>
    public void Burst()
    {
        if (OH is null || EC.hasExploded) return;
        EC.isBoom = true;
        EC.TickFuse();
    }
}
