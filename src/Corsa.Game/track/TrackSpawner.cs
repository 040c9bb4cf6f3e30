using System.Numerics;
using Corsa.Game.Shell;

namespace Corsa.Game.Track;

/// <summary>
/// What the five spawners share. Each one's Update asks <see cref="Due"/> whether the player is far enough from
/// (or near enough to) its last placement, and if so places one copy of a random template one step further
/// along the track with <see cref="Place"/>. The state, the last position and whether it placed yet, is the
/// spawner's own fields, handed in by reference.
/// </summary>
public abstract class TrackSpawner : Behaviour
{
    readonly SpawnRule rule;

    protected TrackSpawner(SpawnRule rule) => this.rule = rule;

    /// <summary>The check every spawner makes on start: a player to follow and at least one template.</summary>
    protected void RequireFields(string playerField, GameObject? player, string templatesField, List<GameObject>? templates)
    {
        SceneChecks.Require(this, playerField, player);
        SceneChecks.RequireItems(this, templatesField, templates);
        if (templates is null) return;
        // As many copies of each template as can be on the track at once (each placement may pick the same
        // one), made before the run so that placing a copy in a frame reuses one and allocates nothing.
        int alive = (rule.PlaceWhenFarther ? 2 : (int)MathF.Ceiling((rule.Threshold + DestroyScript.BehindLimit) / rule.LaterStep) + 1) + KeptInUse;
        foreach (var t in templates) if (t is not null) Scene.Prewarm(t, alive);
    }

    /// <summary>Copies that may stay on past their removal point while in use (a pickup whose power runs).</summary>
    protected virtual int KeptInUse => 0;

    /// <summary>The ball's speed, in units a second, that stocks made before a run are sized for: a long run gets
    /// this fast (a level's speed rises at every tenth gate), and nothing placed at a fixed distance comes faster.</summary>
    public const float StockedSpeed = 100f;

    /// <summary>How many pickups placed <paramref name="step"/> apart a ball at <see cref="StockedSpeed"/> takes within
    /// <paramref name="seconds"/>, and one more: the most whose powers of that length run at once.</summary>
    public static int TakenWithin(float seconds, float step) => (int)MathF.Ceiling(seconds * StockedSpeed / step) + 1;

    /// <summary>True when this frame places a copy: the player's distance to <paramref name="last"/> against the rule.</summary>
    protected bool Due(GameObject? player, List<GameObject>? templates, Vector3 last)
    {
        if (!player.IsAlive() || templates is null || templates.Count == 0) return false;
        var at = player.transform.position;
        float distance = Vector3.Distance(at, last);
        // A spawner that places when the player is far only counts the distance the player has run past its
        // last placement: a player far behind it (a scene that starts it there, a turn that puts it back at
        // the start) would otherwise get a new copy every frame, each one further away, for ever.
        return rule.PlaceWhenFarther
            ? distance > rule.Threshold && at.Z > last.Z
            : distance < rule.Threshold;
    }

    /// <summary>Advances <paramref name="position"/> by the rule's first or later step, then copies a random template there.</summary>
    protected void Place(List<GameObject>? templates, ref Vector3 position, ref bool started)
    {
        if (templates is null || templates.Count == 0) return;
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
