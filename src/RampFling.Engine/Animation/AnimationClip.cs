using System.Numerics;

namespace RampFling.Engine.Animation;

/// <summary>Something an <see cref="Animator"/> plays on its object's hierarchy.</summary>
public abstract class AnimationClip(string name)
{
    public string Name { get; } = name;

    /// <summary>Called when the animator enters this clip, before the first sample.</summary>
    internal virtual void Enter(Transform root)
    {
    }

    /// <summary>Applies the clip at <paramref name="time"/> seconds since it was entered; <paramref name="weight"/> rises from 0 to 1 over the blend time.</summary>
    internal abstract void Sample(Transform root, float time, float weight);
}

/// <summary>A held pose: local rotations (and optionally positions) of named bones under the animator's object.</summary>
public sealed class PoseClip(string name) : AnimationClip(name)
{
    private readonly List<(string Path, Quaternion Rotation, Vector3? Position)> keys = [];
    private Transform?[] bones = [];
    private Quaternion[] fromRotation = [];
    private Vector3[] fromPosition = [];
    private Transform? resolvedFor;

    /// <summary>Adds a bone by its path of child names below the animator's object ("Pelvis/Spine/Head").</summary>
    public PoseClip Bone(string path, Vector3 localEulerDegrees, Vector3? localPosition = null)
    {
        keys.Add((path, EulerMath.FromEuler(localEulerDegrees), localPosition));
        resolvedFor = null;
        return this;
    }

    public int BoneCount => keys.Count;

    internal override void Enter(Transform root)
    {
        Resolve(root);
        for (var i = 0; i < bones.Length; i++)
        {
            if (bones[i] is { } b)
            {
                fromRotation[i] = b.LocalRotation;
                fromPosition[i] = b.LocalPosition;
            }
        }
    }

    internal override void Sample(Transform root, float time, float weight)
    {
        if (resolvedFor != root)
            Enter(root);
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b is null || b.IsDestroyed)
                continue;
            var key = keys[i];
            var rot = weight >= 1 ? key.Rotation : Quaternion.Slerp(fromRotation[i], key.Rotation, weight);
            if (key.Position is { } p)
                b.SetLocalPositionAndRotation(weight >= 1 ? p : Vector3.Lerp(fromPosition[i], p, weight), rot);
            else
                b.LocalRotation = rot;
        }
    }

    private void Resolve(Transform root)
    {
        resolvedFor = root;
        // Entered again on every state switch (a jump's launch among them): keep the arrays.
        if (bones.Length != keys.Count)
        {
            bones = new Transform?[keys.Count];
            fromRotation = new Quaternion[keys.Count];
            fromPosition = new Vector3[keys.Count];
        }
        for (var i = 0; i < keys.Count; i++)
            bones[i] = keys[i].Path.Length == 0 ? root : root.Find(keys[i].Path);
    }
}

/// <summary>A gentle endless pulse of the object's scale, to draw the eye to a button.</summary>
public sealed class PulseClip(string name, float amplitude = 0.08f, float period = 0.9f) : AnimationClip(name)
{
    private Vector3 baseScale = Vector3.One;

    internal override void Enter(Transform root) => baseScale = root.LocalScale;

    internal override void Sample(Transform root, float time, float weight)
    {
        var s = 1 + (amplitude * weight * MathF.Sin(time * MathF.Tau / period));
        root.LocalScale = baseScale * s;
    }
}
