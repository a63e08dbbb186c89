/*
 * Assembles a scope from primitives under a gun and, for a model that needs a working lens, feeds
 * the eyepiece a live picture. Build lays out the solid parts from the rear and front positions,
 * then either stops at plain glass or adds a render target, a hidden reticle and the camera that
 * fills the target. The lens and reticle discs of all scopes share one mesh and one reticle
 * texture, both generated once when the class is initialised, while each working lens gets its own
 * render target and materials.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Weapons;
using static Riposte.Game.Content.WeaponParts;

namespace Riposte.Game.Content;

/// <summary>
/// A rifle scope: tube, bell, eyepiece and rings, a camera at the objective rendering into a texture that the lens at
/// the eyepiece shows, and the reticle over the lens (the "CrossLen" that <see cref="LenAimCameraMask"/> shows while aiming).
/// </summary>
internal static class WeaponScope
{
    /// <summary>
    /// WeaponModels.BuildInHand looks the camera up by the path "Scope/" plus this name, so a
    /// sniper's scope must be built with the node name "Scope" or the lookup misses it.
    /// </summary>
    public const string CameraName = "ScopeCamera";
    public const string ReticleName = "CrossLen";
    public const float LensFov = 18f;
    const int TextureSize = 256;

    /// <summary>
    /// Shared by every lens and reticle, so a change to this mesh shows on all scopes; size is set
    /// through each node's scale instead.
    /// </summary>
    static readonly Mesh Disc = MakeDisc(32);
    static readonly Texture2D ReticleTexture = MakeReticle(256);

    /// <summary>Builds the scope on <paramref name="gun"/> along its bore axis at <paramref name="height"/>, from <paramref name="rear"/> to <paramref name="front"/>.</summary>
    public static GameObject Build(GameObject gun, string name, Material body, Material metal, float height, float rear, float front,
        float tube, float bell, bool lensCamera, Material? glowRing = null)
    {
        var scope = Node(gun, name, new Vector3(0f, height, 0f));
        float eyeLength = 0.05f, bellLength = 0.07f;
        // Midpoint of the gap between eyepiece and bell. With rear 0 and front 0.3 the gap runs
        // from 0.05 to 0.23, so mid is 0.14; the tube is 0.19 long and sinks 0.005 into each
        // neighbour, leaving no seam.
        float mid = (rear + eyeLength + front - bellLength) * 0.5f;
        Tube(scope, "Tube", new Vector3(0f, 0f, mid), tube, front - bellLength - rear - eyeLength + 0.01f, body);
        Tube(scope, "Eyepiece", new Vector3(0f, 0f, rear + eyeLength * 0.5f), tube * 1.25f, eyeLength, body);
        Tube(scope, "Bell", new Vector3(0f, 0f, front - bellLength * 0.5f), bell, bellLength, body);
        Tube(scope, "ObjectiveRim", new Vector3(0f, 0f, front - 0.002f), bell * 1.04f, 0.006f, glowRing ?? metal);
        Box(scope, "TurretTop", new Vector3(0f, tube * 0.5f + 0.008f, mid), new Vector3(0.016f, 0.018f, 0.016f), metal);
        Box(scope, "TurretSide", new Vector3(tube * 0.5f + 0.008f, 0f, mid), new Vector3(0.018f, 0.016f, 0.016f), metal);
        // Each ring reaches from 0.3 tube above the axis to 0.3 tube below the height 0.085 on the
        // gun. For height 0.135 and tube 0.03, the drop is 0.05 and the box is 0.068 tall.
        float ringDrop = height - 0.085f;
        foreach (float z in (ReadOnlySpan<float>)[rear + eyeLength + 0.03f, front - bellLength - 0.03f])
            Box(scope, z < mid ? "RingRear" : "RingFront", new Vector3(0f, -ringDrop * 0.5f, z), new Vector3(0.02f, ringDrop + tube * 0.6f, 0.014f), metal);

        var lens = Node(scope, "Lens", new Vector3(0f, 0f, rear - 0.0005f));
        lens.Transform.LocalScale = new Vector3(tube * 1.15f);
        lens.AddComponent<MeshFilter>().Mesh = Disc;
        var lensRenderer = lens.AddComponent<MeshRenderer>();
        // Without a lens camera the glass is an ordinary material, and returning here avoids
        // creating a render target or a second view to draw.
        if (!lensCamera)
        {
            lensRenderer.SharedMaterial = WeaponParts.Mat("Scope Glass", new Color(0.08f, 0.12f, 0.16f, 1f), new Color(0.02f, 0.05f, 0.08f, 1f));
            return scope;
        }
        var target = new RenderTexture(TextureSize, TextureSize) { Name = "Scope Lens" };
        lensRenderer.SharedMaterial = new Material(Shader.Unlit) { Name = "Scope Lens", MainTexture = target, Cull = 0 };

        var reticleMat = new Material(Shader.Transparent) { Name = "Reticle", MainTexture = ReticleTexture, Cull = 0 };
        // Sits 0.001 nearer the eye than the lens, so the two equal discs don't share a plane and
        // the reticle draws in front.
        var reticle = Node(scope, ReticleName, new Vector3(0f, 0f, rear - 0.0015f));
        reticle.Transform.LocalScale = new Vector3(tube * 1.15f);
        reticle.AddComponent<MeshFilter>().Mesh = Disc;
        reticle.AddComponent<MeshRenderer>().SharedMaterial = reticleMat;
        reticle.SetActive(false);

        var camObj = Node(scope, CameraName, new Vector3(0f, 0f, front));
        var cam = camObj.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.FieldOfView = LensFov;
        cam.NearClip = 0.1f;
        cam.FarClip = 500f;
        cam.Depth = -2f;
        camObj.AddComponent(new LenAimCameraMask { CrossLen = reticle });
        return scope;
    }

    /// <summary>A unit-diameter disc facing -Z (toward the eye), its texture mapped across it.</summary>
    static Mesh MakeDisc(int segments)
    {
        // Vertex 0 is the centre and 1 to segments form the rim.
        var v = new Vector3[segments + 1];
        var n = new Vector3[segments + 1];
        var uv = new Vector2[segments + 1];
        var tri = new int[segments * 3];
        v[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int k = 0; k < segments; k++)
        {
            float a = k * MathF.Tau / segments;
            v[k + 1] = new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0f);
            uv[k + 1] = new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f);
        }
        for (int i = 0; i < n.Length; i++) n[i] = -Vector3.UnitZ;
        for (int k = 0; k < segments; k++)
        {
            // Clockwise seen from the -Z side, like the engine's primitives.
            tri[k * 3] = 0;
            // The modulo closes the fan: with 32 segments the last triangle, k = 31, is 0, 1, 32.
            tri[k * 3 + 1] = (k + 1) % segments + 1;
            tri[k * 3 + 2] = k + 1;
        }
        var m = new Mesh("Scope Disc") { Vertices = v, Normals = n, Uv = uv, Triangles = tri };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Fine cross-hairs with thick outer posts, a red centre dot and the dark rim of the tube.</summary>
    static Texture2D MakeReticle(int size)
    {
        var pixels = new Color32[size * size];
        // The centre falls between pixels: for 256 it is 127.5, so the nearest offsets are 0.5 and
        // the 0.8 limit gives lines two pixels wide, the 3 limit posts six wide.
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
                bool fine = (ax < 0.8f || ay < 0.8f) && r < 0.62f;
                bool post = (ax < 3f && ay > size * 0.2f || ay < 3f && ax > size * 0.2f) && r < 0.95f;
                bool tick = (ax < 0.8f && MathF.Abs(ay % (size * 0.06f)) < 0.8f && ay > 4 && ay < size * 0.2f && ax < 5f)
                    || (ay < 0.8f && MathF.Abs(ax % (size * 0.06f)) < 0.8f && ax > 4 && ax < size * 0.2f && ay < 5f);
                // Darkening starts at 0.8 of the radius and grows with the square: r = 0.9 gives
                // rim 0.5 and alpha 63.
                float rim = Math.Clamp((r - 0.8f) / 0.2f, 0f, 1f);
                Color32 px = default;
                // Order decides overlaps: the dot covers the cross-hairs, and these cover the rim.
                // Pixels matching none stay transparent, letting the lens picture through.
                if (r < 0.03f) px = new Color32(255, 30, 20, 255);
                else if (fine || post || tick) px = new Color32(8, 8, 8, 255);
                else if (rim > 0f) px = new Color32(0, 0, 0, (byte)(rim * rim * 255));
                pixels[y * size + x] = px;
            }
        return Texture.FromPixels(size, size, pixels);
    }
}
