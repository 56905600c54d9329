/*
 * Checks how the arcade's sounds and vibration follow the player's stored settings. Each test
 * starts an ArcadeHost, changes preferences through it, and then acts on AudioManager, the hub's
 * clip manager or VibrateManager. Results are mostly read from the state of the audio sources, but
 * one test records a WAV file and measures what was actually written. The vibration tests depend
 * on static state, so the device bridge has to be in place before the first vibration connects to
 * it.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Hub;

public sealed class AudioAndVibrationTests
{
    private static readonly AudioClip Beep = Synth.Click();
    private static readonly AudioClip Other = Synth.Pop();

    /// <summary>
    /// The setting works as a factor of 0 or 1 on the requested volume: 1 * 0.4 gives 0.4, and 0 *
    /// 1 gives 0. A muted effect is still started, at scale 0, which is why two entries are
    /// expected in every case.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f)]
    [InlineData(1, 1f, 1f)]
    [InlineData(1, 0.4f, 0.4f)]
    public void EffectsPlayAtTheSettingTimesTheVolume(int setting, float volume, float expected)
    {
        using var app = new ArcadeHost(TestGame.Eight);
        app.Prefs.SetInt("effectVolume", setting);
        var audio = AudioManager.Instance;
        audio.PlayEffect(Beep, volume);
        audio.PlayEffect(Other, volume);
        Assert.Equal(new[] { expected, expected }, audio.effectsSource!.OneShots.Select(v => v.VolumeScale));
    }

    [Fact]
    public void AudioOutFileHoldsTheTapsSoundAndTheSwitchesSilenceEffectsAndMusic()
    {
        var path = Path.Combine(Path.GetTempPath(), $"korel-audio-{Guid.NewGuid():N}.wav");
        try
        {
            var spans = new List<(string what, long from, long to)>();
            using (var app = new ArcadeHost(TestGame.Eight))
            {
                var wav = new WavFileAudioOutput(path);
                app.Engine.Audio = wav;
                // Runs an action and notes which frames of the output were written during it and
                // the 0.4 seconds after. The labels must differ, because Peak looks a span up by
                // its label with Single.
                void Listen(string what, Action act)
                {
                    long from = wav.FramesWritten;
                    act();
                    app.StepSeconds(0.4f);
                    spans.Add((what, from, wav.FramesWritten));
                }

                Listen("tab tap", () => app.Tap(app.HubWidget("FilterRow/Filter_SinglePlayer")));
                var settings = app.HubWidget(HubScene.SettingsPanelName);
                app.Tap(app.HubWidget("SettingsButton"));
                // Frames written during these settings steps fall between two spans, so the sounds
                // of opening and closing the panel count towards neither peak.
                app.StepSeconds(0.5f);
                app.Tap(settings.FindDeep("Switch_effectVolume")!);
                app.Tap(settings.FindDeep("CloseButton")!);
                // The next span must be exactly 0, so a click still sounding from the settings
                // taps would fail it. This half second gives such a sound time to end.
                app.StepSeconds(0.5f);
                Listen("tab tap, effects off", () => app.Tap(app.HubWidget("FilterRow/Filter_MultiPlayer")));

                var tune = Synth.Tune();
                Listen("music", () => AudioManager.Instance.PlayMusic(tune, 1f));
                app.Prefs.SetInt("musicVolume", 0);
                // The tune from the step before has not been stopped, so this also shows that a
                // new PlayMusic call with the setting at 0 silences music already running.
                Listen("music, music off", () => AudioManager.Instance.PlayMusic(tune, 1f));
            }

            // The file is read only after the host's block has ended, when nothing more is being
            // recorded.
            var samples = WavFileAudioOutput.ReadSamples(path, out int rate);
            Assert.Equal(AudioClip.DefaultSampleRate, rate);
            // Finds the largest absolute sample in a span. Frame counts serve directly as sample
            // indexes, which relies on one sample per frame.
            float Peak(string what)
            {
                var (_, from, to) = spans.Single(s => s.what == what);
                return samples.AsSpan((int)from, (int)(to - from)).ToArray().Max(MathF.Abs);
            }
            Assert.True(Peak("tab tap") > 0.05f, $"the tap is silent: peak {Peak("tab tap")}");
            Assert.Equal(0f, Peak("tab tap, effects off"));
            Assert.True(Peak("music") > 0.05f, $"the music is silent: peak {Peak("music")}");
            Assert.Equal(0f, Peak("music, music off"));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void HubInstanceHasBothChannelsAndMusicReadsItsSettingAtPlayTime()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var audio = AudioManager.Instance;
        Assert.Same(app.Hub.Scene, audio.Scene);
        app.Prefs.SetInt("musicVolume", 0);
        audio.PlayMusic(Beep, 0.8f);
        Assert.Equal(0f, audio.musicSource!.Volume);
        Assert.True(audio.musicSource.Loop);
        app.Prefs.SetInt("musicVolume", 1);
        // Changing the preference does not touch music that is already playing. The volume stays 0
        // until the next PlayMusic call reads the setting.
        Assert.Equal(0f, audio.musicSource.Volume);
        audio.PlayMusic(Other, 0.8f);
        Assert.Equal(0.8f, audio.musicSource.Volume, 4);
        Assert.Same(Other, audio.musicSource.Main!.Clip);

        audio.PauseMusic();
        Assert.True(audio.musicSource.IsPaused);
        audio.ResumeMusic();
        Assert.False(audio.musicSource.IsPaused);
        audio.StopMusic();
        Assert.Null(audio.musicSource.Main);
    }

    [Fact]
    public void StopEffectSilencesEveryEffectAndSpeedIgnoresTheSetting()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var audio = AudioManager.Instance;
        audio.PlayEffect(Beep, 1);
        audio.PlayEffect(Other, 1);
        // Only Beep is named, yet Other stops too, because both effects play on the one shared
        // source.
        audio.StopEffect(Beep);
        Assert.Empty(audio.effectsSource!.OneShots);

        app.Prefs.SetInt("effectVolume", 0);
        // With the setting at 0, PlayEffect would give scale 0, but this call still plays at full
        // scale. The speed becomes the pitch of the source itself, not of the single effect.
        audio.PlayEffectSpeed(Beep, 1.5f);
        Assert.Equal(1f, Assert.Single(audio.effectsSource.OneShots).VolumeScale);
        Assert.Equal(1.5f, audio.effectsSource.Pitch);
    }

    [Fact]
    public void HubButtonsClickThroughTheEffectsChannel()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var clips = app.Hub.audioClipManager!;
        Assert.NotNull(clips.clip01);
        app.Tap(app.HubWidget("FilterRow/Filter_MultiPlayer"));
        Assert.Contains(AudioManager.Instance.effectsSource!.OneShots, v => v.Clip == clips.clip01);
    }

    [Fact]
    public void RandomPickOfOneIsThatOneAndOfNothingIsAnErrorLine()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var clips = app.Hub.audioClipManager!;
        for (int i = 0; i < 20; i++) Assert.Same(Beep, clips.getRandomOne(new[] { Beep }));
        var two = new[] { Beep, Other };
        // With an even choice, the chance that 200 picks miss one of two clips is 2 / 2^200, so
        // this does not fail by bad luck.
        var picks = Enumerable.Range(0, 200).Select(_ => clips.getRandomOne(two)).ToList();
        Assert.Contains(Beep, picks);
        Assert.Contains(Other, picks);
        // An empty error log here means the two errors counted below come from the empty and the
        // null array, one each.
        Assert.Empty(app.Log.Errors);

        Assert.Null(clips.getRandomOne(Array.Empty<AudioClip>()));
        Assert.Null(clips.getRandomOne(null));
        Assert.Equal(2, app.Log.Errors.Count(e => e.Message == "AudioClip数组为空或未初始化！"));
    }

    /// <summary>
    /// Counts how often the presence of a vibrator is asked for and keeps the requested lengths in
    /// order, so a test can tell connecting from vibrating.
    /// </summary>
    private sealed class RecordingVibrator : IVibratorBridge
    {
        public int Checks;
        public readonly List<long> Calls = new();
        public bool HasVibrator { get { Checks++; return true; } }
        public void Vibrate(long milliseconds) => Calls.Add(milliseconds);
    }

    [Fact]
    public void VibrationOffReturnsBeforeConnectingAndOnDesktopNudgesTheScreen()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var nudge = Engine.Current.GetSystem<ScreenNudgeSystem>();
        app.Prefs.SetInt("VibrateStatus", 0);
        VibrateManager.LongVibrate();
        // The setting is checked before connecting, so a switched-off vibration leaves the manager
        // uninitialised.
        Assert.False(VibrateManager.initialized);
        Assert.False(nudge.IsNudging);

        app.Prefs.SetInt("VibrateStatus", 1);
        VibrateManager.ShortVibrate();
        Assert.True(VibrateManager.initialized);
        // On desktop, connecting finishes without a device, and the screen nudge takes the place
        // of the vibration.
        Assert.Null(VibrateManager.vibrator);
        Assert.True(nudge.IsNudging);
    }

    [Fact]
    public void ADeviceVibratorIsConnectedOnceAndGetsTheLength()
    {
        // The bridge is static and outlives this test, so the earlier one is put back in the
        // finally block even when an assertion fails.
        var saved = VibratorBridge.Current;
        var device = new RecordingVibrator();
        VibratorBridge.Current = device;
        try
        {
            using var app = new ArcadeHost(TestGame.Eight);
            VibrateManager.ShortVibrate();
            app.Hub.LongVibrate();
            VibrateManager.Vibrate(30);
            Assert.Equal(new long[] { 15, 400, 30 }, device.Calls);
            // Three vibrations lead to one presence check, so the connection made by the first
            // call is reused.
            Assert.Equal(1, device.Checks);
            Assert.False(Engine.Current.GetSystem<ScreenNudgeSystem>().IsNudging);
        }
        finally { VibratorBridge.Current = saved; }
    }
}
