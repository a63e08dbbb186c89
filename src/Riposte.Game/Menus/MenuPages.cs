using Riposte.Engine.Core;
using Riposte.Game.Foundation;

namespace Riposte.Game.Menus;

/// <summary>Opening, closing and page switching shared by the pausing menus.</summary>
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

    /// <summary>Shows the menu at its page and takes a pause.</summary>
    public static void Open(ref bool isOpen, GameObject? root, GameObject? page)
    {
        isOpen = true;
        if (root.Alive()) root!.SetActive(true);
        if (page.Alive()) page!.SetActive(true);
        TimeManager.ins?.Pause();
    }

    /// <summary>Hides the menu and releases its pause. A menu that was not open holds no pause and releases none: the
    /// counter is shared, and another holder's request must not be closed for it.</summary>
    public static void Close(ref bool isOpen, GameObject? root)
    {
        bool wasOpen = isOpen;
        isOpen = false;
        if (root.Alive()) root!.SetActive(false);
        if (wasOpen) TimeManager.ins?.Resume();
    }
}
