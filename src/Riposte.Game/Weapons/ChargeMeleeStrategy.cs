using Riposte.Engine.Core;
using Riposte.Game.Input;

namespace Riposte.Game.Weapons;

/// <summary>Melee held while ready charges; the release slashes, or after <see cref="CHARGE_THRESHOLD"/> s dashes.</summary>
public sealed class ChargeMeleeStrategy : IFireModeStrategy
{
    public const float CHARGE_THRESHOLD = 0.3f;

    float _holdTime;

    public float HoldTime => _holdTime;

    public void Execute(WeaponBase weapon)
    {
        if (weapon is not KnifeController knife) return;
        if (PlayerInput.ins is { holdMeleeAttack: true } && !knife.isReloading && knife.fireCD <= 0f)
        {
            _holdTime += Time.DeltaTime;
            knife.knifeState = KnifeState.Accumulate;
            return;
        }
        if (_holdTime > 0f && knife.fireCD <= 0f)
        {
            // Frame times are floats: a hold of exactly the threshold must not fall a rounding short of it.
            if (_holdTime >= CHARGE_THRESHOLD - 1e-6f) knife.DashAttack();
            else knife.LightAttack();
        }
        _holdTime = 0f;
    }
}
