using Riposte.Engine.Core;

namespace Riposte.Game.Foundation;

/// <summary>Anything that takes hits: enemies, the player, props, parry boxes.</summary>
public interface IHittable
{
    void TakeDamage(HitInfo hit);

    /// <summary>The object standing for the whole hittable (its own object): used to hit each target once and to spare the shooter.</summary>
    GameObject HittedObj { get; }
}
