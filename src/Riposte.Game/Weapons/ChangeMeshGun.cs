using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Game.Weapons;

/// <summary>Gives a weapon's meshes another material.</summary>
public sealed class ChangeMeshGun : Component
{
    public Material? NewMaterial;
}
