using Riposte.Engine.Core;

namespace Riposte.Game.Menus.Effects;

/// <summary>The time bookkeeping the curve-driven effects share.</summary>
public static class CurveClock
{
    /// <summary>A curve without keys has no end of its own; it is given this many seconds.</summary>
    public const float NoCurveEndTime = 10f;

    public static bool HasKeys(AnimationCurve? curve) => curve is not null && curve.Length > 0;

    /// <summary>The time of the curve's last key.</summary>
    public static float EndTime(AnimationCurve? curve) => HasKeys(curve) ? curve![curve.Length - 1].Time : NoCurveEndTime;

    /// <summary>Moves a curve's time on by a frame: up to the end and held there, or back to 0 once there when looping.</summary>
    public static float Advance(float curveTime, float endTime, float dt, bool looping)
    {
        if (curveTime < endTime) return curveTime + dt;
        return looping ? 0f : curveTime;
    }
}
