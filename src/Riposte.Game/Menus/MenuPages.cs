using Riposte.Engine.Core;

namespace Riposte.Game.Menus;

/// <summary>Page switching shared by the pausing menus.</summary>
public static class MenuPages
{
    /// <summary>Hides <paramref name="current"/>, shows <paramref name="next"/> and returns it as the new current page.</summary>
    public static GameObject? Change(GameObject? current, GameObject? next)
    {
        if (current.Alive()) current!.SetActive(false);
        if (next.Alive()) next!.SetActive(true);
        return next;
    }

    public static void HideAll(List<GameObject?> objects)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Alive()) objects[i]!.SetActive(false);
    }

    public static void Show(GameObject? root, GameObject? page)
    {
        if (root.Alive()) root!.SetActive(true);
        if (page.Alive()) page!.SetActive(true);
    }
}
