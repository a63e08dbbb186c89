/*
 * On F or G, picks the living enemy whose direction from this object is closest to its forward
 * axis and deals it damage, naming the player as the shooter. The choice uses angle alone:
 * distance and walls in between don't count.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;

namespace Riposte.Demos;

/// <summary>F head-shoots, G body-shoots the enemy nearest the view's middle for 30, as the stand-in player.</summary>
public sealed class EnemyDemoControls : Component
{
    public float damage = 30f;

    protected override void Update()
    {
        bool head = World.Input.IsKeyPressed(Key.F);
        if (!head && !World.Input.IsKeyPressed(Key.G)) return;
        EnemyHealth? target = null;
        float best = -1f;
        foreach (EnemyHealth eh in World.FindComponents<EnemyHealth>())
        {
            if (eh.isDead) continue;
            float dot = Vector3.Dot(Transform.Forward, Vector3.Normalize(eh.Transform.Position - Transform.Position));
            if (dot <= best) continue;
            best = dot;
            target = eh;
        }
        if (target is null) return;
        // Falls back from a living head to the child named Body and then to the enemy's root
        // object, so F on an enemy without a head still hits something.
        GameObject part = head && target.MyHead.Alive() ? target.MyHead! : target.Transform.Find("Body")?.GameObject ?? target.GameObject;
        target.TakeDamage(new HitInfo
        {
            damage = damage,
            target = part,
            shooter = World.FindWithTag(GameTags.Player),
            attackType = AttackEnum.EntityBullet,
            hitPos = part.Transform.Position,
        });
    }
}
