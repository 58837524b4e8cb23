using System.Globalization;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.VehicleKit;

namespace RampFling.Bench;

/// <summary>One bot jump to play: where, with what, at which boost step, from which seed.</summary>
internal readonly record struct BalanceJob(int Level, int Vehicle, int Step, int Seed)
{
    public string Text => string.Create(CultureInfo.InvariantCulture, $"{Level} {Vehicle} {Step} {Seed}");

    public static bool TryParse(string line, out BalanceJob job)
    {
        job = default;
        var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 4 || !int.TryParse(p[0], CultureInfo.InvariantCulture, out var l) || !int.TryParse(p[1], CultureInfo.InvariantCulture, out var v)
            || !int.TryParse(p[2], CultureInfo.InvariantCulture, out var s) || !int.TryParse(p[3], CultureInfo.InvariantCulture, out var seed))
            return false;
        job = new BalanceJob(l, v, s, seed);
        return true;
    }

    /// <summary>The app's command line that replays this jump.</summary>
    public string Replay => string.Create(CultureInfo.InvariantCulture,
        $"dotnet run --project src/RampFling -- --headless --autoplay --jumps 1 --seed {Seed} --level {Level} --vehicle {Vehicle} --set CurrentUpgrade={Step} --data-dir /tmp/replay-{Level}-{Vehicle}-{Step}-{Seed}");
}

/// <summary>What one jump did, and what went wrong in it (empty when nothing did).</summary>
internal sealed record BalanceResult(
    BalanceJob Job,
    string End,
    bool Cleared,
    float Distance,
    float AirTime,
    float RunSeconds,
    float FlightSeconds,
    float LaunchSpeed,
    float MaxVehicleSpeed,
    float MaxBodySpeed,
    float LevelReward,
    float FirstContactZ,
    float MaxSideX,
    string Violations)
{
    public const string CsvHeader = "level,vehicle,step,seed,end,cleared,distance,airTime,runSeconds,flightSeconds,launchSpeed,maxVehicleSpeed,maxBodySpeed,levelReward,firstContactZ,maxSideX,violations";

    public string Csv => string.Create(CultureInfo.InvariantCulture,
        $"{Job.Level},{Job.Vehicle},{Job.Step},{Job.Seed},{End},{(Cleared ? 1 : 0)},{Distance:0.0},{AirTime:0.00},{RunSeconds:0.0},{FlightSeconds:0.0},{LaunchSpeed:0.0},{MaxVehicleSpeed:0.0},{MaxBodySpeed:0.0},{LevelReward:0},{FirstContactZ:0.0},{MaxSideX:0.0},{Violations}");

    public static BalanceResult? ParseCsv(string line)
    {
        var p = line.Split(',');
        if (p.Length != 17)
            return null;
        static int I(string s) => int.Parse(s, CultureInfo.InvariantCulture);
        static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        return new BalanceResult(new BalanceJob(I(p[0]), I(p[1]), I(p[2]), I(p[3])), p[4], p[5] == "1", F(p[6]), F(p[7]), F(p[8]), F(p[9]), F(p[10]), F(p[11]), F(p[12]), F(p[13]), F(p[14]), F(p[15]), p[16]);
    }
}

/// <summary>
/// Plays one bot jump in a fresh headless engine on fixed 1/60 s frames, from the menu until the body comes
/// to rest or something falls into water, watching every frame for the faults a jump must never show: a
/// value that is not a number, a body faster than <see cref="MaxSpeed"/>, a body under the ground, a jump
/// that has not ended <see cref="EndWithinSeconds"/> after the finger first went down.
/// </summary>
internal static class BalanceJump
{
    public const float MaxSpeed = 500f;
    public const float EndWithinSeconds = 60f;
    private const float FrameTime = 1f / 60f;

    /// <summary>Broken rules after which a jump is stopped and ends as "aborted".</summary>
    public const int MaxViolations = 8;

    /// <summary>How far a body's centre may sink under the analytic ground before it counts as through it (the mesh is coarser).</summary>
    private const float GroundTolerance = 1.5f;

    /// <summary>The top of the catch floor under and around the landing ground.</summary>
    private const float CatchFloorTop = -25f;

    /// <summary>Frames between two trace lines; 1 for every frame.</summary>
    public static int TraceEvery { get; set; } = 15;

    public static BalanceResult Play(BalanceJob job, TextWriter? trace = null)
    {
        Log.ConsoleWriter = null;
        var def = LevelCatalog.All[job.Level];
        var terrain = new LevelTerrain(def.Terrain, def.Water);
        using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = job.Seed });
        engine.Resources.AddAssembly(typeof(SceneCatalog).Assembly);
        SceneCatalog.RegisterAll(engine);
        GlobalVariables.SelectedLevel = job.Level;
        GlobalVariables.SelectedVehicle = job.Vehicle;
        GlobalVariables.SelectedMat = 0;
        GlobalVariables.NextSceneToLoad = "GameScene";
        GlobalVariables.ResetScoreValues();
        GlobalVariables.CurrentUpgrade = job.Step;
        AutoplayBot.Install(engine, new AutoplayOptions());

        var end = "";
        var launchAt = -1f;
        var holdAt = -1f;
        var launchSpeed = 0f;
        var violations = new HashSet<string>();
        void OnRest(CharacterController _) => end = end.Length == 0 ? "rest" : end;
        void OnWater(bool vehicle) => end = end.Length == 0 ? (vehicle ? "vehicleWater" : "water") : end;
        void OnLaunch()
        {
            launchAt = engine.Time.TimeSinceStart;
            launchSpeed = VehicleSceneManager.Instance?.ActivePlayerVehicle?.Rigid.Speed ?? 0;
        }
        JumpEvents.CameToRest += OnRest;
        JumpEvents.EndedInWater += OnWater;
        JumpEvents.Launched += OnLaunch;
        var maxVehicle = 0f;
        var maxBody = 0f;
        var firstContactZ = float.NaN;
        var maxSide = 0f;
        var distance = 0f;
        var air = 0f;
        var cleared = false;
        try
        {
            engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
            // Menu, loading and the bot's taps take seconds; the clock for a jump's end starts at the first hold.
            var limit = 90f;
            while (end.Length == 0)
            {
                engine.Frame(FrameTime);
                var now = engine.Time.TimeSinceStart;
                if (holdAt < 0 && engine.Scenes.ActiveSceneName == "GameScene" && engine.Input.PointerHeld && RampTouchInput.Instance is not null)
                    holdAt = now;
                if (holdAt >= 0)
                {
                    if (trace is not null && engine.Time.FrameCount % TraceEvery == 0)
                        Trace(trace, engine, now - holdAt);
                    Watch(engine, terrain, def, violations, ref maxVehicle, ref maxBody, ref maxSide, trace, now - holdAt);
                    if (float.IsNaN(firstContactZ) && VehicleSceneManager.Instance?.ActivePlayerVehicle?.Rigid is { } rigid
                        && rigid.GameObject.GetComponent<RampVehicle>() is { HitByGround: true })
                        firstContactZ = rigid.Transform.Position.Z;
                    if (now - holdAt > EndWithinSeconds)
                    {
                        end = "timeout";
                        violations.Add($"no end {EndWithinSeconds:0} s after the first hold");
                    }
                }
                else if (now > limit)
                {
                    end = "noStart";
                    violations.Add("the run never started");
                }
                // A jump that has broken every rule there is has nothing more to tell (a vehicle and its rider
                // through the ground at once are eleven).
                if (violations.Count > MaxViolations)
                {
                    end = "aborted";
                    break;
                }
            }
            if (CharacterController.Instance is { } c)
            {
                distance = c.CalculateDistance;
                air = c.Airtimer;
                cleared = end == "rest" && c.isTriggeredWithFinish;
            }
            if (!float.IsFinite(distance))
                violations.Add("distance is not a number");
        }
        catch (Exception e)
        {
            end = "error";
            violations.Add(e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            JumpEvents.CameToRest -= OnRest;
            JumpEvents.EndedInWater -= OnWater;
            JumpEvents.Launched -= OnLaunch;
        }
        var t = engine.Time.TimeSinceStart;
        return new BalanceResult(job, end, cleared, distance, air,
            holdAt >= 0 ? t - holdAt : 0, launchAt >= 0 ? t - launchAt : 0, launchSpeed, maxVehicle, maxBody,
            GlobalVariables.LevelReward, firstContactZ, maxSide,
            string.Join("; ", violations).Replace(',', ' '));
    }

    private static void Trace(TextWriter w, GameEngine engine, float t)
    {
        var vehicle = VehicleSceneManager.Instance?.ActivePlayerVehicle?.Rigid;
        var c = CharacterController.Instance;
        var body = c is { } ch && ch.Transform.ChildCount > 2 ? ch.Transform.GetChild(2) : null;
        var bodyRb = body?.GameObject.GetComponent<Rigidbody>();
        var bar = RampTouchInput.Instance?.barPercentage ?? 0;
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"t {t,5:0.00} g {engine.Physics.Gravity.Y,6:0.00} bar {bar,5:0} veh {P(vehicle?.Transform.Position)} v {P(vehicle?.Velocity)} body {P(body?.Position)} v {P(bodyRb?.Velocity)} dist {c?.CalculateDistance ?? 0,6:0} hit {(vehicle?.GameObject.GetComponent<RampVehicle>()?.HitByGround == true ? 1 : 0)} up {P(vehicle?.Transform.Up)} fin {(c?.isTriggeredWithFinish == true ? 1 : 0)}"));
    }

    private static string P(Vector3? v) => v is { } p ? string.Create(CultureInfo.InvariantCulture, $"({p.X,6:0.0} {p.Y,6:0.0} {p.Z,7:0.0})") : "-";

    private static void Watch(GameEngine engine, LevelTerrain terrain, LevelDefinition def, HashSet<string> violations, ref float maxVehicle, ref float maxBody, ref float maxSide, TextWriter? trace, float t)
    {
        var vehicle = VehicleSceneManager.Instance?.ActivePlayerVehicle?.Rigid;
        var bodies = engine.Physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic || rb.IsDestroyed)
                continue;
            var p = rb.Transform.Position;
            var v = rb.Velocity;
            var name = rb == vehicle ? "vehicle" : rb.GameObject.Name;
            if (!IsFinite(p) || !IsFinite(v))
            {
                violations.Add($"{name}: not a number");
                continue;
            }
            var speed = v.Length();
            if (rb == vehicle)
            {
                maxVehicle = Math.Max(maxVehicle, speed);
                maxSide = Math.Max(maxSide, MathF.Abs(p.X));
            }
            else if (rb.GameObject.Transform.Root.GetComponent<CharacterController>() is not null)
            {
                maxBody = Math.Max(maxBody, speed);
                maxSide = Math.Max(maxSide, MathF.Abs(p.X));
            }
            if (speed > MaxSpeed)
                violations.Add($"{name}: faster than {MaxSpeed:0} m/s");
            var ground = GroundBelow(terrain, def, p);
            if (p.Y < ground - GroundTolerance && !SinkingOnPurpose(rb) && violations.Add($"{name}: through the ground"))
                trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t {t,5:0.00} {name} through the ground at {P(p)} v {P(v)}, ground {ground:0.0}"));
        }
    }

    /// <summary>The vehicle that fell into water and a body floating in it lose their colliders and sink by design.</summary>
    private static bool SinkingOnPurpose(Rigidbody rb)
    {
        var go = rb.GameObject;
        var collider = go.GetComponent<Collider>();
        return collider is { Enabled: false } || rb.Drag >= 2.5f;
    }

    private static float GroundBelow(LevelTerrain terrain, LevelDefinition def, Vector3 p)
    {
        var s = def.Terrain;
        var inside = MathF.Abs(p.X) < s.Width * 0.5f && p.Z < s.Length && p.Z > s.Start - 400f;
        if (!inside)
            return CatchFloorTop;
        return p.Z < s.Start ? 0 : terrain.Height(p.X, p.Z);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
