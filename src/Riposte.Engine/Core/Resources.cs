namespace Riposte.Engine.Core;

/// <summary>Named assets and templates of one world, made on first load (content registers the makers).</summary>
public sealed class Resources
{
    readonly Dictionary<string, Func<object>> makers = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);

    public static Resources Of(World world) => world.Services.GetOrAdd(() => new Resources());

    public void Register(string name, Func<object> make)
    {
        makers[name] = make;
        loaded.Remove(name);
    }

    public bool Exists(string name) => makers.ContainsKey(name);

    /// <summary>The asset of that name and type; null and an error log line when there is none.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (!loaded.TryGetValue(name, out object? value))
        {
            if (!makers.TryGetValue(name, out Func<object>? make))
            {
                Log.Error($"No resource named '{name}'.");
                return null;
            }
            value = make();
            loaded[name] = value;
        }
        if (value is T t) return t;
        Log.Error($"Resource '{name}' is a {value.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>Loads from the current world.</summary>
    public static T? Load<T>(string name, World? world = null) where T : class => Of(world ?? World.Current).Load<T>(name);
}
