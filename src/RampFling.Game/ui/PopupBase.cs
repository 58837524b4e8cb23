using RampFling.Engine;

/// <summary>
/// The base of every page: the switcher asks it for its identifier and visibility and opens and closes it.
/// Pages are shown by activating their object; none is made at run time.
/// </summary>
public abstract class PopupBase : Behaviour
{
    public virtual AllPages CurrentPage => AllPages.MenuPage;

    public virtual bool IsActive => false;

    public virtual void Open()
    {
    }

    public virtual void Close()
    {
    }

    /// <summary>Runs once per page, when it is created, before anything else of the page.</summary>
    public virtual void SetDefualts()
    {
    }

    public virtual void MoreGames()
    {
    }

    public virtual void ButtonClickSound() => SoundManager.Instance?.PlayButtonSound();

    protected override void Awake() => SetDefualts();
}

/// <summary>A page shown by activating its own object; what every page of the game scene is.</summary>
public abstract class Page : PopupBase
{
    public override bool IsActive => GameObject.ActiveInHierarchy;

    public override void Open() => GameObject.SetActive(true);

    public override void Close() => GameObject.SetActive(false);
}
