/*
 * Pins down when a renderer shares a material and when it makes its own copy, and how shader
 * properties set by string name drive a material's typed state. The renderer tests build objects
 * through the fixture's AddMesh and compare references, because object identity is what these
 * rules are about. The remaining tests work on bare materials and shaders without placing anything
 * in the world, writing by property name and reading back the blending, depth, queue and uniform
 * type that result. Two member-data tables pass delegates into theories, so a new case there is
 * one more row.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.Tests.Rendering;

public sealed class MaterialTests : RenderFixture
{
    [Fact]
    public void Reading_Material_makes_one_instance_per_renderer_and_leaves_the_asset_alone()
    {
        var asset = new Material(Shader.Standard) { Name = "Crate", Color = Color.Red };
        MeshRenderer a = AddMesh("a", Vector3.Zero, asset);
        MeshRenderer b = AddMesh("b", Vector3.Zero, asset);

        // The first read of Material puts a copy into a's slot, so SharedMaterial returns that
        // copy from then on and later reads make no further one.
        Material inst = a.Material!;
        Assert.Equal("Crate (Instance)", inst.Name);
        Assert.NotSame(asset, inst);
        Assert.Same(inst, a.Material);
        Assert.Same(inst, a.SharedMaterial);

        // Green reaches only a's copy. Renderer b has not been read yet, so it still holds the
        // asset, and the copy it makes in the last assertion starts out red.
        inst.Color = Color.Green;
        Assert.Equal(Color.Red, asset.Color);
        Assert.Same(asset, b.SharedMaterial);
        Assert.Equal(Color.Red, b.Material!.Color);
    }

    [Fact]
    public void An_assigned_material_is_used_as_the_objects_own()
    {
        var ball = new Material(Shader.Standard) { Name = "Ball" };
        MeshRenderer gun = AddMesh("gun", Vector3.Zero);
        // Assigning through Material counts as handing the object over, so the next read returns
        // ball itself, with no copy and no "(Instance)" in its name.
        gun.Material = ball;
        Assert.Same(ball, gun.Material);
        Assert.Equal("Ball", gun.Material!.Name);
    }

    [Fact]
    public void Materials_instances_every_slot_and_shared_materials_never_copy()
    {
        var m0 = new Material(Shader.Standard) { Name = "Body" };
        var m1 = new Material(Shader.Outline) { Name = "OutlineFill" };
        MeshRenderer r = AddMesh("enemy", Vector3.Zero);
        r.SharedMaterials = [m0, m1];
        Assert.Same(m1, r.SharedMaterials[1]);
        // Reading Materials replaces the contents of both slots by copies, which is why
        // SharedMaterials[1] returned m1 before this line and returns inst[1] after it.
        Material?[] inst = r.Materials;
        Assert.Equal(["Body (Instance)", "OutlineFill (Instance)"], inst.Select(m => m!.Name));
        Assert.Same(inst[1], r.SharedMaterials[1]);
    }

    /// <summary>
    /// Each edit rewrites the slots while they hold the renderer's own instance: the first leaves a
    /// second material behind, the second goes back to one, and the third writes the same reference
    /// again.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer, Material>> SlotEdits => new()
    {
        { "append through the shared array", (r, fill) => r.SharedMaterials = [.. r.SharedMaterials, fill] },
        { "append then remove", (r, fill) => { r.AddSharedMaterial(fill); r.RemoveSharedMaterial(fill); } },
        { "set back as the shared material", (r, _) => r.SharedMaterial = r.SharedMaterial },
    };

    // Overlays append and remove a fill material while other code holds the body's instance (tiling, tints).
    [Theory]
    [MemberData(nameof(SlotEdits))]
    public void Own_instance_put_back_into_the_slots_stays_the_renderers_own(string _, Action<MeshRenderer, Material> edit)
    {
        MeshRenderer r = AddMesh("Body", Vector3.Zero);
        // This read has to come before the edit, since it creates the instance that the edit puts
        // back. AddMesh names its default material after the object, hence "Body (Instance)"
        // below.
        Material inst = r.Material!;
        edit(r, new Material(Shader.Outline) { Name = "OutlineFill" });
        Assert.Same(inst, r.Material);
        Assert.Equal("Body (Instance)", r.Material!.Name);
    }

    [Fact]
    public void A_copied_object_makes_its_own_instance_again()
    {
        MeshRenderer r = AddMesh("crate", Vector3.Zero, new Material(Shader.Standard) { Name = "Crate" });
        Material first = r.Material!;
        // The source already owns an instance when it is copied, so ownership must not travel with
        // the copy: its first read has to produce a new object.
        GameObject copy = World.Instantiate(r.GameObject);
        Material second = copy.GetComponent<MeshRenderer>()!.Material!;
        Assert.NotSame(first, second);
        second.Color = Color.Blue;
        Assert.Equal(Color.White, first.Color);
    }

    // A shot's trail takes its colour when it first steps, in a frame that spawned nothing.
    [Fact]
    public void Setting_a_copys_shared_material_allocates_nothing_and_a_later_read_still_makes_its_own_instance()
    {
        var yellow = new Material(Shader.Unlit) { Name = "Yellow" };
        var red = new Material(Shader.Unlit) { Name = "Red" };
        MeshRenderer template = AddMesh("trail", Vector3.Zero, yellow);
        MeshRenderer copy = null!;
        long least = long.MaxValue;
        // Keeps the lowest of three readings, because an early pass can also pay one-time costs
        // such as JIT compilation. A setter that allocated on every call would still hold the
        // minimum above zero.
        for (int i = 0; i < 3; i++)
        {
            // Instantiating allocates, so it happens before the first counter reading. Each pass
            // needs a new copy whose slot has not been set yet.
            copy = World.Instantiate(template.GameObject).GetComponent<MeshRenderer>()!;
            long before = GC.GetAllocatedBytesForCurrentThread();
            copy.SharedMaterial = red;
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Here copy is the one from the last pass and has red only as a shared material, so this
        // read is the point where its instance gets made.
        Material own = copy.Material!;
        Assert.Equal("Red (Instance)", own.Name);
        Assert.Same(own, copy.Material);
        copy.SharedMaterial = own;   // put back: still its own
        Assert.Same(own, copy.Material);
        copy.Material = yellow;      // assigned: used as its own
        Assert.Same(yellow, copy.Material);
        Assert.Same(yellow, template.SharedMaterial);
    }

    /// <summary>
    /// The last three columns are the expected IsBlended, WritesDepth and RenderQueue. Without an
    /// explicit queue, blended rows give 3000 and the others 2000. Turning off _ZWrite alone is not
    /// blending, so that row stays at 2000, and a queue set by hand wins over the mode, as 2450
    /// does after SetFadeMode.
    /// </summary>
    public static TheoryData<string, Action<Material>, bool, bool, int> Modes => new()
    {
        { "opaque default", _ => { }, false, true, 2000 },
        { "fade mode", m => m.SetFloat("_Mode", 2), true, false, 3000 },
        { "transparent mode", m => m.SetFloat("_Mode", 3), true, false, 3000 },
        { "cut-out stays opaque", m => m.SetFloat("_Mode", 1), false, true, 2000 },
        { "alpha in _Color", m => m.SetColor("_Color", new Color(1, 1, 1, 0.4f)), true, false, 3000 },
        { "no depth writes", m => m.SetFloat("_ZWrite", 0), false, false, 2000 },
        { "blend keyword", m => m.EnableKeyword("_ALPHABLEND_ON"), true, false, 3000 },
        { "additive blend factors", m => { m.SetInt("_SrcBlend", 1); m.SetInt("_DstBlend", 1); }, true, false, 3000 },
        { "explicit queue wins", m => { m.SetFadeMode(); m.RenderQueue = 2450; }, true, false, 2450 },
        { "afterimage recipe", m => { m.SetFloat("_Mode", 2); m.SetInt("_SrcBlend", 5); m.SetInt("_DstBlend", 10); m.SetInt("_ZWrite", 0); m.RenderQueue = 3000; }, true, false, 3000 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Unity_style_properties_switch_blending_depth_writes_and_queue(string _, Action<Material> setup, bool blended, bool writesDepth, int queue)
    {
        var m = new Material(Shader.Standard);
        setup(m);
        Assert.Equal(blended, m.IsBlended);
        Assert.Equal(writesDepth, m.WritesDepth);
        Assert.Equal(queue, m.RenderQueue);
    }

    [Fact]
    public void Mapped_properties_read_back_through_both_names()
    {
        var m = new Material("Standard");
        // Writes under one name and reads under the other; for the colour this is checked in both
        // directions.
        m.SetColor("_Color", new Color(0.1f, 0.2f, 0.3f, 0.5f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), m.Color);
        m.Color = Color.Red;
        Assert.Equal(Color.Red, m.GetColor("_Color"));
        m.SetFloat("_Mode", 2);
        Assert.Equal(MaterialMode.Fade, m.Mode);
        // Reading the mode as a float must undo the mapping to MaterialMode, so Fade comes back as
        // 2.
        Assert.Equal(2f, m.GetFloat("_Mode"));
        m.SetInt("_SortingOrder", 3);
        Assert.Equal(3, m.SortingOrder);
        m.SetTextureScale("_MainTex", new Vector2(2, 4));
        Assert.Equal(new Vector2(2, 4), m.MainTextureScale);
        m.SetFloat("_Glossiness", 0.7f);
        Assert.Equal(0.7f, m.GetFloat("_Glossiness"));
        // A property that was never set reads as 0 instead of throwing.
        Assert.Equal(0f, m.GetFloat("_Nothing"));
    }

    [Fact]
    public void HasProperty_answers_from_the_shader_and_what_was_set()
    {
        var std = new Material(Shader.Standard);
        Assert.True(std.HasProperty("_Color"));
        Assert.False(std.HasProperty("_OutlineColor"));
        var fill = new Material(Shader.Outline);
        Assert.True(fill.HasProperty("_OutlineColor"));
        Assert.True(fill.HasProperty("_ZTest"));
        Assert.False(fill.HasProperty("_Color"));

        // For a shader made from source, the known names are its declared uniforms: tint is found
        // in spite of its array suffix, and _Color is not, because this source does not declare
        // it.
        Shader custom = Shader.FromSource("Tests/Waves", """
            #version 330
            in vec2 fragTexCoord; uniform sampler2D texture0; uniform float _Intensity; uniform vec4 tint[2];
            out vec4 finalColor;
            void main() { finalColor = texture(texture0, fragTexCoord) * _Intensity; }
            """);
        var fx = new Material(custom);
        Assert.True(fx.HasProperty("_Intensity"));
        Assert.True(fx.HasProperty("tint"));
        Assert.False(fx.HasProperty("_Color"));
        // No uniform is called speed, so only the stored value can make HasProperty answer true.
        fx.SetFloat("speed", 2);
        Assert.True(fx.HasProperty("speed"));
        // FromSource also registers the shader under its name, so Find returns this same object.
        Assert.Same(custom, Shader.Find("Tests/Waves"));
    }

    // The backend hands vectors and colours over in the declared width; GL drops a vec4 sent to a vec3 uniform.
    [Theory]
    [InlineData("_Intensity", "float")]
    [InlineData("_Tint", "vec3")]
    [InlineData("_Center", "vec2")]
    [InlineData("_Steps", "int")]
    [InlineData("_Weights", "vec4")]
    [InlineData("_Time", "float")]
    [InlineData("_Missing", null)]
    public void Custom_shaders_know_the_declared_type_of_each_uniform(string name, string? type)
    {
        // The declarations vary on purpose: several on one line, two spaces before vec3, an array
        // suffix on _Weights, and _Time present only in the vertex source.
        Shader s = Shader.FromSource("Tests/Typed", """
            #version 330
            in vec2 fragTexCoord; uniform sampler2D texture0;
            uniform float _Intensity; uniform  vec3 _Tint;
            uniform vec2 _Center; uniform int _Steps; uniform vec4 _Weights[3];
            out vec4 finalColor;
            void main() { finalColor = texture(texture0, fragTexCoord) * _Intensity; }
            """, vertexSource: "#version 330\nuniform mat4 mvp; uniform float _Time;\nvoid main() { gl_Position = vec4(_Time); }");
        Assert.Equal(type, s.UniformType(name));
        // Null does not mean the property is absent: Standard accepts _Color in HasProperty, yet
        // reports no declared type for it.
        Assert.Null(Shader.Standard.UniformType("_Color"));
    }

    [Fact]
    public void Copy_constructor_copies_values_not_the_dictionaries()
    {
        var a = new Material(Shader.Outline) { Name = "OutlineFill", RenderQueue = 2001 };
        a.SetColor("_OutlineColor", Color.Red);
        a.SetFloat("_OutlineWidth", 0.02f);
        a.EnableKeyword("_X");
        var b = new Material(a);
        // If both materials used one dictionary, this would turn a's outline green as well. The
        // shader, in contrast, is meant to be the same object in both.
        b.SetColor("_OutlineColor", Color.Green);
        Assert.Equal(Color.Red, a.GetColor("_OutlineColor"));
        Assert.Equal(0.02f, b.GetFloat("_OutlineWidth"));
        Assert.Equal(2001, b.RenderQueue);
        Assert.True(b.IsKeywordEnabled("_X"));
        Assert.Same(a.Shader, b.Shader);
    }

    [Fact]
    public void An_unknown_shader_name_warns_and_falls_back_to_Standard()
    {
        // The capture must exist before the constructor runs, since the warning is logged during
        // that call.
        using var logs = new LogCapture();
        var m = new Material("No/Such Shader");
        Assert.Same(Shader.Standard, m.Shader);
        Assert.Contains(logs.Of(LogLevel.Warning), w => w.Contains("No/Such Shader"));
    }
}
