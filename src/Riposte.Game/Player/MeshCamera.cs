/*
 * Each unpaused frame copies the field of view of the main camera, looked up in Start, to the
 * Camera on this object.
 */
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;

namespace Riposte.Game.Player;

/// <summary>The overlay camera of the first-person meshes: zooms with the main camera.</summary>
public sealed class MeshCamera : Component
{
    [NonSerialized] public Camera? meshCamera;
    [NonSerialized] public Camera? mainCamera;

    protected override void Awake() => meshCamera = GetComponent<Camera>();

    protected override void Start() => mainCamera = Camera.Main;

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        // Nothing here looks the main camera up again, so after its destruction the last copied
        // angle stays.
        if (meshCamera is null || mainCamera is null || mainCamera.IsDestroyed) return;
        meshCamera.FieldOfView = mainCamera.FieldOfView;
    }
}
