using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>A perspective view from its object's transform. Cameras draw in <see cref="Depth"/> order (render-texture cameras
/// first); each draws the objects whose layer bit is in <see cref="CullingMask"/>. Screen points are in pixels with x right
/// and y up from the bottom-left; z is the distance along the camera's forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public int CullingMask { get; set; } = Layers.AllLayers;
    public float Depth { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Render into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The world's first enabled camera on an object tagged "MainCamera".</summary>
    public static Camera? Main => MainOf(World.Current);

    /// <summary>Enabled cameras of the current world, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Of(World.Current).Cameras;

    public static Camera? MainOf(World world)
    {
        List<Camera> l = RenderRegistry.Of(world).Cameras;
        for (int i = 0; i < l.Count; i++)
            if (l[i].IsActiveAndEnabled && l[i].GameObject.Tag == "MainCamera") return l[i];
        return null;
    }

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Of(World).Cameras, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.Of(World).Cameras, this);

    /// <summary>Pixel size of what this camera draws into: its target texture, else the window.</summary>
    public Vector2 PixelSize
    {
        get
        {
            if (TargetTexture is { IsDisposed: false } t) return new Vector2(t.Width, t.Height);
            Vector2 s = World.Input.ScreenSize;
            return new Vector2(MathF.Max(1, s.X), MathF.Max(1, s.Y));
        }
    }

    public int PixelWidth => (int)PixelSize.X;
    public int PixelHeight => (int)PixelSize.Y;
    public float Aspect => PixelSize.X / PixelSize.Y;

    /// <summary>The pose drawn with: the transform's plus any camera shake (never written back to the transform).</summary>
    public void GetRenderPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
        ImpulseListener? l = GetComponent<ImpulseListener>();
        if (l is not null && l.IsActiveAndEnabled) l.Apply(ref position, ref rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => Projection.WorldToScreen(Transform.Position, Transform.Rotation, FieldOfView, PixelSize, world);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector2 size = PixelSize;
        Vector3 s = WorldToScreenPoint(world);
        return new Vector3(s.X / size.X, s.Y / size.Y, s.Z);
    }

    /// <summary>The world point at viewport (x, y in 0..1 from the bottom-left) and distance z along the forward axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        Projection.ViewportToWorld(Transform.Position, Transform.Rotation, FieldOfView, Aspect, viewport);

    public Vector3 ViewportToWorld(Vector3 viewport) => ViewportToWorldPoint(viewport);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector2 size = PixelSize;
        return ViewportToWorldPoint(new Vector3(screen.X / size.X, screen.Y / size.Y, screen.Z));
    }

    /// <summary>Ray from the near plane through a screen pixel (x right, y up from the bottom).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector2 size = PixelSize;
        return ViewportPointToRay(new Vector3(screen.X / size.X, screen.Y / size.Y, 0));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>Ray through a window pixel given the way the pointer reports it (origin top-left, y down).</summary>
    public Ray PointerToRay(Vector2 windowPixel) => ScreenPointToRay(new Vector3(windowPixel.X, PixelSize.Y - windowPixel.Y, 0));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClip));
        Vector3 far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClip + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>True when the box is at least partly inside the view volume.</summary>
    public bool IsVisible(Bounds bounds)
    {
        GetRenderPose(out Vector3 p, out Quaternion q);
        Span<Vector4> planes = stackalloc Vector4[6];
        Projection.FrustumPlanes(p, q, FieldOfView, Aspect, NearClip, FarClip, planes);
        return Projection.Intersects(planes, bounds);
    }
}
