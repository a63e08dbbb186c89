using Riposte.Engine.Core;
using Riposte.Engine.Physics;

namespace Riposte.Game.Weapons;

/// <summary>Diagnostics: logs every collider entering its trigger volume.</summary>
public sealed class GunCon : Component
{
    protected override void OnTriggerEnter(Collider other) => Log.Info(other.Name);
}
