namespace Corsa.Engine.Audio;

public enum AudioEventKind { Start, Stop, Pause, Resume, Volume, Loop, OneShot, Release }

/// <summary>One call the engine made on the sound output: which object's source, which clip, how loud.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Source, string Clip, float Volume, bool Loop);

/// <summary>The headless sound output: plays nothing and writes down every call, so a test can say
/// "the coin sound was played once at volume 0.2".</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>Events kept at most; the older half is dropped beyond it so long runs stay bounded.</summary>
    public const int MaxKept = 2048;

    // Room for all it keeps from the start, so that recording a sound never grows the list in a frame; small enough
    // (64 KB) to stay off the large object heap, whose collections upset other threads' allocation figures.
    readonly List<AudioEvent> events = new(MaxKept);

    public RecordingAudioOutput(bool available = false) => Available = available;

    /// <summary>Whether this output claims a device (decides the host's "no sound device" line).</summary>
    public bool Available { get; set; }

    public IReadOnlyList<AudioEvent> Events => events;

    public void Clear() => events.Clear();

    /// <summary>Events of a kind for a clip name, optionally only those at a volume (to 1e-4).</summary>
    public int Count(AudioEventKind kind, string clip, float? volume = null)
    {
        int n = 0;
        foreach (var e in events)
            if (e.Kind == kind && e.Clip == clip && (volume == null || MathF.Abs(e.Volume - volume.Value) < 1e-4f)) n++;
        return n;
    }

    /// <summary>How often <paramref name="clip"/> was played once, optionally at exactly that volume factor.</summary>
    public int OneShots(string clip, float? volume = null) => Count(AudioEventKind.OneShot, clip, volume);

    /// <summary>The events of the sources on objects named <paramref name="source"/>.</summary>
    public List<AudioEvent> Of(string source) => events.FindAll(e => e.Source == source);

    void Add(AudioEventKind kind, AudioSource s, AudioClip? clip, float volume, bool loop)
    {
        if (events.Count >= MaxKept) events.RemoveRange(0, MaxKept / 2);
        events.Add(new AudioEvent(kind, s.gameObject.name, clip?.name ?? "", volume, loop));
    }

    public void StartVoice(AudioSource source, AudioClip clip, bool loop, float volume) => Add(AudioEventKind.Start, source, clip, volume, loop);
    public void StopVoice(AudioSource source) => Add(AudioEventKind.Stop, source, source.clip, source.volume, source.loop);
    public void PauseVoice(AudioSource source) => Add(AudioEventKind.Pause, source, source.clip, source.volume, source.loop);
    public void ResumeVoice(AudioSource source) => Add(AudioEventKind.Resume, source, source.clip, source.volume, source.loop);
    public void SetVoiceVolume(AudioSource source, float volume) => Add(AudioEventKind.Volume, source, source.clip, volume, source.loop);
    public void SetVoiceLoop(AudioSource source, bool loop) => Add(AudioEventKind.Loop, source, source.clip, source.volume, loop);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Add(AudioEventKind.OneShot, source, clip, volumeScale, false);
    public void ReleaseSource(AudioSource source) => Add(AudioEventKind.Release, source, source.clip, source.volume, source.loop);
}
