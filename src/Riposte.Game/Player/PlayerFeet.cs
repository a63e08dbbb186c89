/*
 * Probes each frame with a small sphere at this object's position and stores the result in the
 * PlayerMove that Start finds among its ancestors. The probe does not play the landing sound
 * itself: writing the flag drives its change event, which PlayGroundEffect listens to from Start
 * until OnDestroy.
 */
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Player;

/// <summary>The ground test at the player's feet: writes <see cref="PlayerMove.isGround"/>, refills air jumps, plays the landing.</summary>
public sealed class PlayerFeet : Component
{
    [NonSerialized] PlayerMove? PM;
    float checkRadius = 0.25f;
    AudioClip? CrashLandClip;
    [NonSerialized] public AudioSource? myAS;

    public float CheckRadius { get => checkRadius; set => checkRadius = value; }
    public AudioClip? LandClip { get => CrashLandClip; set => CrashLandClip = value; }

    protected override void Start()
    {
        PM = GetComponentInParent<PlayerMove>();
        myAS = GetComponent<AudioSource>();
        if (PM is null)
        {
            Log.Warning($"PlayerFeet on '{Name}': no PlayerMove among its ancestors; the ground test is off.");
            return;
        }
        PM.isGround.OnValueChanged += PlayGroundEffect;
    }

    protected override void OnDestroy()
    {
        if (PM is not null) PM.isGround.OnValueChanged -= PlayGroundEffect;
    }

    // Also while paused: the flag must stay true to the ground.
    protected override void Update() => CheckGround();

    public void CheckGround()
    {
        if (PM is null) return;
        // Trigger volumes are ignored, so passing through one in mid-air does not count as ground.
        if (Physics.CheckSphere(Transform.Position, checkRadius, GameLayers.NoPlayerAndEnemyLayer, QueryTriggers.Ignore))
        {
            PM.isGround.Value = true;
            // Refilled on every grounded frame, not only on landing, so the count stays full until
            // the sphere loses contact.
            PM.doubleJumpNum = PM.maxDoubleJumpNum;
        }
        else PM.isGround.Value = false;
    }

    public void PlayGroundEffect(bool oldBool, bool newBool)
    {
        if (newBool && CrashLandClip is not null && myAS.Alive()) myAS!.PlayOneShot(CrashLandClip);
    }
}
