using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;

namespace Riposte.Game.Weapons;

/// <summary>
/// On a weapon's scope camera: the lens never shows the player's own meshes, and the reticle overlay shows exactly
/// while the weapon aims.
/// </summary>
public sealed class LenAimCameraMask : Component
{
    [NonSerialized] public WeaponBase? GB;
    public GameObject? CrossLen;
    [NonSerialized] public Camera? lenCamera;

    protected override void Start()
    {
        GB = GetComponentInParent<WeaponBase>();
        lenCamera = GetComponent<Camera>();
        if (lenCamera is not null) lenCamera.CullingMask = ~Layers.GetMask(GameLayers.PlayerMesh);
    }

    protected override void Update()
    {
        if (GB is null || !GB.Alive() || CrossLen is null) return;
        CrossLen.SetActive(GB.isAiming);
    }
}
