using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Game.Menus.Effects;

/// <summary>Spins its object about its local Z axis in real time, so it keeps turning while the game is paused.</summary>
public sealed class ImageRotate : Component
{
    public float rotateSpeed = 90f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, rotateSpeed * Time.UnscaledDeltaTime));
}
