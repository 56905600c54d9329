namespace Korel.Platform;

/// <summary>
/// A sound source: one main clip (music, a note, optionally looping) plus any number of overlapping one-shots.
/// Volume, pitch and mute apply to everything on the channel at mix time.
/// </summary>
public sealed class AudioChannel : Component
{
    /// <summary>Oldest one-shots are dropped beyond this many, so a burst of effects never piles up.</summary>
    public const int MaxOneShots = 32;

    private readonly List<AudioVoice> _oneShots = new();
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed; 1 is normal, 2 an octave up. Kept within [0.05, 4].</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f;
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (Main != null) Main.Loop = value;
        }
    }

    public bool Mute { get; set; }

    /// <summary>The main clip's voice while it plays or is paused.</summary>
    public AudioVoice? Main { get; private set; }

    public IReadOnlyList<AudioVoice> OneShots => _oneShots;

    /// <summary>True while the main clip or any one-shot sounds (paused voices do not count).</summary>
    public bool IsPlaying
    {
        get
        {
            if (Main is { Paused: false, Finished: false }) return true;
            foreach (var v in _oneShots) if (!v.Paused && !v.Finished) return true;
            return false;
        }
    }

    public bool IsPaused => Main is { Paused: true } || _oneShots.Exists(static v => v.Paused);

    /// <summary>Position of the main clip in seconds; 0 when stopped.</summary>
    public float Time => Main?.Time ?? 0f;

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main voice; one-shots go on.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            Main = null;
            return;
        }
        Main = new AudioVoice(Clip, 1f, _loop);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever already sounds.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        if (!float.IsFinite(volumeScale) || volumeScale < 0) volumeScale = 0;
        if (_oneShots.Count >= MaxOneShots) _oneShots.RemoveAt(0);
        _oneShots.Add(new AudioVoice(clip, volumeScale, loop: false));
    }

    /// <summary>Silences the main clip and every one-shot.</summary>
    public void Stop()
    {
        Main = null;
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (Main != null) Main.Paused = true;
        foreach (var v in _oneShots) v.Paused = true;
    }

    public void Resume()
    {
        if (Main != null) Main.Paused = false;
        foreach (var v in _oneShots) v.Paused = false;
    }

    public void UnPause() => Resume();

    /// <summary>Advances every voice by <paramref name="seconds"/> of output time, without sound.</summary>
    internal void Advance(double seconds)
    {
        if (Main != null)
        {
            Main.Skip(seconds * Main.Clip.SampleRate * _pitch);
            if (Main.Finished) Main = null;
        }
        for (int i = 0; i < _oneShots.Count; i++) _oneShots[i].Skip(seconds * _oneShots[i].Clip.SampleRate * _pitch);
        _oneShots.RemoveAll(static v => v.Finished);
    }

    /// <summary>Adds this channel's sound to <paramref name="output"/> and advances its voices.</summary>
    internal void MixInto(Span<float> output, int outputRate)
    {
        if (Main != null)
        {
            MixVoice(Main, output, outputRate, _volume);
            if (Main.Finished) Main = null;
        }
        for (int i = 0; i < _oneShots.Count; i++) MixVoice(_oneShots[i], output, outputRate, _volume * _oneShots[i].VolumeScale);
        _oneShots.RemoveAll(static v => v.Finished);
    }

    private void MixVoice(AudioVoice voice, Span<float> output, int outputRate, float gain)
    {
        if (voice.Paused || voice.Finished) return;
        var samples = voice.Clip.Samples;
        int length = samples.Length;
        if (Mute || gain <= 0 || length == 0)
        {
            voice.Skip(output.Length * (double)voice.Clip.SampleRate / outputRate * _pitch);
            return;
        }
        double step = voice.Clip.SampleRate * (double)_pitch / outputRate;
        double pos = voice.Position;
        for (int i = 0; i < output.Length; i++)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float a = samples[i0];
            float b = i0 + 1 < length ? samples[i0 + 1] : voice.Loop ? samples[0] : 0f;
            output[i] += (a + (b - a) * frac) * gain;
            pos += step;
            if (pos >= length)
            {
                if (!voice.Loop) { voice.Position = length; voice.Finished = true; return; }
                pos %= length;
            }
        }
        voice.Position = pos;
    }

    public override void Awake() => Engine.Current.GetSystem<AudioSystem>().Register(this);

    // A channel on a disabled or destroyed object falls silent, as a sound source does when switched off.
    public override void OnDisable() => Stop();

    public override void OnDestroy()
    {
        Stop();
        Engine.Current.FindSystem<AudioSystem>()?.Unregister(this);
    }
}
