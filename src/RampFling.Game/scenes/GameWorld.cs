using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.VehicleKit;

/// <summary>
/// The world of the game scene: the chosen level (inactive; the game manager shows it), every
/// vehicle (inactive), the templates of the character and the effects, the ramp skins, the game camera, the
/// distance sign and the kit's camera and scene manager. The scene's managers are wired from it.
/// "StartPoint", from which distances are measured, is a root on the ground straight below the ramp's lip,
/// where every level puts its lip; so a body resting by the 100 m marker reads about 100 m.
/// </summary>
public sealed class GameWorld
{
    public const string StartPointName = "StartPoint";

    private GameWorld(Transform startPoint, CameraManager camera, SignBoardHandler sign, VehicleCamera vehicleCamera, Prefab character, Prefab dust, Prefab waterSplash)
    {
        StartPoint = startPoint;
        Camera = camera;
        Sign = sign;
        VehicleCamera = vehicleCamera;
        Character = character;
        Dust = dust;
        WaterSplash = waterSplash;
    }

    /// <summary>Index = level; a level that was not built has empty properties.</summary>
    public List<GameManager.LevelProperties> Levels { get; } = [];

    /// <summary>The lip of each built level, by level index.</summary>
    public Dictionary<int, RampExit> RampExits { get; } = [];

    /// <summary>The built levels with their ramp profile and ground, by level index.</summary>
    public Dictionary<int, BuiltLevel> BuiltLevels { get; } = [];

    /// <summary>Index = vehicle, <see cref="VehicleCatalog.Count"/> of them.</summary>
    public List<GameObject> Vehicles { get; } = [];

    /// <summary>Index = ramp skin, <see cref="RampSkins.Count"/> of them.</summary>
    public List<Material> RampMaterials { get; } = [];

    public Transform StartPoint { get; }

    public CameraManager Camera { get; }

    public SignBoardHandler Sign { get; }

    /// <summary>The kit's camera; only its follow distance is read. It sits on its own object and is switched
    /// off, so it never moves the game camera.</summary>
    public VehicleCamera VehicleCamera { get; }

    public Prefab Character { get; }

    public Prefab Dust { get; }

    public Prefab WaterSplash { get; }

    /// <summary>
    /// Builds the world with the selected level only: choosing another level reloads the scene, so the other
    /// ten would only cost load time and memory. <paramref name="everyLevel"/> builds all of them.
    /// </summary>
    public static GameWorld Build(Scene scene, bool everyLevel = false)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var start = scene.CreateGameObject(StartPointName).Transform;
        scene.CreateGameObject("VehicleSceneManager").AddComponent<VehicleSceneManager>();

        var camObject = scene.CreateGameObject("Main Camera");
        var firstSpawn = RampProfile.Build(LevelCatalog.All[0].Ramp).Start;
        camObject.Transform.Position = new Vector3(0, firstSpawn.Y + 6, firstSpawn.X - 14);
        var engineCamera = camObject.AddComponent<Camera>();
        engineCamera.FieldOfView = 60;
        engineCamera.NearClip = 0.2f;
        engineCamera.FarClip = 1400;
        var cameraManager = camObject.AddComponent<CameraManager>();
        // High enough behind the vehicle to stay above a 32-degree deck on the way down.
        cameraManager.distance = 13;
        cameraManager.height = 10;

        var kit = scene.CreateGameObject("Kit Camera").AddComponent<VehicleCamera>();
        kit.Enabled = false;

        var world = new GameWorld(start, cameraManager, BuildSign(scene, camObject.Transform), kit,
            CharacterModel.CreatePrefab(), Effects.CreateDust(), Effects.CreateWaterSplash());

        var selected = Math.Clamp(GlobalVariables.SelectedLevel, 0, LevelCatalog.All.Count - 1);
        for (var i = 0; i < LevelCatalog.All.Count; i++)
        {
            if (!everyLevel && i != selected)
            {
                world.Levels.Add(new GameManager.LevelProperties());
                continue;
            }
            var level = LevelBuilder.Build(scene, LevelCatalog.All[i], i, kit, engineCamera);
            world.BuiltLevels.Add(i, level);
            world.Levels.Add(level.Properties);
            world.RampExits.Add(i, level.RampExit);
        }
        foreach (var def in VehicleCatalog.All)
            world.Vehicles.Add(VehicleModels.Build(scene, def));
        for (var i = 0; i < RampSkins.Count; i++)
            world.RampMaterials.Add(new Material("Ramp " + RampSkins.Name(i)) { MainTexture = RampSkins.Get(i), Glossiness = 0.2f });
        return world;
    }

    /// <summary>Puts the world's parts into the game manager's fields.</summary>
    public void Wire(GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.AllLevels = [.. Levels];
        manager.AllVehicles = [.. Vehicles];
        manager.PlayerCharacter = Character;
        manager.DustParticle = Dust;
        manager.WaterSpalshParticle = WaterSplash;
        manager.RampMats = [.. RampMaterials];
    }

    private static SignBoardHandler BuildSign(Scene scene, Transform camera)
    {
        var go = scene.CreateGameObject("DistanceSign");
        var wood = new Color(0.55f, 0.36f, 0.2f);
        var mesh = WorldParts.Keep(typeof(GameWorld), "Distance Sign", () => new MeshBuilder()
            .Box(new Vector3(0, 1.3f, 0), new Vector3(0.18f, 2.6f, 0.18f), wood)
            .Box(new Vector3(0, 2.9f, 0), new Vector3(2.4f, 1.5f, 0.12f), new Color(0.98f, 0.96f, 0.88f))
            .Box(new Vector3(0, 2.9f, -0.01f), new Vector3(2.6f, 1.7f, 0.1f), wood)
            .Box(new Vector3(0, 2.9f, -0.07f), new Vector3(2.4f, 1.5f, 0.04f), new Color(0.98f, 0.96f, 0.88f))
            .Build("Distance Sign"));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = WorldParts.Painted;
        var label = new GameObject("Text", go.Transform);
        label.Transform.LocalPosition = new Vector3(0, 2.9f, 0.08f);
        var text = label.AddComponent<TextLabel>();
        text.CharacterSize = 0.55f;
        text.Color = new Color(0.15f, 0.1f, 0.05f);
        // The camera circles the landing spot, so the board reads from behind too.
        var back = new GameObject("Back Text", go.Transform);
        back.Transform.LocalPosition = new Vector3(0, 2.9f, -0.1f);
        back.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var backText = back.AddComponent<TextLabel>();
        backText.CharacterSize = text.CharacterSize;
        backText.Color = text.Color;
        back.AddComponent<SameText>().Source = text;
        var sign = go.AddComponent<SignBoardHandler>();
        sign.DistanceText = text;
        sign.CameraTransform = camera;
        return sign;
    }

    /// <summary>Shows what another label shows.</summary>
    private sealed class SameText : Behaviour
    {
        public TextLabel? Source;
        private TextLabel? own;

        protected override void Awake() => own = GetComponent<TextLabel>();

        protected override void LateUpdate()
        {
            if (own is not null && Source is not null && !ReferenceEquals(own.Text, Source.Text))
                own.Text = Source.Text;
        }
    }
}
