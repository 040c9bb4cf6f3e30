
namespace Corsa.Game.Powerups;

/// <summary>On the bubble around the avatar: destroys every obstacle the bubble touches. The bubble's collider
/// is enabled only while a shield protects, so obstacles go only then.</summary>
public sealed class ProtectionScript : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == "Bloc") Destroy(other.gameObject);
    }
}
