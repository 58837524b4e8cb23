using System.Collections;
using RampFling.Engine;
using RampFling.Engine.UI;

/// <summary>The loading scene's one component: loads the scene the game asked for and shows the progress.</summary>
public sealed class Loading : Behaviour
{
    private AsyncOperation? _async;
    public Text? LoadingText;

    /// <summary>A bar that fills as the label counts: full at 100 %.</summary>
    public Image? ProgressFill;

    /// <summary>How full the bar is for a load's progress: as the label, (progress + 0.1), at most 1.</summary>
    public static float Fill(float progress) => Math.Clamp(progress + 0.1f, 0, 1);

    /// <summary>"Loading N %" where N = (progress + 0.1) × 100, truncated.</summary>
    public static string Label(float progress) => "Loading " + ((int)((progress + 0.1f) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    protected override void Start()
    {
        if (LoadingText is not null)
            LoadingText.Content = "Loading 0 %";
        StartCoroutine(LoadRoutine());
    }

    protected override void Update()
    {
        if (_async is null)
            return;
        if (LoadingText is not null)
            LoadingText.Content = Label(_async.Progress);
        if (ProgressFill is not null)
            ProgressFill.FillAmount = Fill(_async.Progress);
    }

    public void RequestToLoadNextScene() => StartCoroutine(LoadRoutine());

    private IEnumerator LoadRoutine()
    {
        if (GlobalVariables.NextSceneToLoad == "")
            yield break;
        Log.Info("Loading " + GlobalVariables.NextSceneToLoad);
        _async = GameObject.Engine.Scenes.LoadSceneAsync(GlobalVariables.NextSceneToLoad);
        yield return _async;
    }
}
