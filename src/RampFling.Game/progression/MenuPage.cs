/*
 * Drives the main menu: when enabled, the page subscribes to coin changes, fills in levels and
 * prices, and flies its buttons in. The values it shows live in GlobalVariables; handlers change
 * them there and then redraw the labels or icons from them. The fly-in depends on resting
 * positions captured beforehand, because it hides and resets the buttons before moving them. Other
 * pages are opened through UIHandler, and the time stamped on pause or quit is what the offline
 * check later tests for.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.Tweening;
using RampFling.Engine.UI;

/// <summary>
/// The main menu: coins, the boost and bonus upgrades, the way into the selection pages and missions, the
/// music and sound switches, and tap to play. Its first showing in a process checks for offline earnings.
/// </summary>
public sealed class MenuPage : Page
{
    /// <summary>Shown on the boost price once every step is bought.</summary>
    public const string MaxUpgradeText = "MAX";

    public Text? CoinsText;
    public Text? UpgradeCostText;

    /// <summary>The buttons in fly-in order: the first four rise from below, the rest come in from the sides.</summary>
    public GameObject[] AllButtons = [];

    public RectTransform? SettingsStrip;
    public Image? SoundImage;
    public Image? MusicImage;

    /// <summary>Off icon, then on icon.</summary>
    public Sprite?[] SoundIcons = new Sprite?[2];

    /// <summary>
    /// Same order as the sound icons, since CheckSoundIcons picks entry 0 for off and 1 for on.
    /// </summary>
    public Sprite?[] MusicIcons = new Sprite?[2];

    /// <summary>The ghost toggle's picture: index 0 off, 1 on.</summary>
    public Image? GhostImage;

    public Sprite?[] GhostIcons = new Sprite?[2];

    /// <summary>
    /// Entry i belongs to AllButtons[i]. X and Y are anchored units for a button with a
    /// RectTransform and local units otherwise, so the two must not be mixed.
    /// </summary>
    public Vector3[] DefaultButtonPositions = [];
    public Text? UpgradeBoosterLevelText;
    public Text? UpgradeBonusLevelText;
    public Text? BonusText;

    /// <summary>
    /// Scratch value for AnimatePage: the local position from which the current button starts its
    /// flight.
    /// </summary>
    private Vector3 dir = Vector3.Zero;
    private bool isSettingsOpened;
    /// <summary>
    /// True while the strip slides; Settings ignores the strip until OnSettingTweenFinished clears
    /// it.
    /// </summary>
    private bool isSettingsAnimating;

    public override AllPages CurrentPage => AllPages.MenuPage;

    /// <summary>Whether the settings strip is out.</summary>
    public bool IsSettingsOpened => isSettingsOpened;

    protected override void Awake()
    {
        base.Awake();
        CaptureButtonPositions();
    }

    protected override void OnEnable()
    {
        // Paired with the removal in OnDisable, so a hidden page is not called and a second
        // showing does not subscribe twice. The event only reports changes, hence the direct call
        // that follows.
        GlobalVariables.CoinsUpdateEvent += UpdateCoins;
        UpdateCoins(GlobalVariables.GameCoins);
        GetUpgradeData();
        StartCoroutine(AnimatePage(0));
        DailyMissionHandler.Instance?.GetGIftBoxStatus();
        if (!GlobalVariables.OfflinePopupChecked)
        {
            // Set before the delayed call rather than inside it, so leaving and reopening the menu
            // within the 1.5 seconds does not schedule a second check.
            GlobalVariables.OfflinePopupChecked = true;
            Invoke(nameof(CheckOfflineEarnings), 1.5f);
        }
    }

    protected override void OnDisable() => GlobalVariables.CoinsUpdateEvent -= UpdateCoins;

    protected override void OnApplicationPause(bool paused) => StampTime();

    protected override void OnApplicationQuit() => StampTime();

    public void UpdateCoins(int coins)
    {
        if (CoinsText is not null)
            CoinsText.Content = coins.ToString(CultureInfo.InvariantCulture);
        // Pages is indexed by the AllPages value, so the length is tested first. The vehicle
        // page's indicator is refreshed here too, as it has to follow the coin balance.
        if (UIHandler.Instance is { } ui && ui.Pages.Length > (int)AllPages.VehicleSelection
            && ui.Pages[(int)AllPages.VehicleSelection] is VehicleSelectionPage vehicles)
            vehicles.CheckIndicator();
    }

    public void GetUpgradeData()
    {
        var step = GlobalVariables.CurrentUpgrade;
        if (UpgradeBoosterLevelText is not null)
            UpgradeBoosterLevelText.Content = step.ToString(CultureInfo.InvariantCulture) + "s <color=#FFEE00>BOOST</color>";
        // Each bonus level is worth half a multiplier: level 3 shows "1.5x".
        if (UpgradeBonusLevelText is not null)
            UpgradeBonusLevelText.Content = (GlobalVariables.BonusLevel * 0.5f).ToString(CultureInfo.InvariantCulture) + "x";
        if (UpgradeCostText is not null)
            UpgradeCostText.Content = NextBoostPrice(step) is { } price ? price.ToString(CultureInfo.InvariantCulture) : MaxUpgradeText;
        // The bonus price is shown from the first showing on, so it always matches what a purchase takes.
        CheckBonusUpgrade();
    }

    public void BoosterUpgrade()
    {
        // Stops without a sound when the last step is bought or the coins fall short; a balance
        // equal to the price is enough. From step 0 the price is entry 1 of the cost table, so the
        // table must reach index MaxUpgrade.
        if (NextBoostPrice(GlobalVariables.CurrentUpgrade) is not { } price || GlobalVariables.GameCoins < price)
            return;
        // Paid and bought in one write: a crash between two writes would keep the payment without the step.
        using (RampFling.Engine.Settings.BatchWrites())
        {
            GlobalVariables.DeductCoins(price);
            GlobalVariables.CurrentUpgrade += 1;
        }
        SoundManager.Instance?.PlayUpgradeButtonSound();
        GetUpgradeData();
    }

    public void BonusUpgrade()
    {
        ButtonClickSound();
        var price = GlobalVariables.BonusLevelPrice;
        if (GlobalVariables.GameCoins >= price)
        {
            // Payment, level and next price go into one batch so that they stay consistent with
            // each other. The type name is written in full because plain Settings would mean this
            // class's own method.
            using (RampFling.Engine.Settings.BatchWrites())
            {
                GlobalVariables.DeductCoins(price);
                GlobalVariables.BonusLevel += 1;
                // The price rises by a fixed 1000 per level and is stored, not computed from the
                // level, so both must change together.
                GlobalVariables.BonusLevelPrice += 1000;
            }
        }
        CheckBonusUpgrade();
        GetUpgradeData();
    }

    public void CheckBonusUpgrade()
    {
        if (BonusText is not null)
            BonusText.Content = GlobalVariables.BonusLevelPrice.ToString(CultureInfo.InvariantCulture);
    }

    public void OpenLevelSelection() => UIHandler.Instance?.ShowPopup(CurrentPage, AllPages.LevelSelection);

    public void OpenVehicleSelection() => UIHandler.Instance?.ShowPopup(CurrentPage, AllPages.VehicleSelection);

    public void OpenDailyMissions()
    {
        ButtonClickSound();
        UIHandler.Instance?.ShowPopup(CurrentPage, AllPages.DailyMissionsPage);
    }

    public void OpenStats()
    {
        ButtonClickSound();
        UIHandler.Instance?.ShowPopup(CurrentPage, AllPages.Stats);
    }

    public void TapToContinue()
    {
        if (SoundManager.Instance is { } sound)
        {
            // The coroutine is started on the sound manager, not on this page, because the page is
            // about to give way to the game.
            sound.StartCoroutine(sound.PlayBG(MusicBG.PlayBG, true));
            sound.BGVolume = 0.75f;
        }
        UIHandler.Instance?.ShowPopup(CurrentPage, AllPages.Ingame);
        ButtonClickSound();
    }

    public void Settings()
    {
        // The target is worked out from the strip's present position, so a tap in mid-slide would
        // shift its resting places. From X = 100 it opens to 320 and closes back to 100 only if
        // each slide runs to its end.
        if (!isSettingsAnimating && SettingsStrip is not null)
        {
            var wasOpen = isSettingsOpened;
            isSettingsOpened = !wasOpen;
            isSettingsAnimating = true;
            var t = SettingsStrip.Transform;
            var p = t.LocalPosition;
            t.MoveLocalTo(new Vector3(p.X + (wasOpen ? -220 : 220), p.Y, p.Z), 1f)
                .SetEase(wasOpen ? Ease.InBack : Ease.OutBack)
                .OnComplete(OnSettingTweenFinished);
        }
        ButtonClickSound();
        CheckSoundIcons();
    }

    public void MusicButton()
    {
        GlobalVariables.MusicState = !GlobalVariables.MusicState;
        CheckSoundIcons();
    }

    public void SoundButton()
    {
        GlobalVariables.SoundState = !GlobalVariables.SoundState;
        CheckSoundIcons();
    }

    /// <summary>Shows or hides the ghost of the level's best jump and its marker, at once and from then on.</summary>
    public void GhostButton()
    {
        // Read once, so the stored setting, the ghost and the marker all get the same value.
        var on = !GlobalVariables.GhostState;
        GlobalVariables.GhostState = on;
        BestGhost.Switch(on);
        BestMarker.Switch(on);
        CheckSoundIcons();
    }

    public void CheckSoundIcons()
    {
        if (SoundImage is not null)
            SoundImage.Sprite = SoundIcons[GlobalVariables.SoundState ? 1 : 0];
        if (MusicImage is not null)
            MusicImage.Sprite = MusicIcons[GlobalVariables.MusicState ? 1 : 0];
        if (GhostImage is not null)
            GhostImage.Sprite = GhostIcons[GlobalVariables.GhostState ? 1 : 0];
        SoundManager.Instance?.CheckMusicAndSoundStatus();
        // The click is played here, which is why the music, sound and ghost buttons do not play
        // one themselves.
        ButtonClickSound();
    }

    public void OnSettingTweenFinished() => isSettingsAnimating = false;

    public void CheckOfflineEarnings()
    {
        // An empty stamp means there is no earlier time to measure from.
        if (GlobalVariables.LastPlayedTime.Length == 0)
            return;
        // Strictly more than one hour: 60 minutes exactly opens nothing, 61 minutes opens the
        // page.
        if (PlayClock.SinceLastPlayed() is { TotalHours: > 1 })
            UIHandler.Instance?.ShowPopup(CurrentPage, AllPages.OfflineEarning);
    }

    public IEnumerator AnimatePage(float waitTime)
    {
        // Catches a button list that was filled or resized after Awake; without it PlaceAtRest
        // could index past the stored positions.
        if (DefaultButtonPositions.Length != AllButtons.Length)
            CaptureButtonPositions();
        for (var i = 0; i < AllButtons.Length; i++)
        {
            // An earlier fly-in may have been cut short, so its tween is ended before the button
            // is put back; otherwise it could go on moving the button.
            Tween.Kill(AllButtons[i]);
            AllButtons[i].SetActive(false);
            PlaceAtRest(i);
        }
        yield return new WaitForSeconds(waitTime);
        for (var i = 0; i < AllButtons.Length; i++)
        {
            var button = AllButtons[i];
            button.SetActive(true);
            // Valid as the landing point only because PlaceAtRest has just put the button there.
            var rest = button.Transform.LocalPosition;
            dir = rest;
            if (i <= 3)
                dir.Y = -1000;
            else
                dir.X = i % 2 == 1 ? -1000 : 1000;
            FlyIn(i, rest, dir);
            yield return new WaitForSeconds(0.15f);
        }
    }

    /// <summary>The price of the step after <paramref name="step"/>, or null once the last step is bought.</summary>
    public static int? NextBoostPrice(int step) =>
        step < GlobalVariables.MaxUpgrade ? GlobalVariables.UpgardeCostValues[Math.Max(step, 0) + 1] : null;

    // A UI button's resting place is kept in anchored units and it flies in those units, so the canvas
    // growing to the window's size between creation and the fly-in does not move where it lands.
    private void CaptureButtonPositions()
    {
        DefaultButtonPositions = new Vector3[AllButtons.Length];
        for (var i = 0; i < AllButtons.Length; i++)
        {
            var t = AllButtons[i].Transform;
            DefaultButtonPositions[i] = AllButtons[i].GetComponent<RectTransform>() is { } rt
                ? new Vector3(rt.AnchoredPosition, t.LocalPosition.Z)
                : t.LocalPosition;
        }
    }

    private void PlaceAtRest(int i)
    {
        var rest = DefaultButtonPositions[i];
        if (AllButtons[i].GetComponent<RectTransform>() is { } rt)
            rt.AnchoredPosition = new Vector2(rest.X, rest.Y);
        else
            AllButtons[i].Transform.LocalPosition = rest;
    }

    private void FlyIn(int i, Vector3 restLocal, Vector3 startLocal)
    {
        var button = AllButtons[i];
        if (button.GetComponent<RectTransform>() is not { } rt)
        {
            button.Transform.LocalPosition = startLocal;
            button.Transform.MoveLocalTo(restLocal, 0.75f).SetEase(Ease.OutBack);
            return;
        }
        var rest = new Vector2(DefaultButtonPositions[i].X, DefaultButtonPositions[i].Y);
        // Only the offset is taken from local space. With local X 300 at rest and 1000 at the
        // start, an anchored rest of -40 gives a start of 660.
        var start = rest + new Vector2(startLocal.X - restLocal.X, startLocal.Y - restLocal.Y);
        rt.AnchoredPosition = start;
        // Vector2.Lerp does not clamp, so when the easing passes 1 the button overshoots its rest
        // and settles back.
        Tween.Value(button, 0, 1, 0.75f, t => rt.AnchoredPosition = Vector2.Lerp(start, rest, t)).SetEase(Ease.OutBack);
    }

    private void StampTime()
    {
        // Pausing or quitting while the menu is hidden leaves the previous stamp in place.
        if (GameObject.ActiveInHierarchy)
            GlobalVariables.LastPlayedTime = PlayClock.Stamp();
    }
}
