using System.Collections;
using Corsa.Engine.Timing;
using Corsa.Game.Track;

namespace Corsa.Game.Powerups;

/// <summary>The fire pickup: once the avatar touches it, a projectile leaves the avatar every frame for
/// <see cref="duration"/> seconds of real time.</summary>
public sealed class FirePowerUp : Behaviour, IPowerUpInUse, IPrewarm
{
    /// <summary>The fire pickup whose power the projectiles follow: the first of the scene, and then the one taken
    /// last. A destroyed one stays readable until the next one is made or taken.</summary>
    public static FirePowerUp? current;

    GameObject? player;
    public GameObject? pickupEffect;
    public bool FirePower;
    public int isActive;
    public float duration = 10.0f;
    public GameObject? projectile;

    // The wait every shot routine ends with. It holds only its seconds, so the pickups of one duration share it, made
    // before the run: a pooled pickup comes back without its own fields, and taking it would otherwise make one.
    [ThreadStatic] static WaitForSecondsRealtime? wait;

    bool IPowerUpInUse.PowerInUse => isActive == 1;

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Player") return;
        if (pickupEffect is not null) Instantiate(pickupEffect, transform.position, transform.rotation);
        var look = GetComponent<MeshRenderer>();
        if (look is not null) look.enabled = false;
        var touch = GetComponent<Collider>();
        if (touch is not null) touch.enabled = false;
        isActive = 1;
        FirePower = true;
        // The bolts fly for the power taken last. Were they to follow the first pickup of the scene only, a second
        // fire pickup taken after the first (made while the first still lived) would leave its bolts standing
        // in a line behind the ball.
        current = this;
        // One shot routine a frame, each waiting out the power: room for all of them now, not frame by frame.
        int frames = (int)MathF.Ceiling(duration / MathF.Max(Time.unscaledDeltaTime, 1f / 240f)) + 8;
        frames = Math.Clamp(frames, 0, 20000);
        Scene.Routines.Reserve(frames);
        ShotRoutine.Reserve(frames);
    }

    /// <summary>Bolts stocked for a level, in powers' worth (one bolt a frame at 60 frames a second). A bolt lives until
    /// it is 15 ahead of the ball or its despawner's 20 behind, so while the ball runs near the bolts' own 25 a second
    /// they stay with it, and two powers can overlap: the most alive at once in 430 runs of the autopilot over every
    /// fire level was 2,272, about 3.7 powers' worth.</summary>
    public const int StockedBolts = 4;

    /// <summary>Before the run, for the spawner that places this pickup: the projectiles (see <see cref="StockedBolts"/>),
    /// the pickup's burst, and the shot routines with their room in the runner for every power that can run at once
    /// (a pickup every 160 units, taken at the fastest a run gets).</summary>
    void IPrewarm.Prewarm(Scene scene)
    {
        int shots = Math.Clamp((int)MathF.Ceiling(duration * 60f) + 8, 0, 20000);
        if (projectile is not null) scene.Prewarm(projectile, StockedBolts * shots);
        if (pickupEffect is not null) scene.Prewarm(pickupEffect, 2);
        int powers = TrackSpawner.TakenWithin(duration, PowerUpSpawner.Numbers.LaterStep);
        scene.Routines.Reserve(powers * shots);
        ShotRoutine.Reserve(powers * shots);
        Wait();
    }

    protected override void Update()
    {
        player = Scene.FindWithTag("Player");
        if (FirePower) RunCoroutine(FireShot());
    }

    /// <summary>One shot: the projectile goes after the current contacts; the power ends <see cref="duration"/>
    /// seconds of real time later.</summary>
    public IEnumerator FireShot() => ShotRoutine.Take(this);

    /// <summary>Creates one projectile where the avatar is.</summary>
    public void WaitShot()
    {
        if (projectile is null || !player.IsAlive()) return;
        Instantiate(projectile, player.transform.position, System.Numerics.Quaternion.Identity);
    }

    WaitForSecondsRealtime Wait()
    {
        if (wait is null || wait.seconds != duration) wait = new WaitForSecondsRealtime(duration);
        return wait;
    }

    /// <summary>
    /// The routine of <see cref="FireShot"/>, written out by hand so that its objects are reused: the power starts
    /// one every frame, and a frame with the power on must not leave garbage behind.
    /// </summary>
    sealed class ShotRoutine : IEnumerator, IReusableRoutine
    {
        FirePowerUp owner = null!;
        int step;
        object? waiting;
        ShotRoutine? nextFree;

        [ThreadStatic] static ShotRoutine? free;

        public static ShotRoutine Take(FirePowerUp owner)
        {
            var r = free ?? new ShotRoutine();
            free = r.nextFree;
            r.nextFree = null;
            r.owner = owner;
            r.step = 0;
            r.waiting = null;
            return r;
        }

        public static void Reserve(int count)
        {
            int have = 0;
            for (var r = free; r is not null && have < count; r = r.nextFree) have++;
            for (; have < count; have++) free = new ShotRoutine { nextFree = free };
        }

        public object? Current => waiting;

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    owner.Invoke(nameof(WaitShot), 0f);
                    waiting = owner.Wait();
                    return true;
                case 1:
                    step = 2;
                    owner.FirePower = false;
                    owner.isActive = 2;
                    return false;
                default:
                    return false;
            }
        }

        // Finished, or dropped with its pickup: nothing asks it for more, so it can serve the next shot.
        public void Ended()
        {
            waiting = null;
            owner = null!;
            nextFree = free;
            free = this;
        }

        public void Reset() => step = 0;
    }
}
