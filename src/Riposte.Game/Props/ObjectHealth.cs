using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Props;

/// <summary>
/// The health of a wall, crate or explosive prop: every hit lowers it and is reported; once it is empty the object
/// breaks 0.05 s later with the break effect. It breaks once, however many hits land at or below 0.
/// </summary>
public sealed class ObjectHealth : Component, IHittable
{
    public const string BreakEffectResource = "墙体破坏效果";
    public const float BreakDelay = 0.05f;
    public const float EffectLife = 3f;

    /// <summary>(old health, new health), on every hit.</summary>
    public event Action<float, float>? OnHealthChanged;
    public float health = 200f;
    public float maxHealth = 200f;
    public GameObject? BreakEffectTemplate;

    /// <summary>The break is scheduled (or done): later hits still count, but schedule nothing.</summary>
    [NonSerialized] public bool isBreaking;
    /// <summary>A static wall: when it is gone the walkable surface is updated (it opens a way).</summary>
    public bool opensWay;

    public GameObject HittedObj => GameObject;

    protected override void Start()
    {
        health = maxHealth;
        SetObjectTag(GameObject);
        BreakEffectTemplate = Resources.Load<GameObject>(BreakEffectResource);
    }

    /// <summary>Props that fast projectiles and thrown weapons must not pass through get continuous detection.</summary>
    public static void SetObjectTag(GameObject obj)
    {
        if (obj.GetComponent<Rigidbody>() is { } body) body.ContinuousDetection = true;
    }

    public void TakeDamage(HitInfo hit)
    {
        float old = health;
        health -= hit.damage;
        OnHealthChanged?.Invoke(old, health);
        if (health > 0f || isBreaking) return;
        isBreaking = true;
        Invoke(Break, BreakDelay);
    }

    void Break()
    {
        if (GameObject.DestroyPending) return;
        // An explosive prop bursts no later than its break, whatever the frame time.
        GetComponent<ObjectBomb>()?.Burst();
        if (BreakEffectTemplate.Alive())
        {
            GameObject effect = GameObject.Instantiate(BreakEffectTemplate!, Transform.Position, Transform.Rotation);
            GameObject.Destroy(effect, EffectLife);
        }
        else Log.Warning("物体缺少破坏效果特效");
        if (opensWay && World.FindComponent<Enemies.NavManager>() is { } nav) nav.reUpdate = true;
        GameObject.Destroy(GameObject);
    }
}
