
namespace Corsa.Game.Powerups;

/// <summary>What the two destruction handlers share: the avatar they sit on bursts.</summary>
internal static class Vanishing
{
    public static void Burst(Behaviour avatar, GameObject? effect)
    {
        var t = avatar.transform;
        if (effect is not null) avatar.Instantiate(effect, t.position, t.rotation);
        var look = avatar.GetComponent<MeshRenderer>();
        if (look is not null) look.enabled = false;
        var touch = avatar.GetComponent<SphereCollider>();
        if (touch is not null) touch.enabled = false;
    }
}
