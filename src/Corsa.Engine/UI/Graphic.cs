namespace Corsa.Engine.UI;

/// <summary>Something a canvas draws: an image or a text. A raycast target catches pointer presses.</summary>
public abstract class Graphic : Component
{
    public bool enabled = true;
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>The opacity of a label or icon on a button that cannot be pressed.</summary>
    public const float DisabledContentAlpha = 0.45f;

    /// <summary>The colour before the button tint and the group alpha.</summary>
    protected virtual Color BaseColor => color;

    /// <summary>
    /// The colour the painter uses: the graphic's colour, dimmed by the disabled tint of a button that
    /// shows it while that button is disabled or not interactable, times the alpha of every
    /// <see cref="CanvasGroup"/> on its object and its ancestors (what animators fade). What else such a button
    /// shows (its label, its icon) fades to <see cref="DisabledContentAlpha"/>, so a button that cannot be pressed
    /// does not read as one that can. The colour the game wrote stays untouched in <see cref="color"/>.
    /// </summary>
    public Color DrawColor
    {
        get
        {
            var c = BaseColor;
            float alpha = 1f;
            for (var t = transform; t != null; t = t.parent)
            {
                var comps = t.gameObject.components;
                for (int i = 0; i < comps.Count; i++)
                {
                    switch (comps[i])
                    {
                        case CanvasGroup g when !g.destroyed:
                            alpha *= g.alpha;
                            break;
                        case Button b when !b.destroyed && !b.IsInteractable():
                            if (ReferenceEquals(b.Graphic, this))
                            {
                                var tint = b.disabledTint;
                                c = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
                            }
                            else alpha *= DisabledContentAlpha;
                            break;
                    }
                }
            }
            c.a *= alpha;
            return c;
        }
    }
}
