using System.Numerics;

namespace Corsa.Engine.UI;

/// <summary>
/// Root of a UI tree. Its children are laid out in canvas units of a portrait reference resolution,
/// scaled to the screen by <see cref="ScaleFactor"/>: the smaller of width and height ratios, so the
/// whole reference area always fits and the canvas grows along the longer side of the window instead
/// of cropping (a landscape window gets a wider canvas, a tall phone a taller one). The canvas itself
/// always covers the whole screen, so stretched panels and the fade overlay fill any window.
/// </summary>
public sealed class Canvas : Component
{
    public bool enabled = true;
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>Higher draws above lower within one scene; the persistent scene's canvases are above all.</summary>
    public int sortingOrder;

    /// <summary>Screen pixels per canvas unit on a screen of this size.</summary>
    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        return MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
    }

    /// <summary>True when no ancestor carries a canvas; nested canvases are laid out as plain elements of their root.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    internal override void OnEnterScene(Scene scene) => scene.Registry<Canvas>().Add(this);
    internal override void OnLeaveScene(Scene scene) => scene.Unregister(this);
}
