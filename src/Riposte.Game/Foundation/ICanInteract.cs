using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Game.Foundation;

/// <summary>Something the player can use by looking at it and pressing the interact key.</summary>
public interface ICanInteract
{
    void OnInteract();

    GameObject RootObj { get; }

    string InteractName => "";

    string InteractDescription => "";

    /// <summary>Highlight while looked at: a green outline on the root object.</summary>
    void ShowOutLine()
    {
        GameObject? root = RootObj;
        if (!root.Alive()) return;
        var outline = root!.GetComponent<Outline>() ?? root.AddComponent<Outline>();
        outline.Enabled = true;
        outline.OutlineColor = new Color(0f, 1f, 0f, 1f);
        outline.OutlineWidth = 8f;
    }
}
