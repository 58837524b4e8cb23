using System.Globalization;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;

/// <summary>
/// On one body part of the character: whether it touches anything (air time counts only while it does not),
/// dust and fall sounds on impacts, and the water ending.
/// </summary>
public sealed class AirTimeDetector : Behaviour
{
    public bool isGrounded;
    public bool CollidedWithWater;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (GameManager.Instance?.DustParticlePool.ReleseReusable() is { } dust)
            dust.Transform.Position = Transform.Position;
        CharacterController.Instance?.PlayBodyFallSound();
        SoundManager.Instance?.PlayPainSound();
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.ContactCount > 0)
            isGrounded = true;
        // A body that rolls into water after it came to rest has already ended its jump.
        if (collision.GameObject is { } other && other.CompareTag("Water") && !CollidedWithWater && GameManager.Instance is not { JumpEnded: true })
        {
            CollidedWithWater = true;
            var marker = new GameObject("newCameraPoint");
            marker.Transform.Position = Transform.Position;
            if (GameManager.Instance?.WaterSpalshParticle is { } splash)
                splash.Instantiate(marker.Transform.Position, Quaternion.Identity);
            if (CameraManager.Instance is { } cam)
                cam.target = marker.Transform;
            MakeCharacterFloatInWater();
        }
    }

    protected override void OnCollisionExit(Collision collision) => isGrounded = false;

    public void MakeCharacterFloatInWater()
    {
        foreach (var body in GetComponentsInChildren<Rigidbody>(true))
            body.Drag = 7;
        foreach (var c in GetComponentsInChildren<Collider>(true))
            c.Enabled = false;
        CameraManager.Instance?.ActivateTurnCamera();
        var character = CharacterController.Instance;
        if (SignBoardHandler.Instance is { } sign && Transform.ChildCount > 2 && character is not null)
            sign.SetPosition(Transform.GetChild(2).Position, MathF.Round(character.CalculateDistance).ToString(CultureInfo.InvariantCulture));
        if (character is not null)
            character.IsDead = true;
        if (GameManager.Instance?.EndJump(JumpEnding.Water, false, this) ?? true)
            JumpEvents.RaiseWater(false);
    }
}

/// <summary>A hittable prop: pays 100 once when the character or its vehicle hits it.</summary>
public sealed class Obstacle : Behaviour
{
    public bool _hitted;
    public string obstacleName = "";
    private string? bannerFor;
    private string banner = "";

    // The banner text is made before the jump: a hit comes mid-flight, where nothing may allocate.
    protected override void Start() => BannerText();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_hitted || collision.Collider is not { } other || !other.Root.CompareTag("Player"))
            return;
        _hitted = true;
        ScoreManager.Instance?.AddToQueue(BannerText());
        GlobalVariables.BonusReward += 100;
        if (DailyMissionsPage.Instance is not null)
            DailyMissionHandler.Instance?.CheckMissionTarget(obstacleName);
        JumpEvents.RaiseObstacle(obstacleName);
    }

    private string BannerText()
    {
        if (!ReferenceEquals(bannerFor, obstacleName))
        {
            bannerFor = obstacleName;
            banner = obstacleName + "\n 100";
        }
        return banner;
    }
}

/// <summary>Changes the follow camera's wanted distance and height once, when the player passes.</summary>
public sealed class CameraTrigger : Behaviour
{
    public bool triggerUsed;
    public float TargetDistance = 5;
    public float TargetHeight = 5;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerUsed || !other.Root.CompareTag("Player"))
            return;
        triggerUsed = true;
        if (CameraManager.Instance is { } cam)
        {
            cam.lerpDistance = TargetDistance;
            cam.lerpHeight = TargetHeight;
        }
    }
}
