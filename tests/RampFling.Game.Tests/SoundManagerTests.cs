/*
 * Drives a SoundManager frame by frame and checks its music changes, volume switches, voice lines
 * and screams. Make builds one with silent clips of known length, so the frame counts in the tests
 * follow from clip lengths and the half-second fades. Most tests run on simulated time alone; the
 * first also installs a real mixer and waits on the wall clock, because there the music is
 * rendered on another thread. Engine.Audio is shared with the manager, so that test puts the
 * backend back when it ends.
 */
using RampFling.Engine;
using RampFling.Engine.Audio;

namespace RampFling.Game.Tests;

public sealed class SoundManagerTests : GameTest
{
    /// <summary>
    /// The samples are silence at 1,000 per second on one channel, so only the length counts: 1.5
    /// seconds becomes 1,500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Runs configure after the default clips are set and before the caller steps a frame, so a
    /// test can swap a clip before the manager has had a frame to use it.
    /// </summary>
    private SoundManager Make(Action<SoundManager>? configure = null)
    {
        var obj = new GameObject("Sound");
        var sm = obj.AddComponent<SoundManager>();
        sm.BG_AudioSource = obj.AddComponent<AudioSource>();
        sm.BeforeRamp_AudioSource = obj.AddComponent<AudioSource>();
        sm.ScreamingSound_AudioSource = obj.AddComponent<AudioSource>();
        sm.BGSoundClips = [Clip("menu", 30), Clip("play", 30), Clip("fail", 5), Clip("clear", 5)];
        sm.BeforeRampClips = [Clip("line", 1.5f)];
        sm.HurrySound = Clip("hurry", 1);
        sm.PainSounds = [Clip("pain", 0.4f)];
        configure?.Invoke(sm);
        return sm;
    }

    [Fact]
    public void WhereMusicIsHeardAChangeMakesTheLoopWhileTheOldFadesAndSwitchesOnceItIsMade()
    {
        var wav = Path.Combine(Path.GetTempPath(), $"rampfling-bg-{Guid.NewGuid():N}.wav");
        using var release = new ManualResetEventSlim();
        // Holds -1 until the render callback stores its thread's id; managed ids are positive, so
        // -1 can only mean that rendering has not begun.
        var renderThread = -1;
        // A loading scene in another test may have started the content's making, which a change waits for instead.
        var quiet = DateTime.UtcNow.AddSeconds(30);
        while (GameContent.PreloadRunning && DateTime.UtcNow < quiet)
            Thread.Sleep(10);
        try
        {
            // With a mixer and a device in place the music counts as heard, which is what makes a
            // change render its loop first.
            Engine.Audio.SetBackend(new SoftwareMixer(new Speakers(), new WavRecorder(wav)));
            var sm = Make(s => s.BGSoundClips[1] = new AudioClip("play", 100, 2, 44100, () =>
            {
                renderThread = Environment.CurrentManagedThreadId;
                // Keeps the new loop unfinished until the test sets the event, so the old clip can
                // be observed meanwhile; the timeout stops a failed test from blocking the thread
                // for good.
                release.Wait(TimeSpan.FromSeconds(10));
                return new short[200];
            }));
            Frames(60);
            var source = sm.BG_AudioSource!;

            sm.StartCoroutine(sm.PlayBG(MusicBG.PlayBG, true));
            Frames(60);
            var started = DateTime.UtcNow.AddSeconds(10);
            while (Volatile.Read(ref renderThread) == -1 && DateTime.UtcNow < started)
                Thread.Sleep(5);
            // By now 70 frames have passed since the change, far beyond the 30 of a fade-out, so
            // finding the old clip below shows that the switch waits for the render.
            Frames(10);
            Assert.Same(sm.BGSoundClips[0], source.Clip);
            Assert.NotEqual(-1, Volatile.Read(ref renderThread));
            Assert.NotEqual(Environment.CurrentManagedThreadId, renderThread);

            release.Set();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The render does not advance with simulated frames, so it is polled in real time; the
            // deadline turns a stuck render into a failed assertion.
            while (!sm.BGSoundClips[1]!.IsRendered && DateTime.UtcNow < deadline)
                Thread.Sleep(5);
            Frames(2);
            Assert.Same(sm.BGSoundClips[1], source.Clip);
            Assert.True(source.IsPlaying);
        }
        finally
        {
            // Set again in case an assertion failed before the first call, which would leave the
            // render waiting. The backend goes before the file it records to is deleted.
            release.Set();
            Engine.Audio.SetBackend(null);
            File.Delete(wav);
        }
    }

    [Fact]
    public void WhereNothingIsHeardAResultLoopIsNotMadeAhead()
    {
        var renders = 0;
        var sm = Make(s => s.BGSoundClips[2] = new AudioClip("fail", 10, 2, 44100, () =>
        {
            Interlocked.Increment(ref renders);
            return new short[20];
        }));
        Assert.IsType<NullAudioBackend>(Engine.Audio.Backend);

        sm.PrepareBG(MusicBG.FinsishClip);
        // Gives a render wrongly started in the background a moment to show up in the counter.
        Thread.Sleep(100);

        Assert.Equal(0, Volatile.Read(ref renders));
        Assert.False(sm.BGSoundClips[2]!.IsRendered);
    }

    [Fact]
    public void TheSwitchesDriveTheMixerToMinusEightyAndBackWithinHalfASecond()
    {
        GlobalVariables.SoundState = false;
        var sm = Make();
        var mixer = Engine.Audio.Mixer;
        // At 60 frames per second, 31 frames are just over the half second allowed for the ramp.
        Frames(31);
        mixer.GetFloat(AudioMixer.SoundVolume, out var sound);
        mixer.GetFloat(AudioMixer.MusicVolume, out var music);
        Assert.Equal(-80f, sound);
        Assert.Equal(0f, music);

        GlobalVariables.SoundState = true;
        sm.CheckMusicAndSoundStatus();
        Frames(31);
        mixer.GetFloat(AudioMixer.SoundVolume, out sound);
        Assert.Equal(0f, sound);
    }

    [Fact]
    public void AMusicChangeFadesOutSwitchesAndFadesBackThenSettlesTowardTheWantedVolume()
    {
        var sm = Make();
        Frames(120);
        var source = sm.BG_AudioSource!;
        Assert.Same(sm.BGSoundClips[0], source.Clip);
        sm.BGVolume = 0.75f;
        Frames(240);
        Assert.Equal(0.75f, source.Volume, 2);

        sm.StartCoroutine(sm.PlayBG(MusicBG.PlayBG, true));
        // Frame 27 is still inside the 30-frame fade-out, so the old clip is audible. Five more
        // reach frame 32, after the switch, and a further 31 reach 63, past the end of the fade-in
        // at 60.
        Frames(27);
        Assert.True(source.Volume > 0);
        Assert.Same(sm.BGSoundClips[0], source.Clip);
        Frames(5);
        Assert.Same(sm.BGSoundClips[1], source.Clip);
        Assert.True(source.IsPlaying);
        Assert.True(sm.BgChanging);
        Frames(31);
        Assert.False(sm.BgChanging);
        Assert.InRange(source.Volume, 0.74f, 0.77f);

        sm.BGVolume = 0.4f;
        Frames(120);
        Assert.Equal(0.4f, source.Volume, 2);
    }

    // The start's change fades out over frames 1-30 and back in over 31-60; a tap lands in either half or after.
    [Theory]
    [InlineData(10)]
    [InlineData(45)]
    [InlineData(90)]
    public void AChangeMadeWhileAnotherIsUnderWayTakesOverAndTheOlderNeverSwitchesAfterIt(int tapFrame)
    {
        var sm = Make();
        var source = sm.BG_AudioSource!;
        Frames(tapFrame);
        sm.StartCoroutine(sm.PlayBG(MusicBG.PlayBG, true));
        sm.BGVolume = 0.75f;
        for (var i = 0; i < 240; i++)
        {
            Frames(1);
            // A whole change takes about 60 frames, so from frame 71 on the newer clip must be in
            // place, and checking every frame catches a late switch by the older change.
            if (i > 70)
                Assert.Same(sm.BGSoundClips[1], source.Clip);
        }
        Assert.False(sm.BgChanging);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f, source.Volume, 2);
    }

    [Fact]
    public void VoiceLinesDropPainWhileTalkingAndHurryFollowsAtTwiceTheLineLength()
    {
        var sm = Make();
        Frames(1);
        sm.PlayBeforeRampSoundClips();
        var voice = sm.BeforeRamp_AudioSource!;
        Assert.Same(sm.BeforeRampClips[0], voice.Clip);
        sm.PlayPainSound();
        Assert.Same(sm.BeforeRampClips[0], voice.Clip);

        // Two seconds outlast the 1.5 second line, so pain may now play. Hurry is due at 2 × 1.5 =
        // 3 seconds, frame 180; the 65 frames below reach 185, when the 0.4 second pain clip is
        // over.
        Frames(120);
        Assert.False(voice.IsPlaying);
        sm.PlayPainSound();
        Assert.Same(sm.PainSounds[0], voice.Clip);

        Frames(65);
        Assert.Same(sm.HurrySound, voice.Clip);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void NoScreamClipsMeansNoScream()
    {
        var sm = Make(s => s.ScreamingSoundClips = []);
        sm.PlayScreamingSounds();
        Assert.False(sm.ScreamingSound_AudioSource!.IsPlaying);
        sm.ScreamingSoundClips = [Clip("aaa", 2)];
        sm.PlayScreamingSounds();
        Assert.True(sm.ScreamingSound_AudioSource.IsPlaying);
    }

    /// <summary>Speakers that take a frame's worth of sound whenever asked: a mix paced by the clock, as in a window.</summary>
    private sealed class Speakers : IAudioDevice
    {
        public string Name => "speakers";

        /// <summary>
        /// Flipped by reading FramesWanted: the first read gives 735, the second 0, the third 735
        /// again. An extra read elsewhere would shift that pattern. At 44,100 Hz, 735 frames last
        /// 1/60 second.
        /// </summary>
        private bool fed;

        // A frame's worth, then nothing until asked again: the mixer renders while the device wants more.
        public int FramesWanted => (fed = !fed) ? 735 : 0;

        public void Submit(ReadOnlySpan<short> stereo)
        {
        }

        public void Dispose()
        {
        }
    }
}
