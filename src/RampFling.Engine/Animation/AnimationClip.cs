using System.Numerics;

namespace RampFling.Engine.Animation;

/// <summary>
/// Something an <see cref="Animator"/> plays on its object's hierarchy. A clip only describes: what playing it
/// keeps (the bones found, the pose it blends from) lives in a <see cref="ClipState"/> of each animator's own, so
/// one clip can be shared by animators in engines running side by side.
/// </summary>
public abstract class AnimationClip(string name)
{
    public string Name { get; } = name;

    /// <summary>A new state for one animator to play this clip with; made once per animator and clip.</summary>
    internal abstract ClipState NewState();
}

/// <summary>One animator's playing of a clip.</summary>
internal abstract class ClipState
{
    /// <summary>Called when the animator enters the clip, before the first sample.</summary>
    public virtual void Enter(Transform root)
    {
    }

    /// <summary>Applies the clip at <paramref name="time"/> seconds since it was entered; <paramref name="weight"/> rises from 0 to 1 over the blend time.</summary>
    public abstract void Sample(Transform root, float time, float weight);
}

/// <summary>A held pose: local rotations (and optionally positions) of named bones under the animator's object.</summary>
public sealed class PoseClip(string name) : AnimationClip(name)
{
    private readonly List<(string Path, Quaternion Rotation, Vector3? Position)> keys = [];

    /// <summary>Adds a bone by its path of child names below the animator's object ("Pelvis/Spine/Head").</summary>
    public PoseClip Bone(string path, Vector3 localEulerDegrees, Vector3? localPosition = null)
    {
        keys.Add((path, EulerMath.FromEuler(localEulerDegrees), localPosition));
        return this;
    }

    public int BoneCount => keys.Count;

    internal override ClipState NewState() => new State(this);

    private sealed class State(PoseClip clip) : ClipState
    {
        // Sized as the animator takes the clip: the first entry, mid-jump, allocates nothing.
        private Transform?[] bones = new Transform?[clip.keys.Count];
        private Quaternion[] fromRotation = new Quaternion[clip.keys.Count];
        private Vector3[] fromPosition = new Vector3[clip.keys.Count];
        private Transform? resolvedFor;
        private int resolvedKeys;

        public override void Enter(Transform root)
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

        public override void Sample(Transform root, float time, float weight)
        {
            var keys = clip.keys;
            if (resolvedFor != root || resolvedKeys != keys.Count)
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
            var keys = clip.keys;
            resolvedFor = root;
            resolvedKeys = keys.Count;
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
}

/// <summary>A gentle endless pulse of the object's scale, to draw the eye to a button.</summary>
public sealed class PulseClip(string name, float amplitude = 0.08f, float period = 0.9f) : AnimationClip(name)
{
    private readonly float amplitude = amplitude;
    private readonly float period = period;

    internal override ClipState NewState() => new State(this);

    private sealed class State(PulseClip clip) : ClipState
    {
        private Vector3 baseScale = Vector3.One;

        public override void Enter(Transform root) => baseScale = root.LocalScale;

        public override void Sample(Transform root, float time, float weight)
        {
            var s = 1 + (clip.amplitude * weight * MathF.Sin(time * MathF.Tau / clip.period));
            root.LocalScale = baseScale * s;
        }
    }
}
