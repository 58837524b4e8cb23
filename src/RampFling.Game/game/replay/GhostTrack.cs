using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>
/// Where every visible part of a replay's vehicle and rider was at each physics step of its jump: the replay
/// re-simulated in an engine of its own, one step per frame, each part's world pose written into arrays sized
/// once for the whole jump. Made on any thread; once made it is only read, so a ghost can show it from the main
/// thread while nothing of the jump's own engine is touched.
/// </summary>
public sealed class GhostTrack
{
    // Steps kept past the jump's end, so the ghost lands and settles instead of freezing mid-tumble.
    private const int StepsAfterEnd = 100;

    private readonly Vector3[] positions;
    private readonly Quaternion[] rotations;
    private readonly Vector3[] scales;
    private readonly bool[] shown;
    private readonly Vector3[] anchors;

    private GhostTrack(JumpReplay replay, Mesh[] meshes, int lastStep)
    {
        Replay = replay;
        Meshes = meshes;
        LastStep = lastStep;
        var n = (lastStep + 1) * meshes.Length;
        positions = new Vector3[n];
        rotations = new Quaternion[n];
        scales = new Vector3[n];
        shown = new bool[n];
        anchors = new Vector3[lastStep + 1];
    }

    public JumpReplay Replay { get; }

    /// <summary>The mesh of each part, vehicle first, then the rider.</summary>
    public IReadOnlyList<Mesh> Meshes { get; }

    public int PartCount => Meshes.Count;

    /// <summary>The last step recorded; a later step reads as this one.</summary>
    public int LastStep { get; }

    /// <summary>The step of the replay's first press: the ghost waits here until the live finger first goes down.</summary>
    public int FirstPressStep => Replay.Transitions.Length > 0 ? Replay.Transitions[0] : 0;

    /// <summary>
    /// Re-simulates <paramref name="replay"/> and records it; null when <paramref name="cancel"/> is set first.
    /// Throws what the simulation throws (a replay whose jump cannot be set up).
    /// </summary>
    public static GhostTrack? Record(JumpReplay replay, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var sim = new ReplaySimulation(replay);
        var end = replay.EndStep > 0 ? Math.Min(replay.EndStep + StepsAfterEnd, Math.Max(replay.OutcomeStep, replay.EndStep)) : replay.OutcomeStep;
        end = Math.Max(end, 1);
        // The scene's first step has placed the vehicle and seated the rider.
        sim.RunTo(1);
        List<Transform> parts;
        Mesh[] meshes;
        using (sim.Engine.Enter())
        {
            if (GameManager.Instance is not { } gm || replay.Vehicle >= gm.AllVehicles.Count || CharacterController.Instance is not { } rider)
                throw new InvalidOperationException("The replay's scene has no vehicle and rider to follow.");
            var found = new List<MeshRenderer>();
            foreach (var r in gm.AllVehicles[replay.Vehicle].GetComponentsInChildren<MeshRenderer>(true))
            {
                if (!r.Transform.IsChildOf(rider.Transform))
                    found.Add(r);
            }
            found.AddRange(rider.GetComponentsInChildren<MeshRenderer>(true));
            found.RemoveAll(r => r.Mesh is not { VertexCount: > 0 });
            parts = [.. found.Select(r => r.Transform)];
            meshes = [.. found.Select(r => r.Mesh!)];
        }
        var renderers = parts.Select(p => p.GameObject.GetComponent<MeshRenderer>()!).ToArray();
        var track = new GhostTrack(replay, meshes, end);
        Transform? pelvis;
        using (sim.Engine.Enter())
            pelvis = CharacterController.Instance is { Transform.ChildCount: > 2 } c ? c.Transform.GetChild(2) : null;

        var recorded = 0;
        while (recorded < end)
        {
            if (cancel.IsCancellationRequested)
                return null;
            sim.RunTo(recorded + 1);
            var step = Math.Min(sim.Step, end);
            // A step the frame went past reads as the one reached.
            for (var s = recorded + 1; s <= step; s++)
                track.Write(s, parts, renderers, pelvis);
            recorded = step;
        }
        // Before its first step the scene stands as at the first.
        track.Copy(1, 0);
        return track;
    }

    private void Write(int step, List<Transform> parts, MeshRenderer[] renderers, Transform? pelvis)
    {
        var at = step * PartCount;
        for (var i = 0; i < parts.Count; i++)
        {
            var t = parts[i];
            positions[at + i] = t.Position;
            rotations[at + i] = t.Rotation;
            scales[at + i] = t.LossyScale;
            shown[at + i] = renderers[i].IsActiveAndEnabled;
        }
        anchors[step] = pelvis?.Position ?? (parts.Count > 0 ? parts[0].Position : Vector3.Zero);
    }

    private void Copy(int from, int to)
    {
        Array.Copy(positions, from * PartCount, positions, to * PartCount, PartCount);
        Array.Copy(rotations, from * PartCount, rotations, to * PartCount, PartCount);
        Array.Copy(scales, from * PartCount, scales, to * PartCount, PartCount);
        Array.Copy(shown, from * PartCount, shown, to * PartCount, PartCount);
        anchors[to] = anchors[from];
    }

    /// <summary>
    /// Part <paramref name="part"/>'s pose at <paramref name="step"/> (fractional: between two steps it is
    /// blended), clamped to the steps recorded. False when the part is not shown then.
    /// </summary>
    public bool Pose(int part, float step, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var (a, b, t) = Span(step);
        int ia = (a * PartCount) + part, ib = (b * PartCount) + part;
        position = Vector3.Lerp(positions[ia], positions[ib], t);
        rotation = Quaternion.Slerp(rotations[ia], rotations[ib], t);
        scale = Vector3.Lerp(scales[ia], scales[ib], t);
        return t < 0.5f ? shown[ia] : shown[ib];
    }

    /// <summary>The rider's tracked body part (or the vehicle) at <paramref name="step"/>: where the ghost's label hangs.</summary>
    public Vector3 Anchor(float step)
    {
        var (a, b, t) = Span(step);
        return Vector3.Lerp(anchors[a], anchors[b], t);
    }

    private (int A, int B, float T) Span(float step)
    {
        if (!(step > 0))
            return (0, 0, 0);
        if (step >= LastStep)
            return (LastStep, LastStep, 0);
        var a = (int)step;
        return (a, a + 1, step - a);
    }
}
