using System.Reflection;
using Riposte.Engine.Core;

namespace Riposte.Engine;

/// <summary>Registers scenes (and templates) with a world. Found by <see cref="SceneSources.RegisterAll"/>.</summary>
public interface ISceneSource
{
    void Register(SceneManager scenes);
}

public static class SceneSources
{
    /// <summary>Registers every concrete <see cref="ISceneSource"/> of the given assemblies, in type-name order.</summary>
    public static void RegisterAll(World world, params Assembly[] assemblies)
    {
        var types = new List<Type>();
        foreach (Assembly a in assemblies)
            foreach (Type t in a.GetTypes())
                if (!t.IsAbstract && !t.IsInterface && typeof(ISceneSource).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                    types.Add(t);
        types.Sort((x, y) => string.CompareOrdinal(x.FullName, y.FullName));
        foreach (Type t in types) ((ISceneSource)Activator.CreateInstance(t)!).Register(world.Scenes);
    }
}
