/*
 * Pins down the JSON text that StateDump.ToJson makes of a world: the keys and their order, object
 * paths, which component members are written, and how numbers and text look. Most tests build a
 * small scene through Load, then read the parsed result of Dump; two compare the raw text, because
 * parsing would hide its formatting. Sample supplies the member kinds that must be written, turned
 * into text or left out. xUnit creates the class anew for each test, so no test sees another's
 * world.
 */
using System.Numerics;
using System.Text.Json;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Tests.CommandLine;

public sealed class StateDumpTests : IDisposable
{
    readonly World world = new();
    public void Dispose() => world.Dispose();

    public enum Mood { Calm, Angry }

    /// <summary>
    /// Gives Sample an inherited member: the expected keys put BaseField after Component's Enabled
    /// and before Sample's own members.
    /// </summary>
    public abstract class Base : Component
    {
        public int BaseField = 1;
    }

    /// <summary>
    /// The order of these members is part of the test. Armed is a property between fields and must
    /// stay there in the dump, so listing fields first and properties after would fail. A public
    /// member added or moved here needs the same change in the expected key list.
    /// </summary>
    public sealed class Sample : Base
    {
        public float Speed = 0.1f;
        public string Title = "名字";
        public Mood Mood = Mood.Angry;
        public bool Armed { get; set; } = true;
        public Vector3 Offset = new(1, 2, 3);
        public Quaternion Turn = Quaternion.Identity;
        public Vector2 Aim = new(0.5f, -1);
        /// <summary>
        /// The wrapper is dumped as the bare value it holds, 7, not as a nested object.
        /// </summary>
        public ChangeType<int> Score = new(7);
        public double Ratio = 1.0 / 3.0;
        /// <summary>
        /// JSON has no number for NaN or infinity, so these two are expected as the strings "NaN"
        /// and "Infinity".
        /// </summary>
        public float Broken = float.NaN;
        public float Far = float.PositiveInfinity;
        /// <summary>
        /// Too large for a double to hold exactly, so a dump that passed integers through double
        /// would change it.
        /// </summary>
        public long Big = long.MaxValue;
        /// <summary>
        /// A null string keeps its key with a JSON null, while Target below is left out altogether.
        /// </summary>
        public string? Missing;
        public GameObject? Target;             // a reference: left out
        public List<int> Items = new() { 1 };  // a collection: left out
        /// <summary>
        /// A getter that throws loses only its own key: Computed, declared after it, must still be
        /// written.
        /// </summary>
        public float Throws => throw new InvalidOperationException("not ready");
        public int Computed => BaseField + 1;
#pragma warning disable CS0414
        float hidden = 5;                      // not public: left out
#pragma warning restore CS0414
    }

    /// <summary>
    /// The scene is built within LoadScene, so a test can dump straight away without stepping the
    /// world.
    /// </summary>
    void Load(Action<Scene> build)
    {
        world.Scenes.Register("Dump", build);
        world.Scenes.LoadScene("Dump");
    }

    JsonElement Dump() => JsonDocument.Parse(StateDump.ToJson(world)).RootElement;

    /// <summary>
    /// EnumerateObject keeps the order of the text, which is what lets the tests compare key order.
    /// </summary>
    static string[] Keys(JsonElement o) => o.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void Top_level_and_object_keys_come_in_the_fixed_order()
    {
        Load(_ =>
        {
            new GameObject("Plain");
            var body = new GameObject("Body").AddComponent<Rigidbody>();
            // With gravity on, the step below would change the speed before it is compared with
            // -9.5.
            body.UseGravity = false;
            body.Velocity = new Vector3(0, -9.5f, 0);
        });
        world.Step(1 / 60f);
        JsonElement root = Dump();
        Assert.Equal(new[] { "frame", "time", "timeScale", "scenes", "objects" }, Keys(root));
        Assert.Equal(1, root.GetProperty("frame").GetInt64());
        Assert.Equal(new[] { "Dump" }, root.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        JsonElement[] objects = root.GetProperty("objects").EnumerateArray().ToArray();
        Assert.Equal(new[] { "path", "tag", "layer", "active", "position", "rotation", "scale", "components" }, Keys(objects[0]));
        // Only the object with a Rigidbody has a velocity key, placed between scale and
        // components.
        Assert.Equal(new[] { "path", "tag", "layer", "active", "position", "rotation", "scale", "velocity", "components" }, Keys(objects[1]));
        float[] v = objects[1].GetProperty("velocity").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        Assert.Equal(3, v.Length);
        Assert.Equal(-9.5f, v[1], 1);
    }

    [Fact]
    public void Objects_come_in_hierarchy_order_and_repeated_paths_are_numbered()
    {
        Load(_ =>
        {
            var a = new GameObject("Enemy");
            new GameObject("Gun").Transform.SetParent(a.Transform);
            new GameObject("Eye").Transform.SetParent(a.Transform);
            var b = new GameObject("Enemy");
            new GameObject("Gun").Transform.SetParent(b.Transform);
            var off = new GameObject("Menu");
            off.SetActive(false);
            off.Transform.LocalPosition = new Vector3(1, 2, 3);
        });
        // Asking for the template makes sure it has been built before the dump. No Bullet appears
        // in the paths below, so templates must stay out of the dump.
        world.Scenes.RegisterTemplate("Bullet", () => new GameObject("Bullet"));
        Assert.NotNull(world.Scenes.Template("Bullet"));

        JsonElement[] objects = Dump().GetProperty("objects").EnumerateArray().ToArray();
        // Numbers go by the whole path, made from plain names. The second Enemy becomes Enemy#2,
        // but its child is again Enemy/Gun, the second of that path, and so Enemy/Gun#2 rather
        // than Enemy#2/Gun.
        Assert.Equal(new[] { "Enemy", "Enemy/Gun", "Enemy/Eye", "Enemy#2", "Enemy/Gun#2", "Menu" },
            objects.Select(o => o.GetProperty("path").GetString()));
        JsonElement menu = objects[5];
        Assert.False(menu.GetProperty("active").GetBoolean());
        Assert.Equal("Untagged", menu.GetProperty("tag").GetString());
        Assert.Equal("Default", menu.GetProperty("layer").GetString());
        Assert.Equal(new[] { 1f, 2f, 3f }, menu.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));
        // The identity rotation shows the component order: x, y, z, then w.
        Assert.Equal(new[] { 0f, 0f, 0f, 1f }, menu.GetProperty("rotation").EnumerateArray().Select(v => v.GetSingle()));
    }

    [Fact]
    public void Component_values_are_the_plain_public_members_in_declaration_order()
    {
        Load(_ => new GameObject("Thing").AddComponent<Sample>());
        JsonElement c = Dump().GetProperty("objects")[0].GetProperty("components").GetProperty("Sample");
        Assert.Equal(new[]
        {
            "Enabled", "BaseField", "Speed", "Title", "Mood", "Armed", "Offset", "Turn", "Aim", "Score",
            "Ratio", "Broken", "Far", "Big", "Missing", "Computed",
        }, Keys(c));
        Assert.Equal("Angry", c.GetProperty("Mood").GetString());
        Assert.Equal(7, c.GetProperty("Score").GetInt32());
        Assert.Equal("NaN", c.GetProperty("Broken").GetString());
        Assert.Equal("Infinity", c.GetProperty("Far").GetString());
        Assert.Equal(long.MaxValue, c.GetProperty("Big").GetInt64());
        Assert.Equal(JsonValueKind.Null, c.GetProperty("Missing").ValueKind);
        Assert.Equal(2, c.GetProperty("Computed").GetInt32());
        Assert.Equal(new[] { 1f, 2f, 3f }, c.GetProperty("Offset").EnumerateArray().Select(v => v.GetSingle()));
        Assert.Equal(4, c.GetProperty("Turn").GetArrayLength());
    }

    [Fact]
    public void Numbers_are_shortest_round_trip_and_text_stays_readable()
    {
        Load(_ => new GameObject("Thing").AddComponent<Sample>().Transform.Position = new Vector3(1 / 3f, -0f, 1e-7f));
        string json = StateDump.ToJson(world);
        // 0.1f widened to double would print as 0.10000000149011612, so floats must be written at
        // their own precision.
        Assert.Contains("\"Speed\":0.1,", json);
        Assert.Contains("\"Title\":\"名字\"", json);
        Assert.Contains("\"Ratio\":0.3333333333333333,", json);
        JsonElement pos = JsonDocument.Parse(json).RootElement.GetProperty("objects")[0].GetProperty("position");
        Assert.Equal(1 / 3f, pos[0].GetSingle());
        Assert.Equal(1e-7f, pos[2].GetSingle());
        // The text ends with exactly one line break after the closing brace.
        Assert.EndsWith("}\n", json);
    }

    [Fact]
    public void Two_components_of_one_type_get_numbered_keys()
    {
        Load(_ =>
        {
            var g = new GameObject("Twice");
            g.AddComponent<Sample>();
            g.AddComponent<Sample>();
        });
        JsonElement comps = Dump().GetProperty("objects")[0].GetProperty("components");
        // The first component keeps the plain type name and numbering starts at 2, as with object
        // paths.
        Assert.Equal(new[] { "Sample", "Sample#2" }, Keys(comps));
    }

    [Fact]
    public void The_same_steps_give_the_same_bytes()
    {
        // Each call makes and disposes its own world. The seed fixes the random X positions, so
        // any difference between the two texts comes from something outside the world's own state.
        static string Run()
        {
            using var w = new World(new WorldOptions { Seed = 5 });
            w.Scenes.Register("S", _ =>
            {
                for (int i = 0; i < 3; i++)
                    new GameObject("R").Transform.Position = new Vector3(w.Random.NextSingle(), i, 0);
            });
            w.Scenes.LoadScene("S");
            for (int i = 0; i < 10; i++) w.Step(1 / 60f);
            return StateDump.ToJson(w);
        }
        Assert.Equal(Run(), Run());
    }
}
