using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Menus;

/// <summary>The pause menu: the pause key opens it (pausing the game) and closes it again.</summary>
public sealed class PauseMenu : SingletonMono<PauseMenu>
{
    public bool isOpenPauseMenu;
    public GameObject? PauseMenuUI;
    public GameObject? currentPage;
    public List<GameObject?> closeObj = new();
    public Button? resumeButton;
    public Button? mainMenuButton;
    /// <summary>Giving up from the pause menu goes through the death screen's way back.</summary>
    public DeadMenu? deadMenu;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegistered) return;
        // Widget listeners are not copied with an object: each copy binds its own.
        resumeButton?.OnClick.AddListener(ClosePauseMenu);
        mainMenuButton?.OnClick.AddListener(GiveUp);
    }

    protected override void Start()
    {
        ClosePauseMenu();
        MenuPages.HideAll(closeObj);
    }

    protected override void Update()
    {
        // Runs while paused too: the menu map stays live under the pause.
        if (PlayerInput.ins is not { inputPauseGame: true }) return;
        if (isOpenPauseMenu) ClosePauseMenu();
        else OpenPauseMenu();
    }

    public void OpenPauseMenu() => MenuPages.Open(ref isOpenPauseMenu, PauseMenuUI, currentPage);

    /// <summary>Hides the menu and releases its pause, if it held one (see <see cref="MenuPages.Close"/>).</summary>
    public void ClosePauseMenu() => MenuPages.Close(ref isOpenPauseMenu, PauseMenuUI);

    public void ButtonChangeMenu(GameObject newPage) => currentPage = MenuPages.Change(currentPage, newPage);

    void GiveUp()
    {
        if (deadMenu.Alive()) deadMenu!.GoDie();
        else Log.Warning("PauseMenu: no DeadMenu is linked; cannot return to the start screen.");
    }
}
