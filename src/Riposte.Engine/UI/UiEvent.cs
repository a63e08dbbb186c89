/*
 * Keeps listeners in a list created on first add and calls them in order of adding, from an array
 * copy rebuilt only after the list has changed.
 */
using Riposte.Engine.Core;

namespace Riposte.Engine.UI;

/// <summary>A widget event without arguments (a button's click). Listeners are code-added and not copied with the object.</summary>
[Serializable]
public sealed class UiEvent
{
    [NonSerialized] List<Action>? listeners;
    [NonSerialized] Action[]? snapshot;

    public int ListenerCount => listeners?.Count ?? 0;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (listeners ??= new List<Action>()).Add(listener);
        snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners is not null && listeners.Remove(listener)) snapshot = null;
    }

    public void RemoveAllListeners()
    {
        listeners?.Clear();
        snapshot = null;
    }

    public void Invoke()
    {
        if (listeners is null || listeners.Count == 0) return;
        // Looping over a copy lets listeners change the list mid-call: if A removes B, B is still
        // called this time but not on the next Invoke.
        Action[] call = snapshot ??= listeners.ToArray();
        for (int i = 0; i < call.Length; i++)
        {
            try { call[i](); }
            catch (Exception e) { Log.Error($"UI event listener failed: {e}"); }
        }
    }
}
