using System.Numerics;
using Corsa.Game.Powerups;

namespace Corsa.Game.Tests.Powerups;

/// <summary>The pieces the power-up tests put into a small level: a bubble around the avatar, pickups, effect
/// templates that can be found by name once created.</summary>
public static class PowerupKit
{
    public static readonly AudioClip Chime = new("chime", new float[441]);
    public static readonly Material Glass = new("glass", new Color(0.8f, 0.9f, 1f, 0.3f));

    /// <summary>A template whose copies are easy to find: an empty object with this name.</summary>
    public static GameObject Marker(string name) => new(name);

    /// <summary>The bubble: a child of the avatar tagged "Difesa", hidden and untouchable until a shield protects.</summary>
    public static GameObject Bubble(Scene s, GameObject avatar, float radius = 1.2f)
    {
        var bubble = s.Create("Bubble", avatar.transform);
        bubble.tag = "Difesa";
        var look = bubble.AddComponent<MeshRenderer>();
        look.mesh = Mesh.Sphere();
        look.sharedMaterial = Glass;
        look.enabled = false;
        var touch = bubble.AddComponent<SphereCollider>();
        touch.isTrigger = true;
        touch.radius = radius;
        touch.enabled = false;
        bubble.AddComponent<ProtectionScript>();
        return bubble;
    }

    static GameObject Pickup(Scene s, string name, string tag, Vector3 at)
    {
        var go = s.Create(name);
        go.tag = tag;
        go.transform.position = at;
        var look = go.AddComponent<MeshRenderer>();
        look.mesh = Mesh.Cube();
        look.sharedMaterial = new Material(name, Color.white);
        go.AddComponent<BoxCollider>().isTrigger = true;
        go.AddComponent<AudioSource>();
        return go;
    }

    public static ShieldScript Shield(Scene s, Vector3 at, string name = "ShieldPickup")
    {
        var shield = Pickup(s, name, "Shield", at).AddComponent<ShieldScript>();
        shield.effectAudio = Chime;
        shield.glass = Glass;
        return shield;
    }

    public static SizeDown SizeDown(Scene s, Vector3 at, string name = "SizeDownPickup")
    {
        var pickup = Pickup(s, name, "Untagged", at).AddComponent<SizeDown>();
        pickup.effectAudio = Chime;
        pickup.pickupEffect = Marker("SizeDownSparks");
        return pickup;
    }

    /// <summary>A projectile as the templates make it: a small trigger on a kinematic body.</summary>
    public static GameObject Projectile()
    {
        var bolt = new GameObject("Bolt");
        bolt.AddComponent<SphereCollider>().isTrigger = true;
        bolt.transform.localScale = new Vector3(0.3f);
        var body = bolt.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        bolt.AddComponent<moveForward>().projectile = bolt;
        return bolt;
    }

    public static FirePowerUp Fire(Scene s, Vector3 at, string name = "FirePickup")
    {
        var fire = Pickup(s, name, "Untagged", at).AddComponent<FirePowerUp>();
        fire.pickupEffect = Marker("FireSparks");
        fire.projectile = Projectile();
        return fire;
    }

    /// <summary>A "Bloc" trigger with no body, as the obstacle rows have them.</summary>
    public static GameObject Block(Scene s, string name, Vector3 at, float size = 1f)
    {
        var go = s.Create(name);
        go.tag = "Bloc";
        go.transform.position = at;
        go.transform.localScale = new Vector3(size);
        go.AddComponent<BoxCollider>().isTrigger = true;
        return go;
    }

    public static int Count(Scene s, string name)
    {
        int n = 0;
        foreach (var go in s.Objects) if (go.name == name && go.IsAlive()) n++;
        return n;
    }

    public static GameObject? Find(Scene s, string name)
    {
        foreach (var go in s.Objects) if (go.name == name && go.IsAlive()) return go;
        return null;
    }
}
