/*
 * Gives the world tests a jump without menus or bot. Load registers and loads a scene with the
 * world, manager and touch input; Run then holds a scripted finger down, steps the engine at 60
 * frames a second and gathers measurements into a JumpResult. They share the static
 * GlobalVariables and CharacterController.Instance, so Run must follow Load on the same engine,
 * with the selected level unchanged.
 */
using System.Diagnostics;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Input;
using RampFling.Engine.Physics;

namespace RampFling.Game.Tests.World;

/// <summary>What one held-finger jump did, frame by frame, until the body rested or time ran out.</summary>
public sealed record JumpResult(
    bool Launched,
    bool Released,
    bool Rested,
    float Distance,
    float SimSeconds,
    float RestAt,
    float MaxSpeed,
    bool AllFinite,
    float LowestBelowGround,
    Vector3 RestPosition,
    double WallSeconds,
    double PhysicsSeconds,
    int Frames,
    IReadOnlyList<string> Obstacles);

/// <summary>
/// A headless game scene made of the world, a game manager wired from it, the follow camera and the
/// ramp-game touch input; a scripted finger held from the first frame.
/// </summary>
public static class WorldJump
{
    public const string SceneName = "WorldJump";

    /// <summary>
    /// The selection is stored before the scene loads, because the world is built from it inside
    /// the callback. LoadSceneNow runs that callback before it returns, which is why the world is
    /// not null at the end.
    /// </summary>
    public static GameWorld Load(GameEngine engine, int level = 0, int vehicle = 0, bool everyLevel = false)
    {
        GameWorld? world = null;
        GlobalVariables.SelectedLevel = level;
        GlobalVariables.SelectedVehicle = vehicle;
        engine.Scenes.Register(SceneName, scene =>
        {
            world = GameWorld.Build(scene, everyLevel);
            var manager = scene.CreateGameObject("GameManager").AddComponent<GameManager>();
            world.Wire(manager);
            var input = scene.CreateGameObject("TouchInput").AddComponent<RampTouchInput>();
            input.rampExit = world.RampExits[level];
        });
        engine.Scenes.LoadSceneNow(SceneName);
        return world!;
    }

    /// <summary>
    /// Runs until the body rests or maxSeconds of game time pass; the default of 60 allows about
    /// 3600 frames. The optional callback gets the frame number, counted from 1, after the frame
    /// has been simulated.
    /// </summary>
    public static JumpResult Run(GameEngine engine, GameWorld world, float maxSeconds = 60f, Action<int>? everyFrame = null)
    {
        var script = new ScriptedInput();
        engine.Input.Backend = script;
        // The finger goes down before the first frame and is not lifted during the run.
        script.SetPointer(true, new Vector2(640, 200));

        var launched = false;
        CharacterController? rested = null;
        var obstacles = new List<string>();
        void OnLaunch() => launched = true;
        void OnRest(CharacterController c) => rested = c;
        void OnObstacle(string name) => obstacles.Add(name);
        JumpEvents.Launched += OnLaunch;
        JumpEvents.CameToRest += OnRest;
        JumpEvents.ObstacleHit += OnObstacle;
        try
        {
            const float dt = 1f / 60f;
            var maxSpeed = 0f;
            var finite = true;
            var lowest = 0f;
            var restAt = 0f;
            var frames = 0;
            // Looked up by the selected level, so it has to be the level that Load was given.
            var terrain = world.BuiltLevels[GlobalVariables.SelectedLevel].Terrain;
            var physics = TimeSpan.Zero;
            var wall = Stopwatch.StartNew();
            var lastSteps = engine.Physics.StepCount;
            while (frames * dt < maxSeconds && rested is null)
            {
                engine.Frame(dt);
                frames++;
                everyFrame?.Invoke(frames);
                foreach (var rb in engine.Physics.Bodies)
                {
                    var v = rb.Velocity;
                    var p = rb.Position;
                    // One test covers six numbers: a NaN or an infinity in any of them makes the
                    // sum NaN or infinite.
                    if (!float.IsFinite(v.X + v.Y + v.Z + p.X + p.Y + p.Z))
                        finite = false;
                    maxSpeed = MathF.Max(maxSpeed, v.Length());
                }
                // The pelvis is the child at index 2, so the count is checked before it is read.
                if (CharacterController.Instance is { IsReleased: true } c && c.Transform.ChildCount > 2)
                {
                    var pelvis = c.Transform.GetChild(2).Position;
                    // Positive when the pelvis is under the surface: ground at 1.0 and pelvis at
                    // 0.8 give 0.2. As the maximum starts at 0, a body that never sinks reports 0.
                    var below = terrain.Height(pelvis.X, pelvis.Z) - pelvis.Y;
                    // Depth is measured only 5 m past the terrain's start and within the middle 80
                    // percent of its width, so that the ramp area and the ground's side edges do
                    // not count as sinking.
                    if (pelvis.Z > terrain.Shape.Start + 5 && MathF.Abs(pelvis.X) < terrain.Shape.Width * 0.4f)
                        lowest = MathF.Max(lowest, below);
                }
            }
            wall.Stop();
            _ = lastSteps;
            _ = physics;
            // This is the time at which the loop ended, so it means a rest only when Rested is
            // true; after a timeout it is about maxSeconds.
            restAt = frames * dt;
            var character = CharacterController.Instance;
            return new JumpResult(
                launched,
                character?.IsReleased ?? false,
                rested is not null,
                character?.CalculateDistance ?? 0,
                frames * dt,
                restAt,
                maxSpeed,
                finite,
                lowest,
                character is not null && character.Transform.ChildCount > 2 ? character.Transform.GetChild(2).Position : default,
                wall.Elapsed.TotalSeconds,
                0,
                frames,
                obstacles);
        }
        finally
        {
            // The events are static and would otherwise keep calling these handlers in later runs.
            JumpEvents.Launched -= OnLaunch;
            JumpEvents.CameToRest -= OnRest;
            JumpEvents.ObstacleHit -= OnObstacle;
        }
    }

    /// <summary>The first rigid body of the released character, the one watched for rest.</summary>
    public static Rigidbody? WatchedBody() => CharacterController.Instance?._allrigidbodies.FirstOrDefault();
}
