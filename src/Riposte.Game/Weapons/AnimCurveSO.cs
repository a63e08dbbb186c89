using Riposte.Engine.Core;

namespace Riposte.Game.Weapons;

/// <summary>
/// A recoil pattern drawn as a path: a key's time is the accumulated upward kick in degrees, its value the accumulated
/// sideways kick in degrees with the sign reversed.
/// </summary>
public sealed class AnimCurveSO
{
    public AnimationCurve? animCurve;
}
