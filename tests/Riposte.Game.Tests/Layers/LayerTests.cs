/*
 * Enforces which namespaces may touch Raylib, Jitter2 and the world's clock, by scanning a built
 * assembly with AssemblyReferences and filtering the uses. A failure prints the offending types,
 * sorted and without repeats. Both rules also assert that some permitted use is found, since an
 * empty scan would pass the forbidding half.
 */
using Riposte.Engine.Core;

namespace Riposte.Game.Tests.Layers;

/// <summary>The layer rules of ARCHITECTURE.md, read from the compiled assemblies.</summary>
public sealed class LayerTests
{
    /// <summary>
    /// Maps an assembly name to its file, using one type from each assembly to find it. The
    /// assembly names in the InlineData rows are keys here, so a new one has to be added in both
    /// places.
    /// </summary>
    static readonly Dictionary<string, string> Locations = new[]
    {
        typeof(World).Assembly, typeof(Riposte.Game.Foundation.TimeManager).Assembly, typeof(Riposte.Program).Assembly,
    }.ToDictionary(a => a.GetName().Name!, a => a.Location);

    [Theory]
    [InlineData("Riposte.Engine")]
    [InlineData("Riposte.Game")]
    [InlineData("Riposte")]
    public void Only_the_engine_backends_use_raylib_and_only_its_physics_uses_Jitter2(string assembly)
    {
        List<ForeignUse> uses = AssemblyReferences.Scan(Locations[assembly]);
        // The two bans are separate: a Raylib use in the physics namespace is reported, and so is
        // a Jitter2 use in the backends.
        string[] wrong = uses
            .Where(u => u.Assembly == "Raylib-cs" && !InNamespace(u.UserNamespace, "Riposte.Engine.Backends")
                     || u.Assembly == "Jitter2" && !InNamespace(u.UserNamespace, "Riposte.Engine.Physics"))
            .Select(u => $"{u.User} uses {u.Type}{(u.Member is null ? "" : "::" + u.Member)} ({u.Assembly})")
            .Distinct().Order(StringComparer.Ordinal).ToArray();
        Assert.True(wrong.Length == 0, string.Join("\n", wrong));
        if (assembly == "Riposte.Engine")
        {
            // The scan must see what is there, or the check above proves nothing.
            Assert.Contains(uses, u => u.Assembly == "Raylib-cs" && InNamespace(u.UserNamespace, "Riposte.Engine.Backends"));
            Assert.Contains(uses, u => u.Assembly == "Jitter2" && InNamespace(u.UserNamespace, "Riposte.Engine.Physics"));
        }
    }

    // The host (command line, main loop) holds its world and may read its clock; behaviour code does not.
    [Theory]
    [InlineData("Riposte.Game", "Riposte.Game")]
    [InlineData("Riposte", "Riposte.Demos")]
    public void Game_code_reaches_time_through_the_static_Time_only(string assembly, string ns)
    {
        List<ForeignUse> uses = AssemblyReferences.Scan(Locations[assembly]).Where(u => InNamespace(u.UserNamespace, ns)).ToList();
        // Reading a property compiles to a call of its getter, so World.Time shows up as the
        // member get_Time.
        string[] throughWorld = uses
            .Where(u => u.Type == "Riposte.Engine.Core.World" && u.Member == "get_Time")
            .Select(u => u.User).Distinct().Order(StringComparer.Ordinal).ToArray();
        Assert.True(throughWorld.Length == 0, "World.Time used in: " + string.Join(", ", throughWorld));
        Assert.Contains(uses, u => u.Type == "Riposte.Engine.Core.Time" && u.Member == "get_DeltaTime");
    }

    /// <summary>
    /// The added dot keeps sibling names out: Riposte.GameX is not inside Riposte.Game, while
    /// Riposte.Game.Input is.
    /// </summary>
    static bool InNamespace(string ns, string root) => ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal);
}
