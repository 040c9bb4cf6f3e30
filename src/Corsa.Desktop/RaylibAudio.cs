using Corsa.Engine;
using Raylib_cs;

namespace Corsa.Desktop;

/// <summary>
/// Sound through Raylib's device. Each clip is turned into one sound once; every voice and one-shot plays
/// through an alias of it, so many sources can play the same clip at once. A looped voice starts again when
/// it runs out. With no device every call is accepted and nothing plays.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    sealed class Voice
    {
        public AudioSource source = null!;
        public AudioClip clip = null!;
        public Sound sound;
        public bool loop, paused;
    }

    sealed class Shot
    {
        public AudioSource? owner;
        public AudioClip clip = null!;
        public Sound sound;
    }

    readonly bool opened;
    readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> voices = new();
    readonly List<Shot> shots = new();

    public RaylibAudio(bool wanted)
    {
        if (!wanted) return;
        // Probing for a device makes the sound libraries complain at length on machines without one;
        // the host says it once in its own words instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (NativeEnvironment.QuietStandardError())
        {
            Raylib.InitAudioDevice();
            opened = Raylib.IsAudioDeviceReady();
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    public bool Available => opened;

    /// <summary>Once a frame: looped voices that ran out start over.</summary>
    public void Update()
    {
        if (!opened) return;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.loop && !v.paused && !Raylib.IsSoundPlaying(v.sound)) Raylib.PlaySound(v.sound);
        }
    }

    Sound BaseOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var s)) return s;
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.sampleCount, // frames, despite the name
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            // The sound takes its own converted copy of the samples.
            s = Raylib.LoadSoundFromWave(wave);
        }
        clips[clip] = s;
        return s;
    }

    Voice? Find(AudioSource source)
    {
        for (int i = 0; i < voices.Count; i++) if (voices[i].source == source) return voices[i];
        return null;
    }

    public void StartVoice(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        if (!opened || clip.samples.Length == 0) return;
        var v = Find(source);
        if (v != null && v.clip != clip)
        {
            Raylib.StopSound(v.sound);
            Raylib.UnloadSoundAlias(v.sound);
            voices.Remove(v);
            v = null;
        }
        if (v == null)
        {
            v = new Voice { source = source, clip = clip, sound = Raylib.LoadSoundAlias(BaseOf(clip)) };
            voices.Add(v);
        }
        v.loop = loop;
        v.paused = false;
        Raylib.SetSoundVolume(v.sound, Math.Clamp(volume, 0f, 1f));
        Raylib.StopSound(v.sound);
        Raylib.PlaySound(v.sound);
    }

    public void StopVoice(AudioSource source)
    {
        var v = opened ? Find(source) : null;
        if (v == null) return;
        v.loop = false;
        v.paused = false;
        Raylib.StopSound(v.sound);
    }

    public void PauseVoice(AudioSource source)
    {
        var v = opened ? Find(source) : null;
        if (v == null) return;
        v.paused = true;
        Raylib.PauseSound(v.sound);
    }

    public void ResumeVoice(AudioSource source)
    {
        var v = opened ? Find(source) : null;
        if (v == null || !v.paused) return;
        v.paused = false;
        Raylib.ResumeSound(v.sound);
    }

    public void SetVoiceVolume(AudioSource source, float volume)
    {
        var v = opened ? Find(source) : null;
        if (v != null) Raylib.SetSoundVolume(v.sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetVoiceLoop(AudioSource source, bool loop)
    {
        var v = opened ? Find(source) : null;
        if (v != null) v.loop = loop;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!opened || clip.samples.Length == 0) return;
        Shot? shot = null;
        for (int i = 0; i < shots.Count; i++)
        {
            var s = shots[i];
            if (s.clip == clip && !Raylib.IsSoundPlaying(s.sound)) { shot = s; break; }
        }
        if (shot == null)
        {
            shot = new Shot { clip = clip, sound = Raylib.LoadSoundAlias(BaseOf(clip)) };
            shots.Add(shot);
        }
        shot.owner = source;
        Raylib.SetSoundVolume(shot.sound, Math.Clamp(source.volume * volumeScale, 0f, 1f));
        Raylib.PlaySound(shot.sound);
    }

    public void ReleaseSource(AudioSource source)
    {
        if (!opened) return;
        var v = Find(source);
        if (v != null)
        {
            Raylib.StopSound(v.sound);
            Raylib.UnloadSoundAlias(v.sound);
            voices.Remove(v);
        }
        for (int i = 0; i < shots.Count; i++)
        {
            if (shots[i].owner != source) continue;
            Raylib.StopSound(shots[i].sound);
            shots[i].owner = null;
        }
    }

    public void Dispose()
    {
        if (!opened) return;
        foreach (var v in voices) Raylib.UnloadSoundAlias(v.sound);
        foreach (var s in shots) Raylib.UnloadSoundAlias(s.sound);
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        voices.Clear(); shots.Clear(); clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
