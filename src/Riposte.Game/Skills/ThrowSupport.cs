using System.Collections;
using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Input;
using Riposte.Game.Weapons;

namespace Riposte.Game.Skills;

/// <summary>What both throw skills share: the check of what a throw needs, the throw itself, and the thrown items'
/// fuse ring turned to the camera.</summary>
public static class ThrowSupport
{
    public const string ThrowPointName = "ThrowGrenadePoint";
    public const string ThrowState = "grenade_throw";
    /// <summary>The hand lets go this long after the press.</summary>
    public const float ReleaseDelay = 0.1f;

    /// <summary>What is missing for a throw, or null: one error at the skill's start names it.</summary>
    public static string? Missing(Transform? point, GameObject? template, bool needsGrenade)
    {
        if (point is null) return "ThrowGrenadePoint";
        if (!template.Alive()) return "ItemTemplate";
        if (template!.GetComponent<Rigidbody>() is null) return "ItemTemplate 上的 Rigidbody";
        if (needsGrenade && template.GetComponent<ThrowGrenade>() is null) return "ItemTemplate 上的 ThrowGrenade";
        return null;
    }

    /// <summary>Finds the throw point; false, after one error naming what is missing, when the skill cannot throw.</summary>
    public static bool Ready(World world, GameObject skill, GameObject? template, bool needsGrenade, out Transform? point)
    {
        point = world.Find(ThrowPointName)?.Transform;
        if (Missing(point, template, needsGrenade) is not { } missing) return true;
        Log.Error($"[投掷技能] {skill.Name} 无法投掷：{missing}");
        return false;
    }

    /// <summary>The weapon dips and the free hand throws (0.2 s into the state); the item leaves the hand 0.1 s later
    /// along the direction taken at the press, and <paramref name="thrown"/> gets it.</summary>
    public static IEnumerator Throw(GameObject template, Transform point, Vector3 throwDir, float speed, AudioSource? source,
        AudioClip? clip, Wait release, Action<GameObject> thrown)
    {
        SumWeapon.ins?.currentWeaponBase?.Anim?.PlayInFixedTime(ThrowState, -1, 0.2f);
        yield return release;
        GameObject copy = GameObject.Instantiate(template, point.Position, MathUtil.LookRotation(throwDir));
        if (copy.GetComponent<ThrowGrenade>() is { } grenade) grenade.EC.shooter = PlayerInput.ins?.Player;
        thrown(copy);
        if (copy.GetComponent<Rigidbody>() is { } body) body.Velocity = throwDir * speed;
        if (clip is not null && source is not null)
        {
            source.Clip = clip;
            source.Play();
        }
    }

    /// <summary>Turns a thrown item's fuse canvas to face the camera, whichever way the item tumbles.</summary>
    public static void FaceCamera(Canvas? canvas, Camera? cam)
    {
        if (canvas is null || cam is null) return;
        Vector3 toCam = cam.Transform.Position - canvas.Transform.Position;
        if (toCam.LengthSquared() > 1e-8f) canvas.Transform.Rotation = MathUtil.LookRotation(toCam);
    }
}
