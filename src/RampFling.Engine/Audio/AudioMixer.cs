namespace RampFling.Engine.Audio;

/// <summary>
/// The game's mixer: two groups, Music and Sound, each scaled by an exposed volume parameter in decibels
/// ("MusicVolume", "SoundVolume"; 0 is full, -80 is silent).
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The quietest level: a group at this level is silent.</summary>
    public const float SilentDecibels = -80f;

    /// <summary>The loudest level a parameter accepts.</summary>
    public const float MaxDecibels = 20f;

    public const string MusicVolume = "MusicVolume";

    public const string SoundVolume = "SoundVolume";

    private readonly AudioMixerGroup[] groups;

    public AudioMixer()
    {
        Music = new AudioMixerGroup(this, "Music", MusicVolume);
        Sound = new AudioMixerGroup(this, "Sound", SoundVolume);
        groups = [Music, Sound];
    }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Sound { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups)
        {
            if (g.Name == name)
                return g;
        }
        return null;
    }

    /// <summary>
    /// Sets an exposed parameter, clamped to -80..20 dB. False (and nothing changes) for an unknown name or
    /// a value that is not a number.
    /// </summary>
    public bool SetFloat(string name, float value)
    {
        var g = GroupOf(name);
        if (g is null || float.IsNaN(value))
            return false;
        var v = Math.Clamp(value, SilentDecibels, MaxDecibels);
        g.Decibels = v;
        return true;
    }

    /// <summary>Reads an exposed parameter; false for an unknown name.</summary>
    public bool GetFloat(string name, out float value)
    {
        var g = GroupOf(name);
        value = g?.Decibels ?? 0;
        return g is not null;
    }

    /// <summary>10^(dB/20), and exactly 0 at -80 dB or below.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, Math.Min(decibels, MaxDecibels) / 20f);

    private AudioMixerGroup? GroupOf(string parameter)
    {
        foreach (var g in groups)
        {
            if (g.VolumeParameter == parameter)
                return g;
        }
        return null;
    }
}

/// <summary>A group of the mixer that sources send their output to.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The exposed parameter that sets this group's level.</summary>
    public string VolumeParameter { get; }

    /// <summary>The group's level. Default value: 0 (full).</summary>
    public float Decibels { get; internal set; }

    /// <summary>The linear factor the level applies to every source of the group.</summary>
    public float Gain => AudioMixer.DecibelsToGain(Decibels);

    public override string ToString() => $"{Name} ({Decibels:0.#} dB)";
}
