using Raylib_cs;

namespace Corsa.Desktop;

/// <summary>
/// Sound through Raylib's device. Each clip is turned into one sound once; one-shots and unlooped voices play
/// through aliases of it, so many sources can play the same clip at once. A looped voice (music) streams the
/// clip and wraps around without a gap. With no device every call is accepted and nothing plays.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    sealed class Voice
    {
        public AudioSource source = null!;
        public AudioClip clip = null!;
        public Sound sound;
        public Music music;
        public bool streamed;
        public bool loop, paused;
    }

    /// <summary>A clip as an in-memory WAV file, for streaming; the stream reads it in place, so it lives as long as a stream of the clip does.</summary>
    sealed class WavData
    {
        public byte* data;
        public int size;
    }

    sealed class Shot
    {
        public AudioSource? owner;
        public AudioClip clip = null!;
        public float gain = 1f;
        public Sound sound;
    }

    readonly bool opened;
    readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> voices = new();
    readonly List<Shot> shots = new();
    readonly Dictionary<AudioClip, WavData> wavs = new(ReferenceEqualityComparer.Instance);
    // Louder copies of clips for one-shots above full volume, by clip and rounded gain.
    readonly Dictionary<(AudioClip, float), Sound> boosted = new();

    public RaylibAudio(bool wanted)
    {
        if (!wanted) return;
        // Probing for a device makes the sound libraries complain at length on machines without one;
        // the host says it once in its own words instead. Both the log level and standard error are the whole
        // process's: whatever another thread says in the meantime (the window opening) goes unsaid too.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (NativeEnvironment.QuietStandardError())
        {
            Raylib.InitAudioDevice();
            opened = Raylib.IsAudioDeviceReady();
        }
        // Music is fed once a frame. By default a stream holds only a device period (some 10 ms), so one slow
        // frame on a busy machine leaves a gap in the music; two buffers of this many frames (0.37 s each)
        // ride out any frame short of a long stall.
        if (opened) Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    public bool Available => opened;

    /// <summary>Sample frames in each of a music stream's two buffers.</summary>
    public const int StreamBufferFrames = 16384;

    /// <summary>Once a frame: streams are fed; a sound voice that was told to loop after it started starts over.</summary>
    public void Update()
    {
        if (!opened) return;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.paused) continue;
            if (v.streamed) Raylib.UpdateMusicStream(v.music);
            else if (v.loop && !Raylib.IsSoundPlaying(v.sound)) Raylib.PlaySound(v.sound);
        }
    }

    WavData WavOf(AudioClip clip)
    {
        if (wavs.TryGetValue(clip, out var w)) return w;
        int frames = clip.sampleCount, ch = clip.channels;
        int dataBytes = frames * ch * 2;
        int size = 44 + dataBytes;
        var p = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(p, size);
        "RIFF"u8.CopyTo(span);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[4..], size - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)ch);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.frequency);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.frequency * ch * 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(ch * 2));
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        // The clip is 16-bit already (and this machine little-endian, as the format is).
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.pcm.AsSpan(0, frames * ch)).CopyTo(span[44..]);
        w = new WavData { data = p, size = size };
        wavs[clip] = w;
        return w;
    }

    static readonly byte[] WavType = ".wav\0"u8.ToArray();

    Music StreamOf(AudioClip clip)
    {
        var w = WavOf(clip);
        fixed (byte* type = WavType)
            return Raylib.LoadMusicStreamFromMemory((sbyte*)type, w.data, w.size);
    }

    void Unload(Voice v)
    {
        if (v.streamed)
        {
            Raylib.StopMusicStream(v.music);
            Raylib.UnloadMusicStream(v.music);
            // A tune is megabytes: its copy goes with the last stream that reads it (the game lets go of tunes
            // a scene no longer plays, and a tune played again is simply copied again).
            bool shared = false;
            foreach (var o in voices) shared |= o != v && o.streamed && ReferenceEquals(o.clip, v.clip);
            if (!shared && wavs.Remove(v.clip, out var w)) System.Runtime.InteropServices.NativeMemory.Free(w.data);
        }
        else
        {
            Raylib.StopSound(v.sound);
            Raylib.UnloadSoundAlias(v.sound);
        }
    }

    Sound BaseOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var s)) return s;
        fixed (short* data = clip.pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.sampleCount, // frames, despite the name
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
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
        if (!opened || clip.sampleCount == 0) return;
        var v = Find(source);
        if (v != null && (v.clip != clip || v.streamed != loop))
        {
            Unload(v);
            voices.Remove(v);
            v = null;
        }
        if (v == null)
        {
            v = new Voice { source = source, clip = clip, streamed = loop };
            if (loop) v.music = StreamOf(clip);
            else v.sound = Raylib.LoadSoundAlias(BaseOf(clip));
            voices.Add(v);
        }
        v.loop = loop;
        v.paused = false;
        float vol = Math.Clamp(volume, 0f, 1f);
        if (v.streamed)
        {
            v.music.Looping = true;
            Raylib.SetMusicVolume(v.music, vol);
            Raylib.StopMusicStream(v.music);
            Raylib.PlayMusicStream(v.music);
        }
        else
        {
            Raylib.SetSoundVolume(v.sound, vol);
            Raylib.StopSound(v.sound);
            Raylib.PlaySound(v.sound);
        }
    }

    public void StopVoice(AudioSource source)
    {
        var v = opened ? Find(source) : null;
        if (v == null) return;
        v.loop = false;
        v.paused = false;
        if (v.streamed) Raylib.StopMusicStream(v.music);
        else Raylib.StopSound(v.sound);
    }

    public void PauseVoice(AudioSource source)
    {
        var v = opened ? Find(source) : null;
        if (v == null) return;
        v.paused = true;
        if (v.streamed) Raylib.PauseMusicStream(v.music);
        else Raylib.PauseSound(v.sound);
    }

    public void ResumeVoice(AudioSource source)
    {
        var v = opened ? Find(source) : null;
        if (v == null || !v.paused) return;
        v.paused = false;
        if (v.streamed) Raylib.ResumeMusicStream(v.music);
        else Raylib.ResumeSound(v.sound);
    }

    public void SetVoiceVolume(AudioSource source, float volume)
    {
        var v = opened ? Find(source) : null;
        if (v == null) return;
        if (v.streamed) Raylib.SetMusicVolume(v.music, Math.Clamp(volume, 0f, 1f));
        else Raylib.SetSoundVolume(v.sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetVoiceLoop(AudioSource source, bool loop)
    {
        var v = opened ? Find(source) : null;
        if (v == null) return;
        v.loop = loop;
        // A stream stops at its end once unlooped; a sound told to loop starts over when it runs out.
        if (v.streamed) v.music.Looping = loop;
    }

    /// <summary>The clip at a gain above 1, made once: louder, and bent below full scale rather than clipped.</summary>
    Sound BoostedOf(AudioClip clip, float gain)
    {
        if (boosted.TryGetValue((clip, gain), out var s)) return s;
        var samples = Loudness.Boosted(clip.samples, gain);
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.sampleCount,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            s = Raylib.LoadSoundFromWave(wave);
        }
        boosted[(clip, gain)] = s;
        return s;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!opened || clip.sampleCount == 0) return;
        float volume = source.volume * volumeScale;
        float extra = Loudness.ExtraGain(volume);
        Shot? shot = null;
        for (int i = 0; i < shots.Count; i++)
        {
            var s = shots[i];
            if (s.clip == clip && s.gain == extra && !Raylib.IsSoundPlaying(s.sound)) { shot = s; break; }
        }
        if (shot == null)
        {
            var source0 = extra > 1f ? BoostedOf(clip, extra) : BaseOf(clip);
            shot = new Shot { clip = clip, gain = extra, sound = Raylib.LoadSoundAlias(source0) };
            shots.Add(shot);
        }
        shot.owner = source;
        Raylib.SetSoundVolume(shot.sound, extra > 1f ? 1f : Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(shot.sound);
    }

    public void ReleaseSource(AudioSource source)
    {
        if (!opened) return;
        var v = Find(source);
        if (v != null)
        {
            Unload(v);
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
        foreach (var v in voices) Unload(v);
        foreach (var s in shots) Raylib.UnloadSoundAlias(s.sound);
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        foreach (var s in boosted.Values) Raylib.UnloadSound(s);
        boosted.Clear();
        voices.Clear(); shots.Clear(); clips.Clear();
        Raylib.CloseAudioDevice();
        foreach (var w in wavs.Values) System.Runtime.InteropServices.NativeMemory.Free(w.data);
        wavs.Clear();
    }
}
