using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Demos;

/// <summary>Circles a centre point at a fixed radius and height; optionally keeps looking at the centre (a slow camera).</summary>
public sealed class DemoOrbit : Component
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 3f;
    public float Height { get; set; } = 1f;

    /// <summary>Degrees per second; positive turns clockwise seen from above.</summary>
    public float Speed { get; set; } = 90f;
    public float StartAngle { get; set; }
    public bool LookAtCenter { get; set; }
    public Vector3 LookOffset { get; set; }

    float angle;

    protected override void Start()
    {
        angle = StartAngle;
        Place();
    }

    protected override void Update()
    {
        angle += Speed * Time.DeltaTime;
        Place();
    }

    void Place()
    {
        float a = angle * MathUtil.Deg2Rad;
        Vector3 p = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.Position = p;
        if (LookAtCenter) Transform.LookAt(Center + LookOffset);
    }
}
