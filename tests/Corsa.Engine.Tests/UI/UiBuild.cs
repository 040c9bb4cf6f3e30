using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.UI;

/// <summary>Small scene-building helpers for the UI tests.</summary>
internal static class UiBuild
{
    public static HeadlessDriver Driver(int width = 540, int height = 960) =>
        new(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, width, height, frameTime: 0.02f);

    public static Canvas Canvas(Scene s, string name = "Canvas", int sortingOrder = 0)
    {
        var c = s.CreateUI(name).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element anchored at one point of its parent, size and offset in canvas units.</summary>
    public static GameObject Element(Scene s, Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var go = s.CreateUI(name, parent);
        go.rectTransform.Place(anchor, size, offset);
        return go;
    }

    /// <summary>A full-size panel with an image that catches presses.</summary>
    public static GameObject Panel(Scene s, Transform parent, string name)
    {
        var go = s.CreateUI(name, parent);
        go.rectTransform.Stretch();
        go.AddComponent<Image>().color = new Color(0, 0, 0, 0.8f);
        return go;
    }

    /// <summary>A button with an image and a child label.</summary>
    public static Button Button(Scene s, Transform parent, string name, Vector2 anchor, Vector2 size, string? label = null, Action? onClick = null)
    {
        var go = Element(s, parent, name, anchor, size);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        if (onClick != null) b.onClick.AddListener(onClick);
        if (label != null)
        {
            var text = s.CreateUI("Label", go.transform);
            text.rectTransform.Stretch();
            text.AddComponent<Text>().text = label;
        }
        return b;
    }

    public static readonly Vector2 Middle = new(0.5f, 0.5f);
}
