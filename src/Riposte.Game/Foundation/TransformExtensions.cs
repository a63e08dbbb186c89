using Riposte.Engine.Core;

namespace Riposte.Game.Foundation;

public static class TransformExtensions
{
    /// <summary>True for a transform whose object is not destroyed.</summary>
    public static bool Alive(this Transform? t) => t is not null && !t.GameObject.IsDestroyed;
}
