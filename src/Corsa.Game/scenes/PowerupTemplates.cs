using System.Numerics;
using Corsa.Game.Assets;
using Corsa.Game.Powerups;
using Corsa.Game.Track;

namespace Corsa.Game.Scenes;

/// <summary>
/// The pickups, hazards and effects of one level, made once with its kit. Pickups are one glowing shape each
/// (a blue bubble, a flame, a down arrow) with a box trigger and their despawner; pickups, projectiles and effects
/// are pooled templates, since they are made again and again.
/// </summary>
public sealed class PowerupTemplates
{
    public static readonly Color ShieldBlue = Color.Hex("#3FA9FF");
    public static readonly Color FireOrange = Color.Hex("#FF8A1F");
    public static readonly Color ShrinkViolet = Color.Hex("#C86BFF");
    /// <summary>Hot orange: bright, and never the coins' gold.</summary>
    public static readonly Color BoltOrange = Color.Hex("#FF7A1A");
    public static readonly Color CannonIron = Color.Hex("#3A3F4B");

    /// <summary>The cannon stands this far from the track's middle line.</summary>
    public const float CannonSide = 4.3f;
    public const float FireballHeight = 0.9f;
    /// <summary>The contact group of the fire power's bolts (<see cref="Rigidbody.ignoreGroup"/>).</summary>
    public const int BoltGroup = 1;
    /// <summary>Pickups are drawn a little larger than their meshes, to be told apart from afar.</summary>
    public const float PickupScale = 1.3f;
    /// <summary>
    /// How far behind its (free) row a fireball hovers. It starts homing with the avatar 35 behind it and meets it
    /// after 35 × 8 / (v + 8) of its own way, v the avatar's speed: 11.7 at the start (16 a second), 6.7 at 34. So they
    /// meet 0 to 5 into the piece: at least 11 past the last row before it (rows stand at most 9 into a piece, pieces
    /// 20 apart) and 15 before the next row. A ball that holds its lane is hit; one that swerves two cells in the last
    /// third of a second is missed, and once past, the ball outruns it.
    /// </summary>
    public const float FireballBehindRow = 12f;

    public readonly Material glass, bubble, shieldLook, fireLook, shrinkLook, bolt, iron, cannonBallLook, fireballLook, fireballFlare, fireballTongue, barrel;
    public readonly GameObject shield, fire, sizeDown, projectile;
    /// <summary>The ball a cannon leaves in its muzzle after a shot: the same as the ball in a cannon's piece before it
    /// flies, made from a pooled template instead of copied from the piece.</summary>
    public readonly GameObject loadedBall;
    public readonly GameObject fireSparks, shrinkSparks, muzzle, crash, explosion;

    public PowerupTemplates(Palette p)
    {
        glass = new Material("glass", new Color(0.75f, 0.92f, 1f, 0.42f)) { emission = new Color(0.12f, 0.2f, 0.3f, 1f) };
        bubble = new Material("bubble", new Color(ShieldBlue.r, ShieldBlue.g, ShieldBlue.b, 0.28f)) { emission = ShieldBlue * 0.45f };
        shieldLook = Glowing("shieldPickup", ShieldBlue, 0.6f);
        fireLook = Glowing("firePickup", FireOrange, 0.75f);
        shrinkLook = Glowing("sizeDownPickup", ShrinkViolet, 0.6f);
        bolt = new Material("bolt", BoltOrange, ShaderKind.Unlit) { emission = new Color(0.3f, 0.08f, 0f, 1f) };
        iron = new Material("cannon", CannonIron);
        cannonBallLook = Glowing("cannonBall", Color.Hex("#2A2A30"), 0f);
        cannonBallLook.emission = new Color(0.35f, 0.06f, 0.02f, 1f);
        fireballLook = new Material("fireball", Color.Hex("#FF4A00"), ShaderKind.Unlit) { emission = new Color(0.2f, 0.04f, 0f, 1f) };
        fireballFlare = new Material("fireballFlare", Color.Hex("#FFA51F"), ShaderKind.Unlit) { emission = new Color(0.15f, 0.08f, 0f, 1f) };
        fireballTongue = new Material("fireballTongue", Color.Hex("#E8200A"), ShaderKind.Unlit);
        barrel = Glowing("barrel", Color.Hex("#E8B21E"), 0.15f);

        fireSparks = Sparks("FireSparks", new Color(1f, 0.3f, 0.02f, 0.8f), new Color(1f, 0.62f, 0.12f, 0.85f));
        shrinkSparks = Sparks("SizeDownSparks", new Color(0.6f, 0.2f, 1f, 0.8f), new Color(0.85f, 0.55f, 1f, 0.85f));
        muzzle = Muzzle();
        crash = Crash(p.Avatar);
        explosion = Explosion();
        // The effects that have a sound of their own: the fire power starting, a cannon firing, a barrel blowing up.
        Sounded(fireSparks, Sounds.Fire, 0.35f);
        Sounded(muzzle, Sounds.Cannon, 0.5f);
        Sounded(explosion, Sounds.Explosion, 0.8f);

        shield = Shield();
        projectile = Projectile();
        loadedBall = new GameObject("CannonBall") { pooled = true };
        loadedBall.transform.localScale = new Vector3(0.55f);
        BallParts(loadedBall);
        fire = Fire();
        sizeDown = SizeDown();
    }

    static void Sounded(GameObject effect, AudioClip clip, float volume)
    {
        var sound = effect.AddComponent<Corsa.Game.Feel.EffectSound>();
        sound.clip = clip;
        sound.volume = volume;
    }

    static Material Glowing(string name, Color c, float glow)
    {
        var e = c * glow;
        return new Material(name, c) { emission = new Color(e.r, e.g, e.b, 1f) };
    }

    // ---- pickups ----

    /// <summary>A pickup as the spawners place it: one spinning shape, a box trigger, a sound source, and its despawner.</summary>
    static GameObject Pickup(string name, string tag, Mesh mesh, Material look)
    {
        // Pooled like the track pieces: a power finds its pickup by tag or as the fire power taken last, never by a
        // reference kept past the pickup's removal, and a pickup in use is not removed.
        var root = new GameObject(name) { tag = tag, pooled = true };
        root.transform.localScale = new Vector3(PickupScale);
        var r = root.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = look;
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, PowerupMeshes.PickupHeight, 0f);
        box.size = new Vector3(1.1f, 1.3f, 1.1f);
        root.AddComponent<AudioSource>();
        root.AddComponent<PickupSpin>();
        root.AddComponent<DestroyPowerUp>().target = root;
        return root;
    }

    GameObject Shield()
    {
        var root = Pickup("ShieldPickup", "Shield", PowerupMeshes.ShieldIcon, shieldLook);
        var s = root.AddComponent<ShieldScript>();
        s.effectAudio = Sounds.ShieldUp;
        s.glass = glass;
        return root;
    }

    GameObject Fire()
    {
        var root = Pickup("FirePickup", "Untagged", PowerupMeshes.Flame, fireLook);
        var f = root.AddComponent<FirePowerUp>();
        f.pickupEffect = fireSparks;
        f.projectile = projectile;
        return root;
    }

    GameObject SizeDown()
    {
        var root = Pickup("SizeDownPickup", "Untagged", PowerupMeshes.ShrinkArrow, shrinkLook);
        var s = root.AddComponent<SizeDown>();
        s.effectAudio = Sounds.Shrink;
        s.pickupEffect = shrinkSparks;
        return root;
    }

    /// <summary>A bright bolt on a kinematic body, removed by its despawner if it is left standing behind.</summary>
    GameObject Projectile()
    {
        var root = new GameObject("Projectile") { pooled = true };
        // A streak of light: a thin stretched block (few triangles, as many of them fly at once), turned on its edge.
        root.transform.localScale = new Vector3(0.16f, 0.16f, 0.75f);
        var r = root.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Cube;
        r.sharedMaterial = bolt;
        // A thin core: bolts leave one frame apart, a hair from each other, and must not touch one another.
        var core = root.AddComponent<SphereCollider>();
        core.isTrigger = true;
        core.radius = 0.1f;
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // Bolts never meet each other: near the ball's own speed hundreds fly a hair apart, and a bolt heeds only blocks.
        body.ignoreGroup = BoltGroup;
        root.AddComponent<moveForward>().projectile = root;
        root.AddComponent<DestroyScript>();
        return root;
    }

    /// <summary>The bubble around the avatar: a glassy sphere, hidden and untouchable until a shield protects.</summary>
    public GameObject Bubble(Scene scene, GameObject avatar)
    {
        var go = scene.Create("Difesa", avatar.transform);
        go.tag = "Difesa";
        go.transform.localScale = new Vector3(2.4f);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Sphere;
        r.sharedMaterial = bubble;
        r.enabled = false;
        var touch = go.AddComponent<SphereCollider>();
        touch.isTrigger = true;
        touch.enabled = false;
        go.AddComponent<ProtectionScript>();
        return go;
    }

    // ---- hazards ----

    /// <summary>An explosive barrel in a row cell: an obstacle that blows up when the avatar touches it.</summary>
    public void Explosive(Transform row, float x, float z)
    {
        var go = new GameObject("Explosive") { tag = "Bloc" };
        go.transform.SetParent(row, false);
        go.transform.localPosition = new Vector3(x, 0f, z);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = PowerupMeshes.Barrel;
        r.sharedMaterial = barrel;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.55f, 0f);
        box.size = new Vector3(0.85f, 1.1f, 0.85f);
        go.AddComponent<explotionScript>().explosionEffect = explosion;
    }

    /// <summary>A cannon beside the track at the piece's start, on the side <paramref name="side"/> (-1 left, 1 right).</summary>
    public void Cannon(Transform piece, int side)
    {
        var root = Shapes.Node(piece, "Cannon", new Vector3(side * CannonSide, 0f, 0f));
        Shapes.Solid(root.transform, "Base", Meshes.Cylinder, iron, new Vector3(0f, 0.25f, 0f), new Vector3(0.9f, 0.25f, 0.9f));
        // The barrel leans over the track and back towards the runner.
        var aim = Quaternion.CreateFromYawPitchRoll(side * -0.35f, 0f, side * 1.2f);
        var barrelObject = Shapes.Solid(root.transform, "Barrel", Meshes.Cylinder, iron, new Vector3(-side * 0.3f, 0.85f, -0.2f), new Vector3(0.45f, 0.5f, 0.45f), aim);
        _ = barrelObject;
        var muzzlePoint = Shapes.Node(root.transform, "Muzzle", new Vector3(-side * 0.75f, 1.05f, -0.35f));
        var ball = Shapes.Node(root.transform, "CannonBall", muzzlePoint.transform.localPosition);
        ball.transform.localScale = new Vector3(0.55f);
        var body = BallParts(ball);
        var cannon = root.AddComponent<FireCannon>();
        cannon.cannonBall = ball;
        cannon.loadedBall = loadedBall;
        cannon.cannon = muzzlePoint;
        cannon.newCannonBall = body;
        cannon.effectExplotion = muzzle;
    }

    /// <summary>What makes a cannon ball, in the piece and in <see cref="loadedBall"/> alike: the look, a trigger, a body
    /// without gravity, the despawner.</summary>
    Rigidbody BallParts(GameObject ball)
    {
        ball.tag = "Bloc";
        var mr = ball.AddComponent<MeshRenderer>();
        mr.mesh = Meshes.Sphere;
        mr.sharedMaterial = cannonBallLook;
        ball.AddComponent<SphereCollider>().isTrigger = true;
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        ball.AddComponent<DestroyScript>();
        return body;
    }

    /// <summary>How big a fireball is across.</summary>
    public const float FireballSize = 0.7f;

    /// <summary>A fireball hovering over cell <paramref name="cell"/>, a little behind the piece's rows, waiting to home in.
    /// Only its look (a child) spins and bobs: the homing moves the fireball along its own axes, which must stay the
    /// world's, and its height is the homing's to change.</summary>
    public void Fireball(Transform piece, int cell, float z)
    {
        var go = Shapes.Node(piece, "Fireball", new Vector3(Templates.CellX(cell), FireballHeight, z), tag: "Bloc");
        var touch = go.AddComponent<SphereCollider>();
        touch.isTrigger = true;
        touch.radius = FireballSize / 2f;
        go.AddComponent<FireShot>().fireBall = go;
        // A hot orange ball licked by flame tongues, red ones round its middle and yellow ones above: they show the
        // spin from afar, and nothing on the track is that colour but fire.
        var look = Shapes.Solid(go.transform, "Flame", Meshes.Sphere, fireballLook, Vector3.Zero, new Vector3(FireballSize));
        var spin = look.AddComponent<PickupSpin>();
        spin.degreesPerSecond = 300f;
        spin.bob = 0.08f;
        for (int k = 0; k < 8; k++)
        {
            bool upper = k % 2 == 1;
            float a = k * MathF.PI / 4f;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), upper ? 0.55f : 0f, MathF.Sin(a)));
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), upper ? 0.9f : 0.6f);
            Shapes.Solid(look.transform, "Tongue", Meshes.Sphere, upper ? fireballFlare : fireballTongue, dir * 0.5f,
                upper ? new Vector3(0.24f, 0.36f, 0.24f) : new Vector3(0.3f, 0.46f, 0.3f), tilt);
        }
    }

    /// <summary>
    /// An obstacle piece with hazards: "HAZARDS:ROWS", where ROWS is a piece as <see cref="Templates.Row"/> reads it
    /// and HAZARDS lists 'L' or 'R' (a cannon beside the track on that side, at the piece's start) and digits
    /// (a fireball over that cell, <see cref="FireballBehindRow"/> behind the last row). A fireball's piece has only
    /// free rows ("3:......"): it homes onto the ball wherever it goes, so the place they meet must be open track.
    /// </summary>
    public GameObject HazardPiece(string spec, Materials m)
    {
        int colon = spec.IndexOf(':');
        if (colon < 0) throw new ArgumentException($"hazard piece '{spec}' needs 'HAZARDS:ROWS'");
        string layout = spec[(colon + 1)..];
        var piece = Templates.Row(layout, m, this);
        float lastRow = (layout.Split('|').Length - 1) * Templates.RowSpacing;
        if (spec[..colon].Any(char.IsAsciiDigit) && layout.Replace("|", "").Any(c => c != '.'))
            throw new ArgumentException($"'{spec}': a fireball's piece has free rows only, so that it is met on open track");
        foreach (var c in spec[..colon])
        {
            if (c == 'L') Cannon(piece.transform, -1);
            else if (c == 'R') Cannon(piece.transform, 1);
            else if (c >= '0' && c < '0' + Templates.Cells) Fireball(piece.transform, c - '0', lastRow + FireballBehindRow);
            else throw new ArgumentException($"unknown hazard '{c}' in '{spec}'");
        }
        piece.name = "Hazard " + spec;
        return piece;
    }

    // ---- effects ----

    static ParticleSystem Burst(GameObject go, int count, float life, float speedMin, float speedMax, float size, float endSize, Color from, Color to)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.burst = count;
        ps.lifetime = life;
        ps.speedMin = speedMin;
        ps.speedMax = speedMax;
        ps.startSize = size;
        ps.endSize = endSize;
        ps.startColor = from;
        ps.endColor = to;
        return ps;
    }

    static Color Faded(Color c) => new(c.r, c.g, c.b, 0f);

    /// <summary>A burst of sparks where a pickup was taken.</summary>
    static GameObject Sparks(string name, Color main, Color hot)
    {
        var go = new GameObject(name) { pooled = true };
        go.transform.localPosition = Vector3.Zero;
        var ps = Burst(go, 36, 0.6f, 2.5f, 6f, 0.16f, 0.03f, hot, Faded(main));
        ps.direction = Vector3.UnitY;
        ps.spread = 80f;
        ps.gravity = 9f;
        ps.startRadius = 0.3f;
        ps.offset = new Vector3(0f, PowerupMeshes.PickupHeight * PickupScale, 0f);
        var ring = Burst(go, 18, 0.45f, 1.5f, 3f, 0.22f, 0.05f, main, Faded(main));
        ring.spread = 180f;
        ring.drag = 2f;
        ring.offset = ps.offset;
        return go;
    }

    /// <summary>The cannon's shot: a short yellow flash and a puff of grey smoke that rises and thins out.</summary>
    static GameObject Muzzle()
    {
        var go = new GameObject("MuzzleFlash") { pooled = true };
        var flash = Burst(go, 24, 0.25f, 3f, 7f, 0.3f, 0.08f, Color.Hex("#FFF4B0"), Faded(Color.Hex("#FF8A1F")));
        flash.spread = 60f;
        flash.direction = new Vector3(0f, 0.3f, -1f);
        var smoke = Burst(go, 16, 1.4f, 0.4f, 1.2f, 0.35f, 0.9f, new Color(0.55f, 0.55f, 0.58f, 0.75f), new Color(0.4f, 0.4f, 0.42f, 0f));
        smoke.additive = false;
        smoke.gravity = -0.8f;
        smoke.drag = 0.8f;
        smoke.startRadius = 0.25f;
        return go;
    }

    /// <summary>The ball bursting at a crash: shards of its own colour tumbling out and falling, and a white flash.</summary>
    static GameObject Crash(Color avatar)
    {
        var go = new GameObject("Crash") { pooled = true };
        var shards = Burst(go, 40, 1.1f, 2.5f, 7f, 0.26f, 0.12f, avatar, Faded(avatar));
        shards.additive = false;
        shards.gravity = 14f;
        shards.spin = 1.5f;
        shards.startRadius = 0.35f;
        shards.spread = 110f;
        var flash = Burst(go, 20, 0.35f, 4f, 9f, 0.2f, 0.04f, Color.white, Faded(avatar));
        flash.drag = 1.5f;
        return go;
    }

    /// <summary>A fireball explosion: hot orange fire, sparks and dark smoke.</summary>
    static GameObject Explosion()
    {
        var go = new GameObject("Explosion") { pooled = true };
        var centre = new Vector3(0f, 0.55f, 0f);
        var fireBurst = Burst(go, 48, 0.7f, 2f, 6.5f, 0.45f, 0.1f, Color.Hex("#FFD23F"), Faded(Color.Hex("#FF3D00")));
        fireBurst.startRadius = 0.3f;
        fireBurst.drag = 1.2f;
        var sparks = Burst(go, 30, 0.9f, 5f, 10f, 0.1f, 0.02f, Color.Hex("#FFF4B0"), Faded(Color.Hex("#FF8A1F")));
        sparks.gravity = 12f;
        var smoke = Burst(go, 18, 1.6f, 0.5f, 1.5f, 0.5f, 1.2f, new Color(0.2f, 0.18f, 0.18f, 0.8f), new Color(0.15f, 0.14f, 0.14f, 0f));
        smoke.additive = false;
        smoke.gravity = -1.2f;
        smoke.drag = 0.7f;
        smoke.startRadius = 0.4f;
        fireBurst.offset = sparks.offset = smoke.offset = centre;
        return go;
    }
}
