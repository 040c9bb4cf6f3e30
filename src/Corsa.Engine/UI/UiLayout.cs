using System.Numerics;

namespace Corsa.Engine.UI;

/// <summary>Screen rectangles of UI elements, computed from the root canvas down. Nothing here allocates.</summary>
internal static class UiLayout
{
    /// <summary>The topmost canvas among <paramref name="t"/> and its ancestors, or null.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var k = t; k != null; k = k.parent)
        {
            var c = k.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>Screen rectangle and pixels per unit of any element. Outside a canvas the screen is the parent, at one pixel per unit.</summary>
    public static void Compute(Transform t, int screenW, int screenH, out Rect rect, out Vector2 ppu)
    {
        var root = RootCanvasOf(t);
        ComputeFrom(t, root, screenW, screenH, out rect, out ppu);
    }

    static void ComputeFrom(Transform t, Canvas? root, int screenW, int screenH, out Rect rect, out Vector2 ppu)
    {
        if (root != null && ReferenceEquals(t, root.transform))
        {
            RootOf(root, screenW, screenH, out rect, out ppu);
            return;
        }
        Rect parentRect;
        Vector2 parentPpu;
        if (t.parent == null)
        {
            parentRect = new Rect(0, 0, screenW, screenH);
            parentPpu = Vector2.One;
        }
        else ComputeFrom(t.parent, root, screenW, screenH, out parentRect, out parentPpu);
        Child(t, parentRect, parentPpu, -1, 0, out rect, out ppu);
    }

    public static void RootOf(Canvas canvas, int screenW, int screenH, out Rect rect, out Vector2 ppu)
    {
        float k = canvas.ScaleFactor(screenW, screenH);
        rect = new Rect(0, 0, screenW, screenH);
        ppu = new Vector2(k, k);
    }

    /// <summary>
    /// The child's rectangle inside its parent's. <paramref name="activeIndex"/> and <paramref name="activeCount"/>
    /// place it in the parent's grid, if the parent has one; -1 counts them here.
    /// </summary>
    public static void Child(Transform t, in Rect parent, Vector2 parentPpu, int activeIndex, int activeCount, out Rect rect, out Vector2 ppu)
    {
        if (t is not RectTransform rt)
        {
            // A plain object inside a canvas groups its children without a layout of its own.
            rect = parent;
            ppu = parentPpu;
            return;
        }
        var s = rt.localScale;
        ppu = new Vector2(parentPpu.X * s.X, parentPpu.Y * s.Y);

        Vector2 aMin, aMax, sizeDelta, offset;
        var grid = t.parent?.gameObject.GetComponent<GridLayoutGroup>();
        if (grid != null && grid.enabled && t.gameObject.activeSelf)
        {
            if (activeIndex < 0) CountActive(t, out activeIndex, out activeCount);
            var cell = grid.CellOf(activeIndex, activeCount, parent, parentPpu);
            aMin = cell.min; aMax = cell.max;
            sizeDelta = Vector2.Zero; offset = Vector2.Zero;
        }
        else
        {
            var psize = parent.size;
            aMin = parent.min + psize * rt.anchorMin;
            aMax = parent.min + psize * rt.anchorMax;
            sizeDelta = rt.sizeDelta; offset = rt.anchoredPosition;
        }
        var span = aMax - aMin;
        // Size in the parent's pixels, then scaled around the pivot by the element's own scale.
        var sizePx = (span + sizeDelta * parentPpu) * new Vector2(s.X, s.Y);
        var pivotPx = aMin + span * rt.pivot + offset * parentPpu;
        var min = pivotPx - sizePx * rt.pivot;
        rect = new Rect(min.X, min.Y, sizePx.X, sizePx.Y);
    }

    static void CountActive(Transform t, out int index, out int count)
    {
        index = 0; count = 0;
        var siblings = t.parent!.children;
        for (int i = 0; i < siblings.Count; i++)
        {
            var sib = siblings[i];
            if (sib.destroyed || !sib.gameObject.activeSelf) continue;
            if (ReferenceEquals(sib, t)) index = count;
            count++;
        }
    }

    /// <summary>Appends the shown graphics of <paramref name="canvas"/> in draw order: a parent before its children, children in order.</summary>
    public static void CollectCanvas(Canvas canvas, List<UiDrawItem> into, int screenW, int screenH, bool withColors)
    {
        if (!canvas.enabled || canvas.destroyed || !canvas.gameObject.activeInHierarchy) return;
        RootOf(canvas, screenW, screenH, out var rect, out var ppu);
        Walk(canvas.transform, rect, ppu, canvas, into, withColors);
    }

    /// <summary>Appends the graphics of <paramref name="t"/> and its shown children as they would be drawn if
    /// <paramref name="t"/> itself were shown (whether it is or not), under its root canvas.</summary>
    public static void CollectSubtree(Transform t, List<UiDrawItem> into, int screenW, int screenH)
    {
        var canvas = RootCanvasOf(t);
        if (canvas == null) return;
        Compute(t, screenW, screenH, out var rect, out var ppu);
        Walk(t, rect, ppu, canvas, into, withColors: true);
    }

    static void Walk(Transform t, Rect rect, Vector2 ppu, Canvas canvas, List<UiDrawItem> into, bool withColors)
    {
        var go = t.gameObject;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.enabled && !g.destroyed)
                into.Add(new UiDrawItem(g, rect, withColors ? g.DrawColor : g.color, ppu, canvas));
        }
        var kids = t.children;
        int active = 0;
        for (int i = 0; i < kids.Count; i++)
            if (!kids[i].destroyed && kids[i].gameObject.activeSelf) active++;
        int index = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (k.destroyed || !k.gameObject.activeSelf) continue;
            Child(k, rect, ppu, index++, active, out var r, out var p);
            Walk(k, r, p, canvas, into, withColors);
        }
    }
}
