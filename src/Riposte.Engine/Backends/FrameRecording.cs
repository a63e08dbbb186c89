using System.Numerics;
using Raylib_cs;
using Riposte.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Riposte.Engine.Backends;

/// <summary>
/// What one frame asked raylib to draw, kept while <see cref="RaylibRenderer.Recording"/> is set: per camera its target,
/// matrices, lights and mesh draws, the immediate-mode quads of its effects, its outlines and post steps; then the UI's
/// quads. The window benchmark replays it with plain raylib calls as the floor the renderer is measured against.
/// </summary>
internal sealed class FrameRecording
{
    internal struct MeshDraw
    {
        public RlMesh Part;
        public Matrix4x4 Transform;   // transposed, as raylib takes it
        public Vector4 BaseColor, UvST;
        public Vector3 Emission;
        public float Unlit, ForceOpaque;
        public uint Texture;
        public bool Additive, DepthWrite, DepthTest;
        public int Cull;
        /// <summary>Outline-fill overlay (pushed-out flat colour) instead of the lit program.</summary>
        public bool OverlayFill;
        public float OverlayWidth;
        public Vector4 OverlayColor;
    }

    internal enum OpKind { Texture, Quad, Blend, Scissor, ScissorOff, Line }

    /// <summary>One immediate-mode step: a texture or blend change, a scissor, a quad (4 vertices from <see cref="Vertices"/>)
    /// or a line (2).</summary>
    internal struct Op
    {
        public OpKind Kind;
        public int Value;   // texture id, blend mode, or the index of the quad's first vertex
        public Rectangle Rect;
    }

    internal struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Raylib_cs.Color Color;
    }

    internal sealed class Pass
    {
        public RenderTexture2D? Target;
        public int Width, Height;
        public CameraClearFlags Clear;
        public Raylib_cs.Color Background, Sky, Horizon;
        public Matrix4x4 Projection, View;
        public Vector3 Eye, LightDir, LightColor, Ambient, FogColor;
        public float FogNear, FogFar, FogOn;
        public int PointCount;
        public readonly Vector4[] PointPos = new Vector4[4];
        public readonly Vector3[] PointColor = new Vector3[4];
        public readonly Vector4[] PointDir = new Vector4[4];
        public readonly List<MeshDraw> Meshes = new();
        public readonly List<Op> Effects = new();
        /// <summary>Debug lines, drawn over everything.</summary>
        public readonly List<Op> Debug = new();
        public readonly List<(RlMesh part, Matrix4x4 transform, Vector4 flatColor)> OutlineMeshes = new();
        public readonly List<Rectangle> OutlineRects = new();
        public int OutlineRadius;
        /// <summary>Colour-inversion strengths of the camera's post steps, in order (other effects draw as plain copies: NaN).</summary>
        public readonly List<float> Post = new();
        public bool Overlay;
    }

    public readonly List<Pass> Passes = new();
    public readonly List<Op> Ui = new();
    public readonly List<Vertex> Vertices = new();
    List<Op>? ops;

    /// <summary>Immediate-mode steps go to the current camera's effects, or to the UI after <see cref="BeginUi"/>.</summary>
    public Pass BeginPass()
    {
        var p = new Pass();
        Passes.Add(p);
        ops = p.Effects;
        return p;
    }

    public void BeginUi() => ops = Ui;

    public void Line(Vector3 a, Vector3 b, Raylib_cs.Color c)
    {
        if (Passes.Count == 0) return;
        Passes[^1].Debug.Add(new Op { Kind = OpKind.Line, Value = Vertices.Count });
        Vertices.Add(new Vertex { Position = a, Color = c });
        Vertices.Add(new Vertex { Position = b, Color = c });
    }

    public void Texture(uint id) => ops?.Add(new Op { Kind = OpKind.Texture, Value = (int)id });
    public void Blend(BlendMode mode) => ops?.Add(new Op { Kind = OpKind.Blend, Value = (int)mode });
    public void Scissor(Rectangle r) => ops?.Add(new Op { Kind = OpKind.Scissor, Rect = r });
    public void ScissorOff() => ops?.Add(new Op { Kind = OpKind.ScissorOff });

    public void Quad(Vector3 a, Vector2 ua, Vector3 b, Vector2 ub, Vector3 c, Vector2 uc, Vector3 d, Vector2 ud, Raylib_cs.Color ca, Raylib_cs.Color cb)
    {
        if (ops is null) return;
        ops.Add(new Op { Kind = OpKind.Quad, Value = Vertices.Count });
        Vertices.Add(new Vertex { Position = a, Uv = ua, Color = ca });
        Vertices.Add(new Vertex { Position = b, Uv = ub, Color = ca });
        Vertices.Add(new Vertex { Position = c, Uv = uc, Color = cb });
        Vertices.Add(new Vertex { Position = d, Uv = ud, Color = cb });
    }
}
