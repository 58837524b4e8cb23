using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

/// <summary>
/// The base of every page: the switcher asks it for its identifier and visibility and opens and closes it.
/// Pages are shown by activating their object; none is made at run time.
/// </summary>
public abstract class PopupBase : Behaviour
{
    private bool defaultsSet;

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

    /// <summary>
    /// Runs <see cref="SetDefualts"/> the first time it is asked and never again. A page that starts hidden is
    /// not woken until it is first shown, so the switcher asks for every page of its table when the scene is
    /// built; a page also asks for itself when it wakes.
    /// </summary>
    public void EnsureDefaults()
    {
        if (defaultsSet)
            return;
        defaultsSet = true;
        SetDefualts();
    }

    public virtual void MoreGames()
    {
    }

    public virtual void ButtonClickSound() => SoundManager.Instance?.PlayButtonSound();

    protected override void Awake() => EnsureDefaults();
}

/// <summary>
/// A page shown by activating its own object; what every page of the game scene is. The in-game display is
/// where the finger drives the vehicle; every other page lies over the whole screen behind its controls, so a
/// press that hits none of them still lands on the page and never reaches the ramp's control.
/// </summary>
public abstract class Page : PopupBase
{
    public override bool IsActive => GameObject.ActiveInHierarchy;

    /// <summary>The page's invisible full-screen catcher, behind all its controls; null on the in-game display.</summary>
    public Image? Backstop { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (CurrentPage == AllPages.Ingame || GameObject.GetComponent<RectTransform>() is null)
            return;
        var rt = new GameObject("Backstop", Transform).AddComponent<RectTransform>();
        rt.Stretch();
        rt.Transform.SetAsFirstSibling();
        Backstop = rt.GameObject.AddComponent<Image>();
        Backstop.Color = Color.Clear;
    }

    public override void Open() => GameObject.SetActive(true);

    public override void Close() => GameObject.SetActive(false);
}
