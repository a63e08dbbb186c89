using Riposte.Engine.Core;

namespace Riposte.Game.Foundation;

/// <summary>A wait of game seconds kept for reuse by a component's routines, remade only when the length changes
/// (one wait may serve several routines; each keeps its own deadline).</summary>
public sealed class SecondsWait
{
    Wait? wait;
    float seconds = float.NaN;

    public Wait For(float length)
    {
        if (wait is null || seconds != length)
        {
            wait = Wait.Seconds(length);
            seconds = length;
        }
        return wait;
    }
}
