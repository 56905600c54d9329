/*
 * Exercises audio channels on a headless engine, where time moves only when the test steps the
 * host, and then the raylib output on whatever device the machine has. The channel tests drive
 * play state through steps, or call the engine's mixer directly on a small buffer to check sample
 * values. One test swaps in an output that throws, to see the engine replace it. xUnit builds a
 * new instance for each test, so each one gets its own host, which Dispose shuts down.
 */
using Korel.Platform;

namespace Korel.Platform.Tests.Audio;

public sealed class AudioChannelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Half a second of zero samples, which is enough for timing tests; the mixing test builds its
    /// own clip with a known level.
    /// </summary>
    private readonly AudioClip _clip = new("half second", new float[AudioClip.DefaultSampleRate / 2]);

    public void Dispose() => _host.Dispose();

    private AudioChannel NewChannel(bool loop = false) =>
        SceneObject.Create("source").AddComponent<AudioChannel>(c => { c.Clip = _clip; c.Loop = loop; });

    [Fact]
    public void PlayPauseResumeStopFollowRealTime()
    {
        var ch = NewChannel();
        Assert.False(ch.IsPlaying);
        ch.Play();
        Assert.True(ch.IsPlaying);
        _host.StepSeconds(0.2f);
        float played = ch.Time;
        Assert.InRange(played, 0.15f, 0.25f);

        ch.Pause();
        Assert.False(ch.IsPlaying);
        Assert.True(ch.IsPaused);
        _host.StepSeconds(1f);
        // Exact equality: a paused channel must not move at all, even over a full second of steps.
        Assert.Equal(played, ch.Time);

        ch.Resume();
        Assert.True(ch.IsPlaying);
        _host.StepSeconds(0.4f);
        Assert.False(ch.IsPlaying); // a non-looping clip ends by itself
        Assert.Equal(0f, ch.Time);

        ch.Play();
        ch.Stop();
        Assert.False(ch.IsPlaying);
        ch.Resume();
        Assert.False(ch.IsPlaying); // nothing to resume after a stop
    }

    [Fact]
    public void LoopKeepsPlayingAndWrapsAndIgnoresTimeScale()
    {
        var ch = NewChannel(loop: true);
        ch.Play();
        _host.Engine.Clock.TimeScale = 0;
        // 1.3 s through a 0.5 s clip is two whole passes plus 0.3 s, hence the expected range
        // around 0.3.
        _host.StepSeconds(1.3f);
        Assert.True(ch.IsPlaying);
        Assert.InRange(ch.Time, 0.25f, 0.35f);
        // Clearing Loop in mid-pass lets the current pass finish: 0.3 + 0.3 = 0.6 s runs past the
        // 0.5 s end, so playback stops.
        ch.Loop = false;
        _host.StepSeconds(0.3f);
        Assert.False(ch.IsPlaying);
    }

    [Fact]
    public void OneShotsOverlapCarryTheirScaleAndStopSilencesThemAll()
    {
        var ch = NewChannel();
        ch.Volume = 0.5f;
        ch.PlayOneShot(_clip, 0.4f);
        _host.StepSeconds(0.1f);
        ch.PlayOneShot(_clip);
        ch.PlayOneShot(_clip, 0f);
        Assert.Equal(new[] { 0.4f, 1f, 0f }, ch.OneShots.Select(v => v.VolumeScale));
        Assert.True(ch.IsPlaying);
        // One-shots are voices of their own, so the channel counts as playing while it has no main
        // voice.
        Assert.Null(ch.Main);

        ch.Pause();
        Assert.False(ch.IsPlaying);
        ch.Resume();
        // The first shot has now run 0.1 + 0.42 = 0.52 s, past its 0.5 s, while the later two
        // stand at 0.42 s. No step was made during the pause, so it adds nothing.
        _host.StepSeconds(0.42f);
        Assert.Equal(2, ch.OneShots.Count); // the first ended, the later two go on

        ch.Stop();
        Assert.Empty(ch.OneShots);
        Assert.False(ch.IsPlaying);
    }

    [Fact]
    public void MixHonoursVolumeScaleMutePitchAndStaysBounded()
    {
        var ones = new float[1000];
        Array.Fill(ones, 0.5f);
        var dc = new AudioClip("dc", ones);
        var ch = NewChannel();
        var mixer = _host.Engine.GetSystem<AudioSystem>().Mixer;
        var buf = new float[100];

        ch.Volume = 0.5f;
        ch.PlayOneShot(dc, 0.4f);
        mixer.Mix(buf);
        // Sample 0.5 × channel volume 0.5 × shot scale 0.4 = 0.1.
        Assert.All(buf, s => Assert.Equal(0.1f, s, 4));

        ch.Mute = true;
        mixer.Mix(buf);
        Assert.All(buf, s => Assert.Equal(0f, s));
        Assert.Equal(200, ch.OneShots[0].Position, 3); // muted voices still move on
        ch.Mute = false;

        ch.Pitch = 2f;
        ch.Volume = 1f;
        // With the volume back at 1, six shots give 6 × 0.5 and the first still gives 0.5 × 0.4,
        // which makes the 3.2 that has to be limited.
        for (int i = 0; i < 6; i++) ch.PlayOneShot(dc);
        mixer.Mix(buf);
        Assert.All(buf, s => Assert.InRange(s, 0.8f, 1f)); // 3.2 summed, limited below 1
        // 200 from the two earlier mixes, plus 100 output samples at pitch 2.
        Assert.Equal(400, ch.OneShots[0].Position, 3);
    }

    [Fact]
    public void DisablingOrDestroyingTheObjectSilencesItsChannel()
    {
        var ch = NewChannel(loop: true);
        ch.Play();
        ch.SceneObject.SetActive(false);
        Assert.False(ch.IsPlaying);

        ch.SceneObject.SetActive(true);
        ch.Play();
        SceneObject.Destroy(ch.SceneObject);
        // Destruction takes effect at the end of a frame, so the mixer can be checked only after a
        // step.
        _host.Step();
        Assert.False(ch.IsPlaying);
        Assert.DoesNotContain(ch, _host.Engine.GetSystem<AudioSystem>().Mixer.Channels);
    }

    private sealed class FailingOutput : IAudioOutput
    {
        public bool Disposed;
        public bool IsAvailable => true;
        public void Pump(AudioMixer mixer, float realDeltaSeconds) => throw new InvalidOperationException("device lost");
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void AFailingDeviceFallsBackToSilenceWithOneErrorLine()
    {
        using var log = Log.Capture();
        var failing = new FailingOutput();
        _host.Engine.Audio = failing;
        var ch = NewChannel();
        ch.Play();
        // Several frames, so that an output left in place would throw again and log more than the
        // single error expected below.
        _host.Step(3);
        Assert.IsType<SilentAudioOutput>(_host.Engine.Audio);
        Assert.True(failing.Disposed);
        Assert.Single(log.Errors);
        Assert.True(ch.IsPlaying);
    }
}

public sealed class RaylibAudioOutputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OpensTheDeviceOrFallsBackQuietlyAndKeepsChannelsRunning()
    {
        using var log = Log.Capture();
        var output = RaylibAudioOutput.Open();
        _host.Engine.Audio = output;
        var ch = SceneObject.Create("music").AddComponent<AudioChannel>(c => c.Clip = Synth.Click());
        ch.Play();
        ch.PlayOneShot(Synth.Pop(), 0.5f);
        // The sleep lets wall-clock time pass as well, since a real device plays at its own pace
        // and not at the host's.
        for (int i = 0; i < 30; i++) { _host.Step(); Thread.Sleep(5); }
        Assert.False(ch.IsPlaying); // both clips are far shorter than the time that passed
        Assert.Empty(log.Errors);
        if (!output.IsAvailable) Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        output.Dispose();
        // A second Dispose must do no harm.
        output.Dispose();
    }
}
