/*
 * Keeps the shared material of its own MeshRenderer and, when used, hands it to the ChangeMeshGun
 * beside the current weapon's parent.
 */
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Weapons;

namespace Riposte.Game.Props;

/// <summary>A ball that gives the gun in hand its material when used.</summary>
public sealed class RenderBall : Component, ICanInteract
{
    [NonSerialized] public Material? myMaterial;
    [NonSerialized] public MeshRenderer? mesh;

    public GameObject RootObj => GameObject;

    protected override void Start()
    {
        mesh = GetComponent<MeshRenderer>();
        myMaterial = mesh?.SharedMaterial;
    }

    public void OnInteract()
    {
        WeaponBase? weapon = SumWeapon.ins?.currentWeaponBase;
        if (weapon is null || weapon.IsDestroyed) return;
        // Only the weapon's direct parent is searched; with no parent or no ChangeMeshGun there,
        // using the ball changes nothing.
        if (weapon.Transform.Parent?.GameObject.GetComponent<ChangeMeshGun>() is { } change) change.NewMaterial = myMaterial;
    }
}
