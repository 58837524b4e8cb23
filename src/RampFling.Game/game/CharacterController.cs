using System.Globalization;
using RampFling.Engine;
using RampFling.Engine.Animation;
using RampFling.Engine.Audio;
using RampFling.Engine.Physics;

/// <summary>
/// The seated character: inert in the vehicle until released, then a limp ragdoll whose flight is measured
/// (air time, distance from the start point) until it comes to rest, which ends the jump. The flight is
/// measured on the physics step, so air time, the rest check and the distance do not depend on the frame rate.
/// </summary>
public sealed class CharacterController : Behaviour
{
    private const float ArmRestCheckAfterSeconds = 2f;

    public static CharacterController? Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly EngineLocal<CharacterController?> InstanceLocal = new();

    public List<Rigidbody> _allrigidbodies = [];
    public List<Collider> _allcolliders = [];
    public Animator? _animator;
    public bool isTriggeredWithFinish;
    public Transform? StartPoint;
    public AirTimeDetector? AirTimeDetector;
    public AudioSource? _audioSource;
    public List<AudioClip> BodyFallSoundClicps = [];
    public bool checkTheMovement;
    public float Airtimer;
    public bool _CalculateDistance;
    public bool IsDead;

    /// <summary>True after the first release; a second release would scale the masses again.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Physics steps left until the rest check is armed; 0 when nothing is pending.</summary>
    private int stepsUntilRestCheck;


    /// <summary>Straight-line metres from the start point to the tracked body part (the root's third child).</summary>
    public float CalculateDistance
    {
        get
        {
            if (StartPoint is null || Transform.ChildCount < 3)
                return 0;
            return System.Numerics.Vector3.Distance(StartPoint.Position, Transform.GetChild(2).Position);
        }
    }

    protected override void Awake()
    {
        Instance = this;
        _animator = GetComponent<Animator>();
        _audioSource = GetComponent<AudioSource>();
        _allrigidbodies = [.. GetComponentsInChildren<Rigidbody>(true)];
        foreach (var body in _allrigidbodies)
            body.IsKinematic = true;
        _allcolliders = [.. GetComponentsInChildren<Collider>(true)];
        foreach (var c in _allcolliders)
            c.Enabled = false;
        StartPoint = GameObject.Find("StartPoint")?.Transform;
        AirTimeDetector = GetComponentInChildren<AirTimeDetector>(true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void SetAnimation(int index) => _animator?.SetInteger("index", index);

    /// <summary>Makes ahead the shapes the release builds, so the landing allocates nothing.</summary>
    public void PrepareRelease()
    {
        if (IsReleased)
            return;
        foreach (var c in _allcolliders)
            c.PrepareShapes();
    }

    public void ReleaseCharacter()
    {
        if (_animator is not null)
            _animator.Enabled = false;
        Transform.SetParent(null, true);
        foreach (var c in _allcolliders)
            c.Enabled = true;
        foreach (var body in _allrigidbodies)
        {
            body.IsKinematic = false;
            body.Mass *= 5000;
        }
        IsReleased = true;
        if (CameraManager.Instance is { } cam && Transform.ChildCount > 2)
            cam.target = Transform.GetChild(2);
        SoundManager.Instance?.PlayScreamingSounds();
        stepsUntilRestCheck = Math.Max(1, (int)MathF.Round(ArmRestCheckAfterSeconds / Time.FixedDeltaTime));
    }

    public void EnableVelocityCheck() => checkTheMovement = true;

    /// <summary>
    /// Once the jump has ended the body only lies there; a limb that keeps trembling on its joint would keep
    /// the whole ragdoll awake, simulated at its full cost, until the scene ends. Slower than a walk counts as
    /// still from now on (a limb's turn measured at its surface: a head's 6 rad/s is about 0.6 m/s).
    /// </summary>
    private void LetSettle()
    {
        foreach (var body in _allrigidbodies)
        {
            Settle(body);
            // The rider lies still; only the car may still roll fast enough to need the sweep.
            body.ContinuousCollision = false;
        }
        // The car too, parked by the touch input from now on; tipped over, its wheels can keep it turning on the spot.
        if (RampFling.VehicleKit.VehicleSceneManager.Instance?.ActivePlayerVehicle is { } vehicle)
            Settle(vehicle.Rigid);
        // And whatever the jump knocked over: an obstacle lying still would stay awake a second longer.
        foreach (var body in GameObject.Engine.Physics.Bodies)
        {
            if (!body.IsKinematic && !body.IsSleeping)
                Settle(body);
        }
    }

    // The jump is judged: a world still under the thresholds need not wait before it sleeps.
    private static void Settle(Rigidbody body)
    {
        body.SleepThreshold = (0.5f, 6f);
        body.SleepDelay = 0f;
    }

    public void PlayBodyFallSound()
    {
        if (_audioSource is null || _audioSource.IsPlaying || BodyFallSoundClicps.Count == 0)
            return;
        _audioSource.Clip = BodyFallSoundClicps[GameRandom.Range(0, BodyFallSoundClicps.Count)];
        _audioSource.Volume = GameRandom.Range(0.7f, 0.85f);
        _audioSource.Play();
    }

    protected override void FixedUpdate()
    {
        if (stepsUntilRestCheck > 0 && --stepsUntilRestCheck == 0)
            EnableVelocityCheck();
        if (IsDead)
            return;
        // Every other physics step of the scene counts (half the air time): counted by the scene's step rather
        // than by frame number or the character's own first step (which a frame decides), the share does not
        // swing with the frame rate.
        var evenStep = Time.FixedStepsSinceSceneLoad % 2 == 0;
        var page = IngamePage.Instance;
        if (_animator is { Enabled: false } && AirTimeDetector is { isGrounded: false } && evenStep)
        {
            Airtimer += Time.FixedDeltaTime;
            var score = MathF.Round(Airtimer / 50 * 1000);
            if (page is not null)
            {
                if (page.AirTimeText is { } airText)
                    airText.Content = NumberTexts.SecondsText(Airtimer);
                if (page.AirTimeScoreText is { } scoreText)
                    scoreText.Content = NumberTexts.WholeText(score);
            }
            GlobalVariables.AirTime = score;
        }
        if (_CalculateDistance && evenStep && page?.DistanceText is { } label)
            label.Content = NumberTexts.MetresText(MathF.Round(CalculateDistance));
        CheckForRest();
    }

    // Each step's result is looked at, so a body that slows for a moment is seen at any frame rate or at none.
    private void CheckForRest()
    {
        if (!checkTheMovement || _allrigidbodies.Count == 0)
            return;
        if (_allrigidbodies[0].Velocity.Length() > 0.5f)
            return;

        checkTheMovement = false;
        LetSettle();
        // The vehicle sank with the rider still aboard and the jump ended there; a late release changes nothing.
        if (GameManager.Instance is { JumpEnded: true })
        {
            IsDead = true;
            return;
        }
        Log.Error("Sorry, He Is No More RIP -_-");
        CameraManager.Instance?.ActivateTurnCamera();
        var distance = CalculateDistance;
        if (SignBoardHandler.Instance is { } sign && Transform.ChildCount > 2)
            sign.SetPosition(Transform.GetChild(2).Position, MathF.Round(distance).ToString(CultureInfo.InvariantCulture));
        GlobalVariables.LevelReward = MathF.Round(distance / GlobalVariables.CurrentLevelDistance * 1000);
        GameManager.Instance?.EndJump(JumpEnding.Rest, isTriggeredWithFinish, this);
        DailyMissionHandler.Instance?.CheckDistanceMissionTarget(distance);
        IsDead = true;
        AdsManager.Instance?.LoadInterstitial();
        JumpEvents.RaiseRest(this);
    }
}
