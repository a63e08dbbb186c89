/*
 * Start sets the lifetime and one launch velocity, then the rigidbody carries the number while
 * Update keeps turning it to the camera.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;

namespace Riposte.Game.Hud;

/// <summary>A floating damage number: flies off up and to the side, always facing the camera, and vanishes.</summary>
public sealed class DamageNumScript : Component
{
    public float speed = 5f;
    public float destoryTime = 2f;
    public Rigidbody? rb;
    public Camera? mainCamera;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        mainCamera = Camera.MainOf(World);
        GameObject.Destroy(GameObject, destoryTime);
        // Must come before the launch, which reads Transform.Right: the number then drifts
        // sideways as the camera sees it.
        FaceCamera();
        // A speed of 5 gives 4 to 6.
        float v = World.Random.Range(0.8f * speed, 1.2f * speed);
        if (rb is not null) rb.Velocity = MathUtil.NormalizedOrZero(Vector3.UnitY + Transform.Right) * v;
    }

    protected override void Update() => FaceCamera();

    void FaceCamera()
    {
        if (!mainCamera.Alive()) return;
        Vector3 d = Transform.Position - mainCamera!.Transform.Position;
        // Too close to the camera to give a direction, so the last rotation stays.
        if (d.LengthSquared() < 1e-10f) return;
        Transform.Rotation = MathUtil.LookRotation(d);
    }
}
