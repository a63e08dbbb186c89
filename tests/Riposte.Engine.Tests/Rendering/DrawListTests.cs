/*
 * Builds draw lists from small scenes and checks which renderers get in and in what order. Most
 * tests add named meshes and a camera at the origin looking along +Z, then compare the names Drawn
 * returns. The order expected is by render queue first, with opaque draws grouped by material and
 * mesh and transparent ones sorted far to near. The last tests change renderers after they were
 * added and check that the registry and bounds keep up.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.Tests.Rendering;

public sealed class DrawListTests : RenderFixture
{
    /// <summary>
    /// Bit n of the mask lets layer n through, so 1 &lt;&lt; 9 draws only "b". The object on layer
    /// 17 appears only where the mask has its high bits set.
    /// </summary>
    [Theory]
    [InlineData(~0, "a,b,c")]
    [InlineData(1 << 9, "b")]
    [InlineData(~(1 << 9), "a,c")]   // a main camera that leaves out a first-person layer
    [InlineData((1 << 0) | (1 << 9), "a,b")]
    [InlineData(0, "")]
    public void Culling_mask_selects_objects_by_layer_bit(int mask, string expected)
    {
        AddMesh("a", new Vector3(-2, 0, 10), layer: 0);
        AddMesh("b", new Vector3(0, 0, 10), layer: 9);
        AddMesh("c", new Vector3(2, 0, 10), layer: 17);
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity);
        cam.CullingMask = mask;
        Assert.Equal(expected, string.Join(",", Drawn(cam)));
    }

    [Fact]
    public void Hidden_disabled_and_out_of_view_renderers_are_not_drawn()
    {
        // Each of the others has one reason of its own to be left out, so a name that turns up in
        // the result tells which test failed.
        AddMesh("shown", new Vector3(0, 0, 10));
        AddMesh("disabled", new Vector3(0, 0, 10)).Enabled = false;
        AddMesh("inactive", new Vector3(0, 0, 10)).GameObject.SetActive(false);
        AddMesh("behind", new Vector3(0, 0, -10));
        AddMesh("beyond far clip", new Vector3(0, 0, 2000));
        AddMesh("far left", new Vector3(-100, 0, 10));
        MeshRenderer noMesh = AddMesh("no mesh", new Vector3(0, 0, 10));
        // The filter component stays and only its mesh is gone, so the list must cope with a null
        // mesh.
        noMesh.GetComponent<MeshFilter>()!.Mesh = null;
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(["shown"], Drawn(cam));
    }

    [Fact]
    public void Transparent_draws_come_after_opaque_ones_far_to_near()
    {
        // A new material for each call, so the glass objects cannot be kept together by sharing
        // one; only distance can order them.
        Material Glass() => new(Shader.Transparent) { Color = new Color(1, 1, 1, 0.5f) };
        AddMesh("glass near", new Vector3(0, 0, 5), Glass());
        AddMesh("glass far", new Vector3(0, 0, 30), Glass());
        AddMesh("opaque far", new Vector3(1, 0, 40));
        AddMesh("glass mid", new Vector3(0, 0, 15), Glass());
        AddMesh("opaque near", new Vector3(1, 0, 3));
        var faded = new Material(Shader.Standard);
        // Moves a material of the standard shader in among the transparent draws, where it is
        // sorted by distance with the glass.
        faded.SetFadeMode();
        AddMesh("faded mid-far", new Vector3(-1, 0, 20), faded);
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity);
        // The see-through ones follow their depths of 30, 20, 15 and 5. The two opaque ones share
        // a material and mesh and are not sorted near to far: the one at 40 comes before the one
        // at 3.
        Assert.Equal(["opaque far", "opaque near", "glass far", "faded mid-far", "glass mid", "glass near"], Drawn(cam));
    }

    [Fact]
    public void Render_queue_orders_before_distance()
    {
        var late = new Material(Shader.Transparent) { RenderQueue = 3100 };
        AddMesh("late near", new Vector3(0, 0, 4), late);
        AddMesh("glass far", new Vector3(0, 0, 40), new Material(Shader.Transparent));
        var overlay = new Material(Shader.Outline) { RenderQueue = 2001 };
        AddMesh("overlay", new Vector3(0, 0, 50), overlay);
        AddMesh("opaque", new Vector3(0, 0, 60));
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity);
        // Lower queues come first: 2001 puts the overlay after the plain opaque mesh but ahead of
        // the transparent ones, and 3100 puts its mesh last. Sorting near to far would give
        // exactly the reverse.
        Assert.Equal(["opaque", "overlay", "glass far", "late near"], Drawn(cam));
    }

    [Fact]
    public void Opaque_draws_are_grouped_by_material_then_mesh_for_batching()
    {
        var a = new Material(Shader.Standard);
        var b = new Material(Shader.Standard);
        // The materials are added in turns, so the groups expected below cannot come from the
        // order of adding.
        AddMesh("a-box-1", new Vector3(0, 0, 10), a);
        AddMesh("b-box-1", new Vector3(0, 0, 11), b);
        AddMesh("a-ball-1", new Vector3(0, 0, 12), a, shape: PrimitiveType.Sphere);
        AddMesh("a-box-2", new Vector3(0, 0, 13), a);
        AddMesh("b-box-2", new Vector3(0, 0, 14), b);
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity);
        List<string> drawn = Drawn(cam);
        Assert.Equal(1, Math.Abs(drawn.IndexOf("a-box-1") - drawn.IndexOf("a-box-2")));   // same material and mesh: adjacent
        Assert.Equal(1, drawn.IndexOf("b-box-2") - drawn.IndexOf("b-box-1"));
        // The first letter of each name is its material. Either group may come first, but neither
        // may be split.
        string materials = string.Concat(drawn.Select(n => n[0]));
        Assert.True(materials is "aaabb" or "bbaaa", materials);
    }

    [Fact]
    public void Extra_materials_redraw_the_last_sub_mesh()
    {
        // The crate's mesh has one sub-mesh and the renderer starts with one material, so the
        // added one has no sub-mesh of its own and draws index 0 again.
        MeshRenderer r = AddMesh("crate", new Vector3(0, 0, 10));
        var fill = new Material(Shader.Outline) { Name = "OutlineFill" };
        r.AddSharedMaterial(fill);
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity);
        var list = new DrawList();
        list.Build(World, cam);
        Assert.Equal(2, list.Count);
        Assert.All(list.Items, i => Assert.Equal(0, i.SubMesh));
        Assert.Contains(list.Items, i => ReferenceEquals(i.Material, fill));
        Assert.True(r.RemoveSharedMaterial(fill));
        // The same list is built a second time, so a count of 1 also shows that Build drops the
        // earlier items.
        list.Build(World, cam);
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void Renderers_come_and_go_with_enable_activation_and_destruction()
    {
        var rs = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++) rs.Add(AddMesh("r" + i, new Vector3(i - 3, 0, 10)));
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity);
        rs[1].Enabled = false;
        rs[3].GameObject.SetActive(false);
        World.Destroy(rs[4].GameObject);
        Step(1);
        // Sorted by name, as this test is about who is drawn and not in what order.
        Assert.Equal(["r0", "r2", "r5"], Drawn(cam).Order());
        rs[1].Enabled = true;
        rs[3].GameObject.SetActive(true);
        // Enabling one that is already enabled must not enter it twice; a second entry would show
        // in the names and in the count below.
        rs[1].Enabled = true;
        Assert.Equal(["r0", "r1", "r2", "r3", "r5"], Drawn(cam).Order());
        // Six were made and one destroyed.
        Assert.Equal(5, RenderRegistry.Of(World).AllMeshRenderers.Count);
    }

    [Fact]
    public void Moving_an_object_moves_its_bounds()
    {
        MeshRenderer r = AddMesh("box", new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(0, 0, 10), r.Bounds.Center);
        r.Transform.Position = new Vector3(0, 0, -10);
        r.Transform.LocalScale = new Vector3(2, 2, 2);
        // Read straight after the move with no step between, so the bounds must follow the
        // transform at once. The unit box scaled by 2 measures 2 m a side.
        Assert.Equal(new Vector3(0, 0, -10), r.Bounds.Center);
        Assert.Equal(new Vector3(2, 2, 2), r.Bounds.Size);
        Camera cam = AddCamera(Vector3.Zero, Quaternion.Identity);
        // Culling must use the new bounds too: the box is now behind the camera.
        Assert.Empty(Drawn(cam));
    }
}
