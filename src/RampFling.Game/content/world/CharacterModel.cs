using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Animation;
using RampFling.Engine.Audio;
using RampFling.Engine.Physics;
using RampFling.Engine.Rendering;

/// <summary>
/// The character template: a ragdoll in clothes with a face. The root (tagged "Player") carries the
/// controller, the animator and the audio source; its children are 0 "FootAnchor", 1 "HeadAnchor" and
/// 2 "Pelvis", the tracked body part, whose subtree holds every body part and which carries the air-time
/// detector. The pelvis centre sits <see cref="PelvisHeight"/> above the root when seated.
/// </summary>
public static class CharacterModel
{
    public const string PrefabName = "PlayerCharacter";

    /// <summary>Height of the pelvis centre above the root in every seated pose.</summary>
    public const float PelvisHeight = 0.97f;

    /// <summary>Half the pelvis box's height: the seat surface is this far below the pelvis centre.</summary>
    public const float PelvisHalfHeight = 0.1f;

    private static readonly Color Skin = new(0.96f, 0.76f, 0.6f);
    private static readonly Color Shirt = new(0.95f, 0.3f, 0.25f);
    private static readonly Color Trousers = new(0.2f, 0.32f, 0.6f);
    private static readonly Color Shoe = new(0.15f, 0.12f, 0.1f);
    private static readonly Color Hair = new(0.3f, 0.18f, 0.08f);

    public static Prefab CreatePrefab() => new(PrefabName, Build);

    private static GameObject Build(Transform? parent)
    {
        var root = new GameObject(PrefabName, parent) { Tag = "Player" };
        new GameObject("FootAnchor", root.Transform).Transform.LocalPosition = Vector3.Zero;
        new GameObject("HeadAnchor", root.Transform).Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        var ragdoll = RagdollBuilder.Build(root.Transform);
        ragdoll.Pelvis.GameObject.AddComponent<AirTimeDetector>();
        Dress(ragdoll);

        var animator = root.AddComponent<Animator>();
        animator.BlendSeconds = 0.3f;
        // The bones are the seated rider's kinematic bodies.
        animator.AnimatePhysics = true;
        var poses = SeatPoses.Clips;
        for (var i = 0; i < VehicleCatalog.Count; i++)
            animator.AddClip(i, i == SeatPoses.LaunchIndex ? poses.Launch : poses.ForModel(VehicleCatalog.All[i].Model));
        animator.DefaultClip = poses.ForModel(VehicleModel.WheelChair);

        // The body's thuds are effects: the sound switch must silence them like every other.
        root.AddComponent<AudioSource>().OutputAudioMixerGroup = GameEngine.RequireCurrent().Audio.Mixer.Sound;
        var controller = root.AddComponent<CharacterController>();
        controller.BodyFallSoundClicps = [.. GameSounds.BodyFallSounds];
        return root;
    }

    private static void Dress(Ragdoll r)
    {
        Look(r.Pelvis.GameObject, () => new MeshBuilder()
            .Box(Vector3.Zero, new Vector3(0.33f, 0.22f, 0.23f), Trousers)
            .Box(new Vector3(0, 0.1f, 0), new Vector3(0.34f, 0.05f, 0.24f), new Color(0.3f, 0.22f, 0.15f)));
        Look(r.Torso.GameObject, () => new MeshBuilder()
            .Box(Vector3.Zero, new Vector3(0.37f, 0.42f, 0.23f), Shirt)
            .Box(new Vector3(0, 0.02f, 0.118f), new Vector3(0.08f, 0.3f, 0.01f), Color.White)
            .Cylinder(new Vector3(0, 0.22f, 0), 0.06f, 0.06f, Skin));
        Look(r.Head.GameObject, Head);

        foreach (var side in new[] { "Left", "Right" })
        {
            Look(r.Part(side + "UpperLeg").GameObject, () => new MeshBuilder().Capsule(Vector3.Zero, 0.085f, 0.46f, Trousers));
            Look(r.Part(side + "LowerLeg").GameObject, () => new MeshBuilder()
                .Capsule(new Vector3(0, 0.02f, 0), 0.07f, 0.44f, Trousers)
                .Box(new Vector3(0, -0.22f, 0.05f), new Vector3(0.12f, 0.08f, 0.25f), Shoe)
                .Box(new Vector3(0, -0.255f, 0.05f), new Vector3(0.125f, 0.02f, 0.26f), Color.White));
            Look(r.Part(side + "UpperArm").GameObject, () => new MeshBuilder().Capsule(Vector3.Zero, 0.062f, 0.34f, Shirt));
            Look(r.Part(side + "LowerArm").GameObject, () => new MeshBuilder()
                .Capsule(Vector3.Zero, 0.048f, 0.34f, Skin)
                .Sphere(new Vector3(0, -0.2f, 0), 0.06f, Skin, new Vector3(0.8f, 1f, 1.1f)));
        }
    }

    private static MeshBuilder Head()
    {
        var head = new MeshBuilder()
            .Sphere(new Vector3(0, 0.02f, 0), 0.13f, Skin, new Vector3(1f, 1.1f, 1f))
            .Sphere(new Vector3(0, 0.09f, -0.015f), 0.135f, Hair, new Vector3(1.02f, 0.75f, 1.02f))
            .Box(new Vector3(0, 0.13f, 0.09f), new Vector3(0.2f, 0.04f, 0.08f), Hair);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            head.Sphere(new Vector3(side * 0.045f, 0.04f, 0.115f), 0.028f, Color.White);
            head.Sphere(new Vector3(side * 0.045f, 0.04f, 0.135f), 0.012f, new Color(0.08f, 0.08f, 0.1f));
            head.Sphere(new Vector3(side * 0.135f, 0.02f, 0), 0.03f, Skin);
        }
        head.Box(new Vector3(0, -0.05f, 0.12f), new Vector3(0.07f, 0.018f, 0.02f), new Color(0.55f, 0.12f, 0.12f));
        head.Sphere(new Vector3(0, 0f, 0.135f), 0.02f, Skin * new Color(0.95f, 0.88f, 0.85f));
        return head;
    }

    // Every rider wears the same clothes: the meshes are composed once per process, not per seating.
    private static void Look(GameObject part, Func<MeshBuilder> mesh)
    {
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = WorldParts.Keep(typeof(CharacterModel), part.Name, () => mesh().Build(part.Name));
        renderer.SharedMaterial = WorldParts.Painted;
    }
}

/// <summary>
/// The seated poses, one per vehicle model, and the launch pose (arms thrown forward) that the animator's
/// index 1 also plays. Each bone turns about its joint, so a pose keeps the joints together and stays
/// inside the joints' limits: the ragdoll goes limp from it without a jolt.
/// </summary>
internal sealed class SeatPoses
{
    public const int LaunchIndex = 1;

    private static readonly Lazy<SeatPoses> clips = new(() => new SeatPoses());

    private SeatPoses()
    {
        WheelChair = Pose("Seat WheelChair", thigh: -50, knee: 45, waist: 0, shoulderForward: -30, shoulderOut: 0, elbow: -45);
        Sofa = Pose("Seat Sofa", thigh: -50, knee: 50, waist: -18, shoulderForward: 0, shoulderOut: 55, elbow: -20);
        Trolley = Pose("Seat Trolley", thigh: -50, knee: 15, waist: 12, shoulderForward: -45, shoulderOut: 0, elbow: -30);
        Launch = Pose("Launch", thigh: -50, knee: 40, waist: -10, shoulderForward: -78, shoulderOut: 15, elbow: 0);
    }

    public static SeatPoses Clips => clips.Value;

    public PoseClip WheelChair { get; }

    public PoseClip Sofa { get; }

    public PoseClip Trolley { get; }

    public PoseClip Launch { get; }

    /// <summary>Lounging seats take the sofa's pose, low seats with the legs out front the trolley's, upright ones the chair's.</summary>
    public PoseClip ForModel(VehicleModel model) => model switch
    {
        VehicleModel.Sofa or VehicleModel.Bed or VehicleModel.Piano => Sofa,
        VehicleModel.WoodenTrolley or VehicleModel.Bathtub or VehicleModel.GoKart or VehicleModel.RocketSled => Trolley,
        _ => WheelChair,
    };

    private static PoseClip Pose(string name, float thigh, float knee, float waist, float shoulderForward, float shoulderOut, float elbow)
    {
        var clip = new PoseClip(name);
        clip.Bone("Pelvis", Vector3.Zero, new Vector3(0, CharacterModel.PelvisHeight, 0));
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            Turn(clip, $"Pelvis/{side}UpperLeg", new Vector3(thigh, 0, 0), new Vector3(s * 0.1f, -0.27f, 0), new Vector3(s * 0.1f, -0.07f, 0));
            Turn(clip, $"Pelvis/{side}UpperLeg/{side}LowerLeg", new Vector3(knee, 0, 0), new Vector3(0, -0.42f, 0), new Vector3(0, -0.2f, 0));
            Turn(clip, $"Pelvis/Torso/{side}UpperArm", new Vector3(shoulderForward, 0, s * shoulderOut), new Vector3(s * 0.27f, 0.01f, 0), new Vector3(s * 0.27f, 0.16f, 0));
            Turn(clip, $"Pelvis/Torso/{side}UpperArm/{side}LowerArm", new Vector3(elbow, 0, 0), new Vector3(0, -0.325f, 0), new Vector3(0, -0.15f, 0));
        }
        Turn(clip, "Pelvis/Torso", new Vector3(waist, 0, 0), new Vector3(0, 0.3f, 0), new Vector3(0, 0.1f, 0));
        return clip;
    }

    /// <summary>Turns a bone standing at <paramref name="rest"/> about <paramref name="pivot"/>, both in its parent's frame.</summary>
    private static void Turn(PoseClip clip, string path, Vector3 euler, Vector3 rest, Vector3 pivot)
    {
        var q = EulerMath.FromEuler(euler);
        clip.Bone(path, euler, pivot + Vector3.Transform(rest - pivot, q));
    }
}
