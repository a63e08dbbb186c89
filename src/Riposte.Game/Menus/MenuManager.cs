using Riposte.Engine.Core;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Menus;

/// <summary>The root menu (the bag key): pages such as the controls; opening it pauses the game. It gives way to the pause menu.</summary>
public sealed class MenuManager : Component
{
    public bool isOpenMenu;
    public GameObject? rootMenu;
    public GameObject? currentPage;
    public List<GameObject?> closeObj = new();

    protected override void Start()
    {
        CloseRootMenu();
        MenuPages.HideAll(closeObj);
    }

    protected override void Update()
    {
        if (PauseMenu.ins is { isOpenPauseMenu: true } && isOpenMenu) CloseRootMenu();
        if (PlayerInput.ins is not { inputOpenBag: true }) return;
        if (isOpenMenu) CloseRootMenu();
        else OpenRootMenu();
    }

    public void OpenRootMenu()
    {
        isOpenMenu = true;
        MenuPages.Show(rootMenu, currentPage);
        TimeManager.ins?.Pause();
    }

    /// <summary>Hides the menu and releases its pause, if it held one (see <see cref="PauseMenu.ClosePauseMenu"/>).</summary>
    public void CloseRootMenu()
    {
        bool wasOpen = isOpenMenu;
        isOpenMenu = false;
        if (rootMenu.Alive()) rootMenu!.SetActive(false);
        if (wasOpen) TimeManager.ins?.Resume();
    }

    public void ButtonChangeMenu(GameObject newPage) => currentPage = MenuPages.Change(currentPage, newPage);
}
