using System.Collections;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.Tweening;
using RampFling.Engine.UI;

/// <summary>Short texts (the launch speed, each obstacle's bonus) shown one at a time in a sliding banner.</summary>
public sealed class ScoreManager : Behaviour
{
    public static ScoreManager? Instance;

    public CanvasGroup? CG;
    public Text? ScoreText;
    public RectTransform? textHolder;
    public Queue<string> ScoreQueue = new();
    public bool isAnimationPlaying;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void AddToQueue(string str) => ScoreQueue.Enqueue(str);

    public void CanvasGroupAnim(float value)
    {
        if (CG is not null)
            CG.Alpha = value;
    }

    protected override void Update()
    {
        if (isAnimationPlaying || ScoreQueue.Count == 0)
            return;
        var text = ScoreQueue.Dequeue();
        if (ScoreText is not null)
            ScoreText.Content = text;
        StartCoroutine(Show());
    }

    private IEnumerator Show()
    {
        isAnimationPlaying = true;
        var width = (float)Screen.Width;
        if (textHolder is not null)
            textHolder.AnchoredPosition = new Vector2(-width, 210);
        Tween.Value(GameObject, 0, 1, 0.3f, CanvasGroupAnim);
        SlideBanner(-width, 0);
        yield return new WaitForSeconds(1.3f);
        Tween.Value(GameObject, 1, 0, 0.3f, CanvasGroupAnim);
        SlideBanner(0, width);
        yield return new WaitForSeconds(1.3f);
        isAnimationPlaying = false;
    }

    private void SlideBanner(float fromX, float toX)
    {
        if (textHolder is not { } holder)
            return;
        var y = holder.AnchoredPosition.Y;
        Tween.Value(GameObject, fromX, toX, 0.3f, x => holder.AnchoredPosition = new Vector2(x, y));
    }
}

/// <summary>The sign in the world that marks where a jump ended, with its distance.</summary>
public sealed class SignBoardHandler : Behaviour
{
    public static SignBoardHandler? Instance;

    public TextLabel? DistanceText;
    public Transform? CameraTransform;

    protected override void Awake()
    {
        Instance = this;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void SetPosition(Vector3 _position, string str)
    {
        GameObject.SetActive(true);
        Transform.Position = _position;
        if (DistanceText is not null)
            DistanceText.Text = str + "\nmtrs";
        if (CameraTransform is not null)
        {
            var look = CameraTransform.Position;
            Transform.LookAt(new Vector3(look.X, Transform.Position.Y, look.Z));
        }
    }
}

/// <summary>Scrolls its renderer's own material, for moving water and the like.</summary>
public sealed class MaterialOffSet : Behaviour
{
    public Material? mat;
    public float Xoffset;
    public float Yoffset;
    public bool playAnimation;

    protected override void Awake() => mat = GetComponent<MeshRenderer>()?.Material;

    protected override void Update()
    {
        if (!playAnimation || mat is null)
            return;
        var dt = Time.DeltaTime;
        mat.MainTextureOffset += new Vector2(Xoffset * dt, Yoffset * dt);
    }
}
