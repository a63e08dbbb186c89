using Riposte.Engine.Core;

namespace Riposte.Game.Foundation;

/// <summary>A period or cooldown: <see cref="maxTime"/> seconds, <see cref="timer"/> elapsed (or remaining, for count-down owners).</summary>
[Serializable]
public sealed class Clock
{
    public float maxTime;
    public float timer;

    /// <summary>Counts game time up; true about once every <see cref="maxTime"/> seconds, the overshoot carried over.</summary>
    public bool CheckAddTimer() => CheckAddTimer(ref timer, maxTime);

    public static bool CheckAddTimer(ref float timer, float maxTime)
    {
        if (timer < maxTime)
        {
            timer += Time.DeltaTime;
            return false;
        }
        timer -= maxTime;
        return true;
    }
}
