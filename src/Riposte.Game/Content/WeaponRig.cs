using Riposte.Engine.Animation;
using Riposte.Engine.Core;

namespace Riposte.Game.Content;

/// <summary>What the weapon code needs from an in-hand model: where shots and casings leave, the scope camera, the animator.</summary>
public sealed class WeaponRig
{
    public WeaponRig(Transform? muzzle, Transform? castPoint, GameObject? scopeCamera, Animator animator)
    {
        Muzzle = muzzle!;
        CastPoint = castPoint;
        ScopeCamera = scopeCamera;
        Animator = animator;
    }

    /// <summary>The barrel's end, looking along the bore; null for the knife.</summary>
    public Transform Muzzle { get; }

    /// <summary>The ejection port, looking the way casings leave; null for the knife.</summary>
    public Transform? CastPoint { get; }

    /// <summary>The scope's lens camera (it carries <c>LenAimCameraMask</c>); snipers only.</summary>
    public GameObject? ScopeCamera { get; }

    public Animator Animator { get; }
}
