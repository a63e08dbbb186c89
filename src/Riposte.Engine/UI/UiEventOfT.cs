/*
 * Passes one value to each listener in order of adding, looping over a cached array that is
 * dropped when the list changes.
 */
using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

/// <summary>A widget event with a value (toggle state, slider value, selected index, text).</summary>
[Serializable]
public sealed class UiEvent<T>
{
    [NonSerialized] List<Action<T>>? listeners;
    [NonSerialized] Action<T>[]? snapshot;

    public int ListenerCount => listeners?.Count ?? 0;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (listeners ??= new List<Action<T>>()).Add(listener);
        snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Removes one matching entry, so a listener added twice is still called once afterwards.
        if (listeners is not null && listeners.Remove(listener)) snapshot = null;
    }

    public void RemoveAllListeners()
    {
        listeners?.Clear();
        snapshot = null;
    }

    public void Invoke(T value)
    {
        if (listeners is null || listeners.Count == 0) return;
        Action<T>[] call = snapshot ??= listeners.ToArray();
        for (int i = 0; i < call.Length; i++)
        {
            // Catching per listener means one that throws is logged and the rest still receive the
            // value.
            try { call[i](value); }
            catch (Exception e) { Log.Error($"UI event listener failed: {e}"); }
        }
    }
}
