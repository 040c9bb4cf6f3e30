namespace Corsa.Engine.Audio;

/// <summary>Plays a clip (looped or once) and one-shot clips on its object, through the platform's sound
/// output. Keeps its own account of what plays, so <see cref="isPlaying"/> is right on a silent output too.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    /// <summary>Start playing <see cref="clip"/> when the object wakes.</summary>
    public bool playOnAwake;

    bool loopField;
    float volumeField = 1f;

    internal enum State { Stopped, Playing, Paused }
    State state;
    AudioClip? playing;
    // Game time at which the playing clip was (or would have been) at its start; the position while paused.
    double startedAt;
    double pausedAt;

    public bool loop
    {
        get => loopField;
        set
        {
            if (loopField == value) return;
            Refresh();
            if (!value && state != State.Stopped && playing != null && playing.length > 0)
            {
                // The current pass is the last one: count from its beginning.
                var now = Now;
                var pos = state == State.Paused ? pausedAt : now - startedAt;
                pos %= playing.length;
                if (state == State.Paused) pausedAt = pos; else startedAt = now - pos;
            }
            loopField = value;
            if (state != State.Stopped) Output?.SetVoiceLoop(this, value);
        }
    }

    /// <summary>Volume of the clip and factor of the one-shots, 0..1.</summary>
    public float volume
    {
        get => volumeField;
        set
        {
            value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (volumeField == value) return;
            volumeField = value;
            if (state != State.Stopped) ApplyVolume();
        }
    }

    /// <summary>The clip plays (not paused, not stopped, not run to its end). One-shots do not count.</summary>
    public bool isPlaying
    {
        get
        {
            Refresh();
            return state == State.Playing;
        }
    }

    /// <summary>Seconds into the playing (or paused) clip.</summary>
    public float time
    {
        get
        {
            Refresh();
            if (state == State.Stopped || playing == null) return 0f;
            var pos = state == State.Paused ? pausedAt : Now - startedAt;
            return (float)(playing.length > 0 ? pos % playing.length : 0);
        }
    }

    IAudioOutput? Output => HasHost ? Host.Platform.Audio : null;
    AudioMix? Mix => HasHost ? Host.Mix : null;

    /// <summary>The clip's volume as heard: this source's, times the player's volume for its kind.</summary>
    float Heard(AudioClip? c) => volumeField * (Mix?.FactorOf(c) ?? 1f);

    internal void ApplyVolume()
    {
        if (state != State.Stopped) Output?.SetVoiceVolume(this, Heard(playing));
    }
    double Now => HasHost ? Host.Time.timeD : 0;

    // A clip that is not looped ends on its own after its length of game time.
    void Refresh()
    {
        if (state == State.Playing && !loopField && playing != null && Now - startedAt >= playing.length)
        {
            state = State.Stopped;
            playing = null;
        }
    }

    /// <summary>Plays <see cref="clip"/> from its beginning; a source without clip stays silent.</summary>
    public void Play()
    {
        var output = Output;
        if (clip == null || output == null) return;
        playing = clip;
        startedAt = Now;
        state = State.Playing;
        Mix?.Voiced(this);
        output.StartVoice(this, clip, loopField, Heard(clip));
    }

    public void Pause()
    {
        Refresh();
        if (state != State.Playing) return;
        pausedAt = Now - startedAt;
        state = State.Paused;
        Output?.PauseVoice(this);
    }

    public void UnPause()
    {
        if (state != State.Paused) return;
        startedAt = Now - pausedAt;
        state = State.Playing;
        Output?.ResumeVoice(this);
    }

    public void Stop()
    {
        Refresh();
        if (state == State.Stopped) return;
        state = State.Stopped;
        playing = null;
        Mix?.Silenced(this);
        Output?.StopVoice(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once, over the clip, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        Output?.PlayOneShot(this, oneShot, volumeScale * (Mix?.FactorOf(oneShot) ?? 1f));
    }

    protected internal override void Awake()
    {
        if (playOnAwake && enabled) Play();
    }

    internal override void OnLeaveScene(Scene scene)
    {
        state = State.Stopped;
        playing = null;
        scene.host.Mix.Silenced(this);
        scene.host.Platform.Audio.ReleaseSource(this);
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        state = State.Stopped;
        playing = null;
    }
}
