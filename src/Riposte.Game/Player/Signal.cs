using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;

namespace Riposte.Game.Player;

/// <summary>The signal marker: shows its distance from the player, stands upright turned toward the camera, and goes
/// away after <see cref="lifeTime"/> seconds.</summary>
public sealed class Signal : Component
{
    public float currentDistance;
    [NonSerialized] public Transform? Player;
    [NonSerialized] public Text? distanceText;
    [NonSerialized] public Camera? mainCamera;
    public float lifeTime = 5f;
    /// <summary>Farther from the camera than this the marker grows with distance, so a far one stays readable.</summary>
    public float constantSizeBeyond = 20f;

    // The label is rebuilt only when the shown tenths change.
    [NonSerialized] long shownTenths = long.MinValue;

    protected override void Start()
    {
        distanceText = GetComponentInChildren<Text>();
        Player = World.FindWithTag(GameTags.Player)?.Transform;
        mainCamera = Camera.Main;
        GameObject.Destroy(GameObject, lifeTime);
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        ShowDistance();
    }

    public void ShowDistance()
    {
        if (Player.Alive())
        {
            currentDistance = Vector3.Distance(Transform.Position, Player!.Position);
            long tenths = (long)MathF.Round(currentDistance * 10f, MidpointRounding.AwayFromZero);
            if (distanceText.Alive() && tenths != shownTenths)
            {
                shownTenths = tenths;
                distanceText!.Value = $"{currentDistance:F1}m";
            }
        }
        if (mainCamera is null || mainCamera.IsDestroyed) return;
        Vector3 toCamera = mainCamera.Transform.Position - Transform.Position;
        if (toCamera.LengthSquared() < 1e-8f) return;
        Transform.Rotation = MathUtil.LookRotation(toCamera);
        Vector3 e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(0f, e.Y, e.Z);
        float size = constantSizeBeyond > 0f ? MathF.Max(1f, toCamera.Length() / constantSizeBeyond) : 1f;
        if (MathF.Abs(Transform.LocalScale.X - size) > size * 0.01f) Transform.LocalScale = new Vector3(size, size, size);
    }
}
