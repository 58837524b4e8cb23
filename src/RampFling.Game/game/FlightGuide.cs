using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>
/// On a level: from the launch until the jump ends, keeps a marker on the ground straight under what the
/// camera follows (the vehicle, then the rider's body) and writes its height over the ground on the in-game
/// display, so a flight hundreds of metres up still shows where it is going. The marker grows with the
/// height so it stays a few dozen pixels wide from up there. Moves objects only: nothing collides.
/// </summary>
public sealed class FlightGuide : Behaviour
{
    /// <summary>Below this height over the ground the marker and the read-out are hidden: the rider is on it.</summary>
    public const float MinHeight = 2f;

    public LevelTerrain? Terrain;
    public IReadOnlyList<WaterZone> Water = [];

    /// <summary>The marker on the ground; its renderer is switched off while hidden.</summary>
    public MeshRenderer? Marker;

    private bool flying;

    /// <summary>True between the launch and the end of the jump.</summary>
    public bool Flying => flying;

    /// <summary>The height over the ground written last, in metres; 0 while hidden.</summary>
    public float Height { get; private set; }

    /// <summary>The marker's radius at a height: a few metres low down, wider higher up.</summary>
    public static float MarkerRadius(float height) => MathF.Max(1.4f, height * 0.075f);

    protected override void OnEnable()
    {
        JumpEvents.Launched += OnLaunched;
        JumpEvents.CameToRest += OnRest;
        JumpEvents.EndedInWater += OnWater;
        Hide();
    }

    protected override void OnDisable()
    {
        JumpEvents.Launched -= OnLaunched;
        JumpEvents.CameToRest -= OnRest;
        JumpEvents.EndedInWater -= OnWater;
    }

    private void OnLaunched() => flying = true;

    private void OnRest(CharacterController character) => Land();

    private void OnWater(bool vehicle) => Land();

    private void Land()
    {
        flying = false;
        Hide();
    }

    protected override void LateUpdate()
    {
        var target = CameraManager.Instance?.target;
        if (!flying || Terrain is null || target is null || target.IsDestroyed)
        {
            Hide();
            return;
        }
        var p = target.Position;
        var ground = GroundHeight(p.X, p.Z);
        var height = p.Y - ground;
        if (height < MinHeight)
        {
            Hide();
            return;
        }
        Height = height;
        if (Marker is not null)
        {
            var r = MarkerRadius(height);
            var t = Marker.Transform;
            // Lifted a little more the farther the camera is, so the depth test keeps it above the ground.
            t.Position = new Vector3(p.X, ground + 0.12f + (height * 0.004f), p.Z);
            t.Rotation = Quaternion.Normalize(FromUp(Terrain.Normal(p.X, p.Z)));
            t.LocalScale = new Vector3(r, 1, r);
            Marker.Enabled = true;
        }
        if (IngamePage.Instance is { } page)
        {
            page.HeightReadout?.SetActive(true);
            if (page.HeightText is { } label)
            {
                var text = NumberTexts.SpacedMetresText(MathF.Round(height));
                if (!ReferenceEquals(label.Content, text))
                    label.Content = text;
            }
        }
    }

    /// <summary>The ground's height, or the water's surface over a pond.</summary>
    public float GroundHeight(float x, float z)
    {
        var h = Terrain?.Height(x, z) ?? 0;
        if (h >= LevelScenery.WaterSurface)
            return h;
        for (var i = 0; i < Water.Count; i++)
        {
            var w = Water[i];
            if (z >= w.StartZ && z <= w.EndZ && MathF.Abs(x - w.CenterX) <= w.Width * 0.5f)
                return LevelScenery.WaterSurface;
        }
        return h;
    }

    private void Hide()
    {
        Height = 0;
        if (Marker is { Enabled: true })
            Marker.Enabled = false;
        if (IngamePage.Instance?.HeightReadout is { ActiveSelf: true } readout)
            readout.SetActive(false);
    }

    private static Quaternion FromUp(Vector3 up)
    {
        var axis = Vector3.Cross(Vector3.UnitY, up);
        var s = axis.Length();
        if (s < 1e-5f)
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / s, MathF.Asin(Math.Clamp(s, 0, 1)));
    }
}
