using Riposte.Engine.Core;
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

    public void OpenRootMenu() => MenuPages.Open(ref isOpenMenu, rootMenu, currentPage);

    /// <summary>Hides the menu and releases its pause, if it held one (see <see cref="MenuPages.Close"/>).</summary>
    public void CloseRootMenu() => MenuPages.Close(ref isOpenMenu, rootMenu);

    public void ButtonChangeMenu(GameObject newPage) => currentPage = MenuPages.Change(currentPage, newPage);
}
