namespace Corsa.Engine;

/// <summary>Sound samples made in code.</summary>
public sealed class AudioClip
{
    public string name;
    public float[] samples;
    public int channels;
    public int frequency;
    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
    { this.name = name; this.samples = samples; this.channels = channels; this.frequency = frequency; }
    public float length => samples.Length / (float)(channels * frequency);
}

/// <summary>What a backend plays sounds through. Silent when there is no device.</summary>
public interface IAudioOutput
{
    bool Available { get; }
}

public sealed class AudioSource : Component
{
    public bool enabled = true;
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public bool playOnAwake;
    public bool isPlaying { get; private set; }
    // TODO(audio): route to the platform's output.
    public void Play() => isPlaying = true;
    public void Pause() => isPlaying = false;
    public void UnPause() => isPlaying = true;
    public void Stop() => isPlaying = false;
    public void PlayOneShot(AudioClip? c, float volumeScale = 1f) { }
}
