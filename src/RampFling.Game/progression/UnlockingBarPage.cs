/// <summary>The unlock bars after each jump; a claim or the next button reloads the scene for the next jump.</summary>
public sealed class UnlockingBarPage : Page
{
    public override AllPages CurrentPage => AllPages.UnlockBarPage;

    public override void ButtonClickSound() => SoundManager.Instance?.PlayClaimButtonSound();

    public void Next()
    {
        ButtonClickSound();
        LoadScene();
    }

    public void LoadScene() => GameManager.LoadThroughLoading();
}
