using System.Numerics;

namespace Corsa.Engine.Hosting;

/// <summary>
/// How anything that plays the game from outside (the tests' driver, scripts, the autopilot) finds a button and
/// tells whether a press reached it: one label rule, one screen rectangle, one hit test, one reach check.
/// </summary>
public static class UiReach
{
    /// <summary>True when a shown text on <paramref name="go"/> or below it reads <paramref name="label"/>,
    /// leading and trailing blanks aside.</summary>
    public static bool HasLabel(GameObject go, string label)
    {
        var wanted = label.AsSpan().Trim();
        foreach (var t in go.GetComponentsInChildren<Text>())
            if (t.enabled && t.text.AsSpan().Trim().SequenceEqual(wanted)) return true;
        return false;
    }

    /// <summary>An object's rectangle in screen pixels (origin bottom left) as the UI lays it out on the host's
    /// screen now: the size the next frame routes pointers with, also right after the screen was resized.</summary>
    public static Rect ScreenRectOf(GameHost host, GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        host.Screen.Refresh();
        return host.Ui.ScreenRectOf(obj.transform);
    }

    /// <summary>Where a finger would press the object: the centre of its screen rectangle; null when that centre
    /// is off the screen or the object has no size (a panel slid away), which no finger can reach.</summary>
    public static Vector2? PressPoint(GameHost host, GameObject obj)
    {
        var r = ScreenRectOf(host, obj);
        if (r.width <= 0 || r.height <= 0) return null;
        var c = r.center;
        return UiSystem.OnScreen(c, host.Screen.width, host.Screen.height) ? c : null;
    }

    /// <summary>True when a press at the button's press point would reach the button itself (nothing covers it).</summary>
    public static bool CanPress(GameHost host, Button b) =>
        b.IsInteractable() && b.gameObject.activeInHierarchy && PressPoint(host, b.gameObject) is { } at && ReferenceEquals(host.Ui.HandlerAt(at), b);

    /// <summary>True when the press made on this frame went to <paramref name="control"/> (a button, a text field).</summary>
    public static bool PressReached(GameHost host, Component control) =>
        ReferenceEquals(host.Ui.LastPressTarget, control) && host.Ui.LastPressFrame == host.Time.frameCount;

    /// <summary>What this frame's press at <paramref name="at"/> reached, as a path: its handler, else the graphic
    /// there, else "nothing".</summary>
    public static string PressedInstead(GameHost host, Vector2 at)
    {
        var ui = host.Ui;
        if (ui.LastPressFrame == host.Time.frameCount && ui.LastPressTarget is Component c) return c.gameObject.Path;
        return ui.RaycastAt(at)?.gameObject.Path ?? "nothing";
    }

    /// <summary>The scenes a driver looks in: the active one first, then the persistent one.</summary>
    public static IEnumerable<Scene> Scenes(GameHost host)
    {
        if (host.ActiveScene != null) yield return host.ActiveScene;
        yield return host.Persistent;
    }

    /// <summary>
    /// The button labelled <paramref name="label"/> (or, with <paramref name="orName"/>, whose object has that name).
    /// Among those that can be pressed now, the one a press at its centre would reach; else the first that can be
    /// pressed (covered); else the first shown one that cannot be pressed (disabled, not interactable), so that a
    /// failure can say why; null when no active button matches.
    /// </summary>
    public static Button? FindButton(GameHost host, string label, bool orName = false)
    {
        Button? pressable = null, shown = null;
        foreach (var s in Scenes(host))
        {
            var buttons = s.Index<Button>();
            for (int i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                if (b.IsDestroyed || !b.gameObject.activeInHierarchy) continue;
                if (!(orName && b.gameObject.name == label) && !HasLabel(b.gameObject, label)) continue;
                if (!b.IsInteractable()) { shown ??= b; continue; }
                if (CanPress(host, b)) return b;
                pressable ??= b;
            }
        }
        return pressable ?? shown;
    }

    /// <summary>Every button of the scenes, for a failure message: "'name' "label" state", or "none".</summary>
    public static string DescribeButtons(GameHost host)
    {
        var names = new List<string>();
        foreach (var scene in Scenes(host))
        {
            foreach (var b in scene.Index<Button>())
            {
                var label = b.gameObject.GetComponentInChildren<Text>()?.text;
                var state = !b.gameObject.activeInHierarchy ? " inactive" : !b.IsInteractable() ? " not interactable" : "";
                names.Add($"'{b.gameObject.name}'{(label != null ? $" \"{label}\"" : "")}{state}");
            }
        }
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }
}
