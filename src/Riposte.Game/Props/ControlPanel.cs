using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;

namespace Riposte.Game.Props;

/// <summary>A world switch: turns a set of objects (spawners, in the arenas) on and off together.</summary>
public sealed class ControlPanel : Component, ICanInteract
{
    const string OnLabel = "刷新 [Yes]", OffLabel = "刷新 [No]";

    public bool isCreate;
    public List<GameObject> CreatePoints = new();
    public Text? txt;

    public GameObject RootObj => GameObject;

    public void OnInteract() => isCreate = !isCreate;

    // Also while paused, so the label is right under the menu.
    protected override void Update() => ShowPanel();

    public void ShowPanel()
    {
        for (int i = 0; i < CreatePoints.Count; i++)
        {
            GameObject? point = CreatePoints[i];
            if (point.Alive()) point!.SetActive(isCreate);
        }
        if (txt.Alive()) txt!.Value = isCreate ? OnLabel : OffLabel;
    }
}
