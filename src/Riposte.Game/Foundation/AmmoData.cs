namespace Riposte.Game.Foundation;

/// <summary>What a weapon gives its projectiles. For blades <see cref="speed"/> is the reach.</summary>
[Serializable]
public struct AmmoData
{
    public float damage;
    public float speed;
    public float force;

    public AmmoData(float damage, float speed, float force)
    {
        this.damage = damage;
        this.speed = speed;
        this.force = force;
    }
}
