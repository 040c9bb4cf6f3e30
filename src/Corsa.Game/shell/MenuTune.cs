using Corsa.Game.Assets;

namespace Corsa.Game.Shell;

/// <summary>
/// Plays the menu's music on its object's audio source, in a loop. The menu is the first scene, and its tune
/// takes a moment to make: in a window that is heard the menu shows at once and the music joins as soon as it is
/// made; without a window (scripts, tests, replays) it starts at once, so every run plays it on the same frame (the
/// samples are made when a sound device reads them, and never where nothing is heard).
/// </summary>
public sealed class MenuTune : Behaviour
{
    AudioSource? source;
    bool started;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        TryStart(wait: Host.Platform.IsHeadless);
    }

    protected override void Update()
    {
        if (!started) TryStart(wait: false);
    }

    void TryStart(bool wait)
    {
        AudioClip? clip = wait ? Sounds.MenuMusic : Sounds.TryGetMenuMusic(out var made) ? made : null;
        if (clip is null || !source.IsAlive()) return;
        source.clip = clip;
        source.loop = true;
        source.Play();
        started = true;
    }
}
