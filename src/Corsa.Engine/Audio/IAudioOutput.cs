namespace Corsa.Engine.Audio;

/// <summary>The sound device a backend gives the engine. Each audio source has at most one voice (its clip)
/// plus any number of one-shots. A silent output accepts every call and plays nothing.</summary>
public interface IAudioOutput
{
    /// <summary>Sounds reach a device. Settled when the platform is made; false means the game runs silent.</summary>
    bool Available { get; }

    /// <summary>Starts the source's voice from the beginning (replacing one that plays) at a volume of 0..1.</summary>
    void StartVoice(AudioSource source, AudioClip clip, bool loop, float volume);

    void StopVoice(AudioSource source);
    void PauseVoice(AudioSource source);
    void ResumeVoice(AudioSource source);
    void SetVoiceVolume(AudioSource source, float volume);
    void SetVoiceLoop(AudioSource source, bool loop);

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, heard at the source's volume
    /// times <paramref name="volumeScale"/> (which may exceed 1).</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>The source is gone (destroyed, or its scene left): its voice and its one-shots end now.</summary>
    void ReleaseSource(AudioSource source);
}
