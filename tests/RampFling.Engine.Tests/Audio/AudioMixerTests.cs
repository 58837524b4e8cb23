/*
 * Checks how AudioMixer turns decibels into gain and how its named volume parameters reach the
 * Music and Sound groups, including limits and refused input.
 */
using RampFling.Engine.Audio;

namespace RampFling.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// The gain is 10^(dB / 20): -20 gives 10^-1 = 0.1. At -80 and below it is exactly 0, though
    /// -79.9 still gives about 0.0001. The tolerance is a thousandth of the expected gain, so the
    /// zero cases must match exactly.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-79.9f, 1.0116e-4f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(20f, 10f)]
    public void Decibels_become_a_gain(float decibels, float gain) =>
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), gain * 1e-3f);

    /// <summary>
    /// Values are clamped to -80..20 when set, and both GetFloat and the group show the clamped
    /// one: 35 is read back as 20.
    /// </summary>
    [Theory]
    [InlineData("MusicVolume", -80f, -80f)]
    [InlineData("MusicVolume", -120f, -80f)]
    [InlineData("SoundVolume", -3f, -3f)]
    [InlineData("SoundVolume", 35f, 20f)]
    public void Exposed_parameters_set_their_group_within_range(string name, float set, float stored)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat(name, set));
        Assert.True(mixer.GetFloat(name, out var read));
        Assert.Equal(stored, read);
        var group = name == "MusicVolume" ? mixer.Music : mixer.Sound;
        var other = name == "MusicVolume" ? mixer.Sound : mixer.Music;
        Assert.Equal(stored, group.Decibels);
        Assert.Equal(0f, other.Decibels);
    }

    [Fact]
    public void Unknown_names_and_non_numbers_change_nothing()
    {
        var mixer = new AudioMixer();
        Assert.False(mixer.SetFloat("Volume", -10));
        Assert.False(mixer.GetFloat("Music", out _));
        // NaN has no place in the range, so it is refused instead of clamped and the group stays
        // at 0 dB.
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
        Assert.Equal(0f, mixer.Music.Decibels);
        Assert.Same(mixer.Sound, mixer.FindGroup("Sound"));
    }
}
