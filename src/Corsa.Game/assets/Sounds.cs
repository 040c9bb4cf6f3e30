
namespace Corsa.Game.Assets;

/// <summary>
/// Every sound of the game, synthesised on first use. The effects are kept for the life of the process; of the
/// tunes only the one of the scene on screen stays (a scene reload reuses the same clip; the fade to another scene
/// makes its tune while the screen darkens), and their samples are made only when something plays them (see
/// <see cref="Heard"/>). Effects are made at full scale, starting and ending at zero so none of them pops;
/// the game plays the gate and coin sounds at a fifth of the volume, and the music is made quiet enough that
/// they still cut through it.
/// </summary>
public static class Sounds
{
    /// <summary>Steps of the coin chime: each quick coin plays the next, higher one.</summary>
    public const int CoinSteps = 8;
    /// <summary>No sample of a tune goes above this (the effects go up to full scale).</summary>
    public const float MusicPeak = Music.MusicPeak;

    static readonly Lazy<AudioClip> score = Clip("score", MakeGateTick);
    static readonly Lazy<AudioClip>[] coins = MakeCoins();
    static readonly Lazy<AudioClip> error = Clip("error", MakeCrash);
    static readonly Lazy<AudioClip> applause = Clip("applause", MakeApplause);
    static readonly Lazy<AudioClip> click = Clip("click", MakeClick);
    static readonly Lazy<AudioClip> tick = Clip("tick", MakeTick);
    static readonly Lazy<AudioClip> pickup = Clip("pickup", MakePickup);
    static readonly Lazy<AudioClip> shieldUp = Clip("shieldUp", MakeShieldUp);
    static readonly Lazy<AudioClip> fire = Clip("fire", MakeFire);
    static readonly Lazy<AudioClip> shrink = Clip("shrink", () => MakeGlide(900f, 200f, 0.3f));
    static readonly Lazy<AudioClip> grow = Clip("grow", () => MakeGlide(260f, 900f, 0.8f));
    static readonly Lazy<AudioClip> powerDown = Clip("powerdown", MakePowerDown);
    static readonly Lazy<AudioClip> explosion = Clip("explosion", MakeExplosion);
    static readonly Lazy<AudioClip> shot = Clip("shot", MakeShot);
    static readonly Lazy<AudioClip> cannon = Clip("cannon", MakeCannon);
    static readonly Lazy<AudioClip> speedUp = Clip("speedup", MakeSpeedUp);
    static readonly Lazy<AudioClip> best = Clip("best", MakeBest);

    /// <summary>Passing a score gate: a short bright tick.</summary>
    public static AudioClip Score => score.Value;
    /// <summary>Picking up a coin: a two-note chime (the lowest of the <see cref="CoinChime"/> steps).</summary>
    public static AudioClip Coin => coins[0].Value;
    /// <summary>The coin chime <paramref name="step"/> notes up the pentatonic scale (0 .. <see cref="CoinSteps"/> - 1).</summary>
    public static AudioClip CoinChime(int step) => coins[Math.Clamp(step, 0, CoinSteps - 1)].Value;
    /// <summary>Hitting an obstacle: a thud, a crunch and a falling buzz.</summary>
    public static AudioClip Error => error.Value;
    /// <summary>Winning a level: a crowd clapping.</summary>
    public static AudioClip Applause => applause.Value;
    /// <summary>Pressing a button.</summary>
    public static AudioClip Click => click.Value;
    /// <summary>A number counting up: a tiny high tick.</summary>
    public static AudioClip Tick => tick.Value;
    /// <summary>Taking a pickup: a quick rising sparkle.</summary>
    public static AudioClip Pickup => pickup.Value;
    /// <summary>Taking a shield: a shimmering rising sweep. Made at half scale: the pickup plays it at volume 2.</summary>
    public static AudioClip ShieldUp => shieldUp.Value;
    /// <summary>The fire power starting: a rising roar.</summary>
    public static AudioClip Fire => fire.Value;
    /// <summary>Taking a size-down: a falling glide. Made at 0.3 of full scale: the pickup plays it at volume 2, and a
    /// glide that fills its whole length stood out above the coins and the gates by some 13 dB at half scale.</summary>
    public static AudioClip Shrink => shrink.Value;
    /// <summary>Growing back: a rising glide.</summary>
    public static AudioClip Grow => grow.Value;
    /// <summary>A power-up running out: three falling notes.</summary>
    public static AudioClip PowerDown => powerDown.Value;
    /// <summary>Something blowing up: a deep boom with debris.</summary>
    public static AudioClip Explosion => explosion.Value;
    /// <summary>A projectile leaving: a tiny zap (quiet, since it may play often).</summary>
    public static AudioClip Shot => shot.Value;
    /// <summary>A cannon firing: a low thump with a puff.</summary>
    public static AudioClip Cannon => cannon.Value;
    /// <summary>The run getting faster: a whoosh with two rising notes.</summary>
    public static AudioClip SpeedUp => speedUp.Value;
    /// <summary>A new best score: a short fanfare.</summary>
    public static AudioClip Best => best.Value;

    /// <summary>The run music of level 1..6, a seamless loop. Its samples are made when they are first read (or
    /// joined if they are being made in the background); asking for one level's tune lets go of every other tune
    /// (the menu's too), so one tune stays in memory.</summary>
    public static AudioClip MusicFor(int level)
    {
        int index = Math.Clamp(level, 1, 6) - 1;
        lock (tuneLock)
        {
            KeepOnly(index);
            return TuneOf(index);
        }
    }

    /// <summary>Starts making the menu's music in the background (for a fade to the menu), once sounds are known to be
    /// heard, and lets go of the levels' tunes.</summary>
    public static void PrepareMenu()
    {
        lock (tuneLock)
        {
            if (heard != true) return;
            KeepOnly(MenuIndex);
            StartTune(MenuIndex);
        }
    }

    // Lets go of every tune but one (under the lock): a scene plays one tune, and the one on its way is made again
    // while the screen darkens. A clip let go of plays on wherever it was playing.
    static void KeepOnly(int index)
    {
        for (int i = 0; i < tunes.Length; i++)
            if (i != index) tunes[i] = null;
    }

    /// <summary>The menu's music, a seamless loop.</summary>
    public static AudioClip MenuMusic
    {
        get { lock (tuneLock) return TuneOf(MenuIndex); }
    }

    /// <summary>The menu's music if it can be played at once: its samples are made, or nothing is heard. Otherwise
    /// false, and they are being made in the background.</summary>
    public static bool TryGetMenuMusic(out AudioClip? clip)
    {
        lock (tuneLock)
        {
            clip = TuneOf(MenuIndex);
            if (clip.isMade || heard == false) return true;
            StartTune(MenuIndex);
            clip = null;
            return false;
        }
    }

    /// <summary>
    /// Whether the game's sounds are heard: a game with no sound device plays nothing, so its tunes are not made
    /// ahead, and those made already let go of their samples. A tune is the same clip either way, of the same length,
    /// and is made when its samples are read. Until a host says, tunes asked for in the background (a launch asks for
    /// the first level's before its window opens) wait for the answer, and are made at once if it is yes.
    /// </summary>
    public static bool Heard
    {
        get => heard != false;
        set
        {
            lock (tuneLock)
            {
                heard = value;
                if (!value)
                    foreach (var t in tunes) t?.Unload();
                else
                    foreach (var index in undecided) Make(index);
                undecided.Clear();
            }
        }
    }

    const int MenuIndex = 6;
    static readonly object tuneLock = new();
    // Unknown until a host says (see Heard).
    static bool? heard;
    static readonly List<int> undecided = new();
    // Each tune is a few megabytes of samples and takes a while to make: made when it is first played (ahead, in the
    // background, when a scene that plays it is on its way), kept while it may be played again soon.
    static readonly AudioClip?[] tunes = new AudioClip?[7];
    static readonly Task?[] making = new Task?[7];

    // Under the lock.
    static AudioClip TuneOf(int index)
    {
        if (tunes[index] is { } clip) return clip;
        var song = Music.Songs[index];
        string name = index < 6 ? $"music{index + 1}" : "musicMenu";
        return tunes[index] = new AudioClip(name, Music.Samples(song), pcm => Music.Render(song, pcm)) { isMusic = true };
    }

    // While held, tunes asked for in the background wait to be started (see Hold).
    static bool held;
    static readonly List<int> waiting = new();

    /// <summary>Until <see cref="Resume"/>, tunes asked for in the background are not started: a window opening and
    /// drawing its first frame gets there later with more busy threads beside it. A tune played at once still has its
    /// samples made on the spot, so what plays is the same; only when background music joins moves.</summary>
    public static void Hold()
    {
        lock (tuneLock) held = true;
    }

    /// <summary>Starts the tunes asked for while held (see <see cref="Hold"/>).</summary>
    public static void Resume()
    {
        lock (tuneLock)
        {
            held = false;
            foreach (var index in waiting) StartTune(index);
            waiting.Clear();
        }
    }

    /// <summary>Starts making tune <paramref name="index"/>'s samples on a worker, when sounds are heard and they are
    /// neither made nor being made (call under the lock).</summary>
    static void StartTune(int index)
    {
        if (heard == false || making[index] is not null || TuneOf(index).isMade) return;
        var queue = heard == null ? undecided : held ? waiting : null;
        if (queue != null)
        {
            if (!queue.Contains(index)) queue.Add(index);
            return;
        }
        Make(index);
    }

    /// <summary>Makes tune <paramref name="index"/>'s samples on a worker unless they are made or being made (call under the lock).</summary>
    static void Make(int index)
    {
        var clip = TuneOf(index);
        if (making[index] is not null || clip.isMade) return;
        making[index] = Task.Run(() =>
        {
            _ = clip.pcm;
            lock (tuneLock)
            {
                making[index] = null;
                // Nothing is heard after all (told so while it was being made).
                if (heard == false) clip.Unload();
            }
        });
    }

    static int warming;
    static Task? warmingUp;

    /// <summary>Done once what <see cref="WarmUp"/> started is made (at once if it was never called). A clip asked
    /// for before is made by whoever asks first, on their own thread.</summary>
    public static Task WarmedUp => Volatile.Read(ref warmingUp) ?? Task.CompletedTask;

    /// <summary>Starts making the effects on a worker thread, so that a scene asking for them later finds them made
    /// (or waits only for what is left). Tunes are made for the scene that plays them: a level's when it asks for
    /// one (<see cref="Prepare"/>), the menu's when the menu asks or is faded to (<see cref="PrepareMenu"/>). Safe to
    /// call more than once; the sounds are the same either way.</summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref warming, 1) != 0) return;
        var effects = Task.Run(() =>
        {
            foreach (var c in new[] { score, error, click, tick, pickup, shieldUp, fire, shrink, grow, powerDown, explosion, shot, cannon, speedUp, best, applause })
                _ = c.Value;
            foreach (var c in coins) _ = c.Value;
        });
        Volatile.Write(ref warmingUp, effects);
    }

    static Lazy<AudioClip> Clip(string name, Func<Synth> make) => new(() => Made(name, make()));

    /// <summary>The clip of what <paramref name="synth"/> holds, which it then lets go of.</summary>
    static AudioClip Made(string name, Synth synth)
    {
        using (synth) return new AudioClip(name, synth.Buffer);
    }

    /// <summary>Makes every sound level <paramref name="level"/> plays now, its tune in the background when sounds are
    /// heard (any thread: each is made once).</summary>
    public static void Prepare(int level)
    {
        _ = MusicFor(level);
        lock (tuneLock) StartTune(Math.Clamp(level, 1, 6) - 1);
        _ = Score;
        _ = Coin;
        _ = Error;
        _ = Applause;
    }

    static Lazy<AudioClip>[] MakeCoins()
    {
        // Major pentatonic steps above the first chime's notes.
        int[] steps = { 0, 2, 4, 7, 9, 12, 14, 16 };
        var r = new Lazy<AudioClip>[CoinSteps];
        for (int i = 0; i < r.Length; i++)
        {
            int up = steps[i];
            // Every step is "coin" to whoever counts what played: it is the same sound, higher.
            r[i] = new Lazy<AudioClip>(() => Made("coin", MakeCoinChime(up)));
        }
        return r;
    }

    static Synth MakeGateTick()
    {
        var s = new Synth(0.12f);
        s.Tone(0f, 0.1f, 1318f, 0.55f, Synth.Wave.Triangle, decay: 0.03f, attack: 0.001f, glideTo: 1760f);
        s.Tone(0f, 0.08f, 2637f, 0.25f, Synth.Wave.Sine, decay: 0.02f, attack: 0.001f);
        s.NoiseBurst(0f, 0.02f, 0.2f, 0.004f, bright: 1f);
        return s.Normalized(0.95f);
    }

    static Synth MakeCoinChime(int up)
    {
        var s = new Synth(0.45f);
        float lo = Synth.MidiToHz(83 + up), hi = Synth.MidiToHz(88 + up); // B5 then E6, raised by the step
        s.Tone(0f, 0.08f, lo, 0.45f, Synth.Wave.Square, decay: 0.05f, attack: 0.001f);
        s.Tone(0.07f, 0.36f, hi, 0.5f, Synth.Wave.Square, decay: 0.11f, attack: 0.001f);
        s.Tone(0.07f, 0.36f, hi * 2f, 0.18f, Synth.Wave.Sine, decay: 0.08f, attack: 0.001f); // sparkle
        s.Tone(0.07f, 0.3f, hi * 3.01f, 0.06f, Synth.Wave.Sine, decay: 0.05f, attack: 0.001f);
        return s.Normalized(0.95f);
    }

    static Synth MakeCrash()
    {
        var s = new Synth(0.8f, 0xC0FFEEu);
        s.Kick(0f, 1f, fromHz: 120f, toHz: 36f, length: 0.45f);
        s.NoiseBurst(0f, 0.5f, 0.8f, 0.13f, bright: 0.15f);
        s.NoiseBurst(0f, 0.14f, 0.4f, 0.03f, bright: 0.9f);
        // A few bits of debris clattering after the hit.
        s.NoiseBurst(0.09f, 0.05f, 0.25f, 0.012f, bright: 0.8f);
        s.NoiseBurst(0.16f, 0.05f, 0.18f, 0.012f, bright: 0.8f);
        s.Tone(0.02f, 0.7f, 330f, 0.35f, Synth.Wave.Saw, decay: 0.3f, glideTo: 60f);
        return s.Normalized(0.8f);
    }

    static Synth MakeClick()
    {
        var s = new Synth(0.07f);
        s.Tone(0f, 0.06f, 1500f, 0.5f, Synth.Wave.Sine, decay: 0.012f, attack: 0.0008f, glideTo: 900f);
        s.NoiseBurst(0f, 0.012f, 0.25f, 0.003f, bright: 0.9f);
        return s.Normalized(0.6f);
    }

    static Synth MakeTick()
    {
        var s = new Synth(0.04f);
        s.Tone(0f, 0.035f, 2400f, 0.5f, Synth.Wave.Sine, decay: 0.008f, attack: 0.0005f);
        return s.Normalized(0.5f);
    }

    static Synth MakePickup()
    {
        var s = new Synth(0.5f);
        int[] notes = { 76, 79, 83, 88 };
        for (int i = 0; i < notes.Length; i++)
        {
            s.Tone(i * 0.055f, 0.22f, Synth.MidiToHz(notes[i]), 0.4f, Synth.Wave.Triangle, decay: 0.09f, attack: 0.002f);
            s.Tone(i * 0.055f, 0.18f, Synth.MidiToHz(notes[i] + 12), 0.12f, Synth.Wave.Sine, decay: 0.06f, attack: 0.002f);
        }
        return s.Normalized(0.9f);
    }

    static Synth MakeShieldUp()
    {
        var s = new Synth(0.8f);
        var warm = new Synth.Patch(Synth.Wave.Saw, Attack: 0.05f, Decay: 0.4f, Sustain: 0.3f, Release: 0.2f, Cutoff: 2500f, Detune: 14f);
        s.Note(0f, 0.45f, 330f, 0.5f, warm, glideTo: 660f);
        s.Note(0f, 0.45f, 495f, 0.3f, warm, glideTo: 990f);
        for (int i = 0; i < 6; i++) s.Tone(0.05f + i * 0.07f, 0.2f, Synth.MidiToHz(84 + 2 * i), 0.12f, Synth.Wave.Sine, decay: 0.08f);
        return s.Normalized(0.5f);
    }

    static Synth MakeFire()
    {
        var s = new Synth(0.7f, 0xF12Eu);
        s.NoiseBurst(0f, 0.6f, 0.6f, 0.25f, bright: 0.35f);
        s.Tone(0f, 0.5f, 110f, 0.5f, Synth.Wave.Saw, decay: 0.4f, attack: 0.03f, glideTo: 440f);
        s.Tone(0.1f, 0.4f, 220f, 0.3f, Synth.Wave.Square, decay: 0.3f, attack: 0.02f, glideTo: 880f);
        return s.Normalized(0.85f);
    }

    static Synth MakeGlide(float from, float to, float peak)
    {
        var s = new Synth(0.45f);
        s.Tone(0f, 0.4f, from, 0.5f, Synth.Wave.Square, decay: 0.5f, attack: 0.005f, glideTo: to);
        s.Tone(0f, 0.4f, from * 1.5f, 0.2f, Synth.Wave.Sine, decay: 0.4f, attack: 0.005f, glideTo: to * 1.5f);
        return s.Normalized(peak);
    }

    static Synth MakePowerDown()
    {
        var s = new Synth(0.6f);
        int[] notes = { 79, 74, 67 };
        for (int i = 0; i < notes.Length; i++)
            s.Tone(i * 0.13f, 0.16f, Synth.MidiToHz(notes[i]), 0.5f, Synth.Wave.Square, decay: 0.1f, attack: 0.003f);
        return s.Normalized(0.8f);
    }

    static Synth MakeExplosion()
    {
        var s = new Synth(1.2f, 0xB00Bu);
        s.Kick(0f, 1f, fromHz: 90f, toHz: 30f, length: 0.6f);
        s.NoiseBurst(0f, 1.1f, 0.9f, 0.3f, bright: 0.1f);
        s.NoiseBurst(0f, 0.25f, 0.4f, 0.05f, bright: 0.8f);
        return s.Normalized(0.85f);
    }

    static Synth MakeShot()
    {
        var s = new Synth(0.12f);
        s.Tone(0f, 0.1f, 1800f, 0.5f, Synth.Wave.Square, decay: 0.04f, attack: 0.001f, glideTo: 600f);
        return s.Normalized(0.5f);
    }

    static Synth MakeCannon()
    {
        var s = new Synth(0.6f, 0xCA77u);
        s.Kick(0f, 1f, fromHz: 100f, toHz: 40f, length: 0.4f);
        s.NoiseBurst(0f, 0.4f, 0.6f, 0.09f, bright: 0.3f);
        return s.Normalized(0.85f);
    }

    static Synth MakeSpeedUp()
    {
        var s = new Synth(0.6f, 0x5EEDu);
        s.NoiseBurst(0f, 0.45f, 0.3f, 0.2f, bright: 0.6f);
        s.Tone(0f, 0.4f, 300f, 0.25f, Synth.Wave.Saw, decay: 0.4f, attack: 0.08f, glideTo: 900f);
        s.Tone(0.1f, 0.14f, Synth.MidiToHz(79), 0.35f, Synth.Wave.Pulse, decay: 0.1f, attack: 0.002f);
        s.Tone(0.22f, 0.3f, Synth.MidiToHz(84), 0.35f, Synth.Wave.Pulse, decay: 0.15f, attack: 0.002f);
        return s.Normalized(0.8f);
    }

    static Synth MakeBest()
    {
        var s = new Synth(1.1f);
        int[] notes = { 72, 76, 79, 84 };
        float[] at = { 0f, 0.1f, 0.2f, 0.32f };
        for (int i = 0; i < notes.Length; i++)
        {
            float len = i == notes.Length - 1 ? 0.7f : 0.14f;
            s.Tone(at[i], len, Synth.MidiToHz(notes[i]), 0.4f, Synth.Wave.Pulse, decay: i == 3 ? 0.35f : 0.1f, attack: 0.003f);
            s.Tone(at[i], len, Synth.MidiToHz(notes[i] - 12), 0.2f, Synth.Wave.Triangle, decay: i == 3 ? 0.35f : 0.1f, attack: 0.003f);
        }
        return s.Normalized(0.85f);
    }

    static Synth MakeApplause()
    {
        const float seconds = 2.6f;
        var s = new Synth(seconds, 0xA11CEu);
        // Many hands: short bright noise claps whose density swells and fades.
        var rng = new Random(12345);
        for (float t = 0f; t < seconds - 0.05f;)
        {
            float swell = MathF.Sin(MathF.PI * t / seconds);
            s.NoiseBurst(t, 0.03f + (float)rng.NextDouble() * 0.02f, 0.25f + 0.35f * (float)rng.NextDouble() * swell,
                0.008f + (float)rng.NextDouble() * 0.006f, bright: 0.6f + 0.3f * (float)rng.NextDouble());
            t += 0.004f + (float)rng.NextDouble() * 0.02f / (0.3f + swell);
        }
        // A soft bed of noise under the claps.
        s.NoiseBurst(0f, seconds, 0.05f, 1.6f, bright: 0.3f);
        var b = s.Buffer;
        int fade = (int)(0.5f * Synth.Rate);
        for (int i = 0; i < fade; i++) b[b.Length - 1 - i] *= i / (float)fade;
        return s.Normalized(0.9f);
    }
}
