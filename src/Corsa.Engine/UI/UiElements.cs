using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Engine;

/// <summary>Root of a UI tree. Lays children out in a portrait reference resolution scaled to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1080, 1920);
    public int sortingOrder;
}

/// <summary>A picture that a UI image shows: a procedural shape with a tint.</summary>
public sealed class Sprite
{
    public string name;
    public SpriteShape shape;
    public Sprite(string name, SpriteShape shape = SpriteShape.Rectangle) { this.name = name; this.shape = shape; }
}

public enum SpriteShape { Rectangle, RoundedRectangle, Circle, Icon }

public abstract class Graphic : Component
{
    public bool enabled = true;
    public Color color = Color.white;
    public bool raycastTarget = true;
}

public sealed class Image : Graphic
{
    public Sprite? sprite;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 48;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Text() { raycastTarget = false; }
}

/// <summary>A click handler list; handlers run in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    internal readonly List<Action> handlers = new();
    public void AddListener(Action a) => handlers.Add(a);
    public void RemoveListener(Action a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public int Count => handlers.Count;
    public void Invoke() { foreach (var h in handlers.ToArray()) h(); }
}

public sealed class Button : Component
{
    public bool enabled = true;
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ButtonClickedEvent onClick = new();
    // TODO(ui): re-point handlers on clone, dimmed look
}

public sealed class InputField : Component
{
    public bool enabled = true;
    public bool interactable = true;
    public string text = "";
    public int characterLimit;
    public Text? textComponent;
    public Text? placeholder;
    public bool isFocused;
    // TODO(ui): focus, typing, backspace, limit
}

/// <summary>Routes pointer presses to the topmost interactable button.</summary>
public sealed class UiSystem
{
    readonly GameHost host;
    internal UiSystem(GameHost host) => this.host = host;
    internal void RoutePointer() { }
}
