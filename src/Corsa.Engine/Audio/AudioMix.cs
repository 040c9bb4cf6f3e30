using Corsa.Engine.Hosting;

namespace Corsa.Engine.Audio;

/// <summary>
/// The two volumes every sound obeys: music (clips marked <see cref="AudioClip.isMusic"/>) and effects (every
/// other clip and every one-shot). A source's own volume is multiplied by its kind's; a change is heard at
/// once on what plays. The volumes are the player's preferences ("musicVolume" and "effectsVolume", whole
/// percent), read when the host starts, brought back into 0..100 when the file says otherwise, and written
/// when changed. While a rewarded video shows, the music that plays is paused and afterwards goes on.
/// </summary>
public sealed class AudioMix
{
    public const string MusicKey = "musicVolume";
    public const string EffectsKey = "effectsVolume";

    readonly GameHost host;
    // Sources whose clip plays or is paused: what a change of volume reaches.
    readonly List<AudioSource> voiced = new(16);
    readonly List<AudioSource> pausedForVideo = new(4);
    int musicPercent = 100, effectsPercent = 100;

    internal AudioMix(GameHost host)
    {
        this.host = host;
        musicPercent = Percent(host.Preferences.GetInt(MusicKey, 100));
        effectsPercent = Percent(host.Preferences.GetInt(EffectsKey, 100));
    }

    static int Percent(int v) => Math.Clamp(v, 0, 100);

    /// <summary>Music volume in whole percent, 0..100.</summary>
    public int musicVolume
    {
        get => musicPercent;
        set => Set(ref musicPercent, MusicKey, value);
    }

    /// <summary>Effects volume in whole percent, 0..100.</summary>
    public int effectsVolume
    {
        get => effectsPercent;
        set => Set(ref effectsPercent, EffectsKey, value);
    }

    /// <summary>A volume brought into 0..100 is written to the preferences and, when it changed, heard at once.</summary>
    void Set(ref int percent, string key, int value)
    {
        value = Percent(value);
        host.Preferences.SetInt(key, value);
        if (value == percent) return;
        percent = value;
        Reapply();
    }

    /// <summary>The factor a clip of this kind is heard at, 0..1.</summary>
    public float FactorOf(AudioClip? clip) => (clip is { isMusic: true } ? musicPercent : effectsPercent) / 100f;

    internal void Voiced(AudioSource s)
    {
        if (!voiced.Contains(s)) voiced.Add(s);
    }

    internal void Silenced(AudioSource s)
    {
        voiced.Remove(s);
        pausedForVideo.Remove(s);
    }

    void Reapply()
    {
        for (int i = voiced.Count - 1; i >= 0; i--) voiced[i].ApplyVolume();
    }

    /// <summary>A full-screen video starts: the music that plays pauses.</summary>
    public void VideoStarted()
    {
        foreach (var s in voiced.ToArray())
        {
            if (s.clip is not { isMusic: true } || !s.isPlaying) continue;
            s.Pause();
            pausedForVideo.Add(s);
        }
    }

    /// <summary>The video is over: the music it paused goes on where it was.</summary>
    public void VideoEnded()
    {
        foreach (var s in pausedForVideo.ToArray())
            if (s.IsAlive()) s.UnPause();
        pausedForVideo.Clear();
    }
}
