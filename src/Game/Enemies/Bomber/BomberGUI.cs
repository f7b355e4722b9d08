namespace Noctaris.Enemies;

/// <summary>The bomber mini-game's three pages: the HUD in play, and the won and game-over pages.</summary>
public class BomberGUI : Behaviour
{
    [Setting] public GameObject? _HUDPage;
    [Setting] public GameObject? _GameWonPage;
    [Setting] public GameObject? _GameOverPage;

    protected override void OnStart() => Show(_HUDPage);

    /// <summary>Shows only the won page.</summary>
    public void Win() => Show(_GameWonPage);

    /// <summary>Shows only the game-over page.</summary>
    public void Fail() => Show(_GameOverPage);

    private void Show(GameObject? page)
    {
        _HUDPage?.SetActive(ReferenceEquals(page, _HUDPage));
        _GameWonPage?.SetActive(ReferenceEquals(page, _GameWonPage));
        _GameOverPage?.SetActive(ReferenceEquals(page, _GameOverPage));
    }
}
