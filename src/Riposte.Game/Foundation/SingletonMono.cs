using Riposte.Engine.Core;

namespace Riposte.Game.Foundation;

/// <summary>Base of every manager that exists once; others reach it through <see cref="ins"/>.</summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>
{
    // One per thread: each world lives on one thread, and tests run worlds side by side.
    [ThreadStatic] static T? instance;

    /// <summary>The registered instance, or null when none is registered, it was destroyed, or it belongs to another world.</summary>
    public static T? ins
    {
        get
        {
            T? i = instance;
            if (i is null || i.IsDestroyed || !World.HasCurrent || !ReferenceEquals(i.World, World.Current)) return null;
            return i;
        }
    }

    /// <summary>True while this component is the registered instance (a duplicate is on its way out).</summary>
    protected bool IsRegistered => ReferenceEquals(ins, this);

    protected override void Awake()
    {
        T? current = ins;
        if (current is null)
        {
            instance = (T)this;
            // Nested managers live as long as their root (the player rig's do); only root ones are kept.
            if (Transform.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
        }
        else if (!ReferenceEquals(current, this))
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
