/*
 * Polls the static PlayerMove.ins on a countdown and writes a five-line dump into the Text on the
 * same object, or "no player" while there is none.
 */
using System.Globalization;
using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Player;

namespace Riposte.Game.Content;

/// <summary>A debug line of the locomotion state on its Text, refreshed ten times a second, until the real HUD exists.</summary>
public sealed class MovementReadout : Component
{
    public float refreshInterval = 0.1f;
    [NonSerialized] Text? text;
    [NonSerialized] float untilRefresh;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void Update()
    {
        // Unscaled time keeps the readout refreshing when the game's time scale is zero. The
        // countdown starts at 0, so the first Update already writes.
        untilRefresh -= World.Time.UnscaledDeltaTime;
        if (untilRefresh > 0f || text is null) return;
        untilRefresh = refreshInterval;
        PlayerMove? pm = PlayerMove.ins;
        if (pm is null)
        {
            text.Value = "no player";
            return;
        }
        // Without a rigidbody the vertical speed reads as 0.
        float vy = pm.myrb?.Velocity.Y ?? 0f;
        text.Value = string.Format(CultureInfo.InvariantCulture,
            "speed {0:F1} m/s  (target {1:F0})\nvertical {2:F1} m/s\nstate {3}\ngrounded {4}  wall slide {5}\nair jumps {6}",
            pm.moveSpeed, pm.targetSpeed, vy, pm.state.Value, pm.isGround.Value ? "yes" : "no", pm.isSlideWall ? "yes" : "no",
            pm.doubleJumpNum);
    }
}
