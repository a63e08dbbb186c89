using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>A ribbon left behind its moving object: a point is dropped every <see cref="MinVertexDistance"/> of travel and
/// fades out over <see cref="Time"/> seconds of game time. A trail that stops moving (or is detached from a projectile)
/// keeps fading until it is empty.</summary>
public sealed class TrailRenderer : Renderer
{
    public struct Point
    {
        public Vector3 Position;
        public float BornAt;
    }

    [NonSerialized] Point[] points = new Point[16];
    [NonSerialized] int head, count;
    [NonSerialized] bool seeded;
    [NonSerialized] Vector3 lastPushed;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false no new points are added; the old ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Destroys the object once every point has faded (it stopped moving or emitting).</summary>
    public bool Autodestruct { get; set; }

    public bool Additive { get; set; }

    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value with { A = 0 }; }
    }

    /// <summary>Points alive now, oldest first, not counting the live head at the object.</summary>
    public int PointCount => count;

    public Point GetPoint(int i) => points[(head + i) % points.Length];

    /// <summary>Drops every point.</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
        seeded = false;
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.AddSlotted(RenderRegistry.Of(World).Trails, this);
        Clear();
    }

    protected internal override void OnDisable() => RenderRegistry.RemoveSlotted(RenderRegistry.Of(World).Trails, this);

    protected internal override void LateUpdate() => Sample(World.Time.Time);

    /// <summary>Expires old points and adds one at the object when it has moved far enough.</summary>
    public void Sample(float now)
    {
        while (count > 0 && now - points[head].BornAt >= Time)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (Emitting)
        {
            Vector3 p = Transform.Position;
            if (!seeded || Vector3.DistanceSquared(lastPushed, p) >= MinVertexDistance * MinVertexDistance)
            {
                Push(p, now);
                lastPushed = p;
                seeded = true;
            }
        }
        if (Autodestruct && seeded && count == 0) World.Destroy(GameObject);
    }

    void Push(Vector3 p, float now)
    {
        if (count == points.Length)
        {
            var bigger = new Point[points.Length * 2];
            for (int i = 0; i < count; i++) bigger[i] = points[(head + i) % points.Length];
            points = bigger;
            head = 0;
        }
        points[(head + count) % points.Length] = new Point { Position = p, BornAt = now };
        count++;
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (int i = 0; i < count; i++) b.Encapsulate(GetPoint(i).Position);
            b.Expand(MathF.Max(StartWidth, EndWidth));
            return b;
        }
    }
}
