using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Props;

/// <summary>
/// A trigger that hurts the player's hit collider (tagged "PlayerBody") while it is inside: one hit on entering, then
/// one every <see cref="interval"/> seconds of game time, delivered to the hittable on the collider or its parents.
/// </summary>
public sealed class HazardZone : Component
{
    public float damage = 10f;
    public float interval = 0.5f;
    public AttackEnum attackType = AttackEnum.Flame;

    [NonSerialized] readonly List<Collider> inside = new();
    [NonSerialized] readonly List<float> untilHit = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.PlayerBody) || inside.Contains(other)) return;
        inside.Add(other);
        untilHit.Add(0f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        int i = inside.IndexOf(other);
        if (i < 0) return;
        inside.RemoveAt(i);
        untilHit.RemoveAt(i);
    }

    protected override void OnDisable()
    {
        inside.Clear();
        untilHit.Clear();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = inside.Count - 1; i >= 0; i--)
        {
            Collider c = inside[i];
            if (c.IsDestroyed)
            {
                inside.RemoveAt(i);
                untilHit.RemoveAt(i);
                continue;
            }
            float t = untilHit[i] - dt;
            // A long frame still deals one hit: the hazard hurts by time spent inside, not by frames.
            if (t <= 0f)
            {
                Hurt(c);
                t = MathF.Max(t + MathF.Max(interval, 0.01f), 0f);
            }
            untilHit[i] = t;
        }
    }

    void Hurt(Collider victim)
    {
        IHittable? target = victim.GameObject.GetComponentInParent<IHittable>();
        if (target is null) return;
        target.TakeDamage(new HitInfo
        {
            damage = damage,
            target = victim.GameObject,
            shooter = GameObject,
            attackType = attackType,
            hitPos = victim.ClosestPoint(Transform.Position),
        });
    }
}
