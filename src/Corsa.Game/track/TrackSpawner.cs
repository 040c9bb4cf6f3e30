using System.Numerics;
using Corsa.Engine;
using Corsa.Game.Shell;

namespace Corsa.Game.Track;

/// <summary>What the five spawners share: each frame, compare the player's distance to the last placement
/// with a threshold and place at most one copy of a random template one step further along the track.</summary>
public abstract class TrackSpawner : Behaviour
{
    readonly SpawnRule rule;

    protected TrackSpawner(SpawnRule rule) => this.rule = rule;

    // The member's own fields, under their own names.
    protected abstract GameObject? Player { get; }
    protected abstract List<GameObject>? Templates { get; }
    protected abstract ref Vector3 LastPosition { get; }
    protected abstract ref bool Started { get; }
    protected abstract string PlayerField { get; }
    protected abstract string TemplatesField { get; }

    /// <summary>The member's own placing operation.</summary>
    protected abstract void PlaceNext();

    protected override void Start()
    {
        SceneChecks.Require(this, PlayerField, Player);
        SceneChecks.RequireItems(this, TemplatesField, Templates);
    }

    protected override void Update()
    {
        var player = Player;
        var templates = Templates;
        if (!player.IsAlive() || templates is null || templates.Count == 0) return;
        var at = player.transform.position;
        var last = LastPosition;
        float distance = Vector3.Distance(at, last);
        // A spawner that places when the player is far only counts the distance the player has run past its
        // last placement: a player far behind it (a scene that starts it there, a turn that puts it back at
        // the start) would otherwise get a new copy every frame, each one further away, for ever.
        bool place = rule.PlaceWhenFarther
            ? distance > rule.Threshold && at.Z > last.Z
            : distance < rule.Threshold;
        if (place) PlaceNext();
    }

    /// <summary>Advances the stored position, then copies a random template there.</summary>
    protected void Place()
    {
        var templates = Templates;
        if (templates is null || templates.Count == 0) return;
        ref var position = ref LastPosition;
        ref var started = ref Started;
        if (started) position = new Vector3(0f, rule.LaterHeight, position.Z + rule.LaterStep);
        else
        {
            position = new Vector3(0f, rule.FirstHeight, position.Z + rule.FirstStep);
            started = true;
        }
        var template = templates[Random.Range(0, templates.Count)];
        if (template is not null) Instantiate(template, position, Quaternion.Identity);
    }
}
