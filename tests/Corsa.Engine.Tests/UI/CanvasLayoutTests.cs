/*
 * Checks how rect transforms turn canvas units into screen pixels, and what the draw list makes of
 * them. The canvas scales a 1080x1920 reference to fit the screen, and anchors, pivots, offsets
 * and parent scales are worked out inside it, with y growing upwards from the bottom left corner.
 * The first four tests build loose object trees and ask for rectangles at a given screen size; the
 * last two run a scene in a driver, because they also need the draw list. AssertRect does most of
 * the comparing, with a small tolerance.
 */
using System.Numerics;

namespace Corsa.Engine.Tests.UI;

public class CanvasLayoutTests
{
    [Theory]
    // Portrait phone at half the reference, the reference itself, a landscape window (height decides).
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 0.5625f)]
    // A taller phone than the reference: width decides, the canvas grows taller.
    [InlineData(1080, 2340, 1f)]
    public void CanvasScalesTheReferenceToFitTheScreenAndCoversItAll(int w, int h, float scale)
    {
        var go = new GameObject("Canvas", ui: true);
        var canvas = go.AddComponent<Canvas>();
        // The smaller of w / 1080 and h / 1920 wins: 1920x1080 gives 1.78 and 0.5625, so 0.5625;
        // 1080x2340 gives 1 and 1.22, so 1.
        Assert.Equal(scale, canvas.ScaleFactor(w, h), 4);
        // The canvas covers the whole screen even where its shape differs from the reference; the
        // spare room becomes extra canvas units.
        Assert.Equal(new Rect(0, 0, w, h), go.rectTransform.GetScreenRect(w, h));

        var panel = new GameObject("Panel", ui: true);
        panel.transform.SetParent(go.transform, false);
        panel.rectTransform.Stretch();
        Assert.Equal(new Rect(0, 0, w, h), panel.rectTransform.GetScreenRect(w, h));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void AnchoredElementsKeepTheirCornerAndScaleWithTheCanvas(int w, int h)
    {
        var root = new GameObject("Canvas", ui: true);
        // k is pixels per canvas unit; the expected rectangles below are unit sizes multiplied by
        // it.
        var k = root.AddComponent<Canvas>().ScaleFactor(w, h);

        // 200x100 units hugging the top right corner with a 20-unit margin.
        var corner = Child(root, "Corner");
        // With the pivot in the same corner as the anchor, the offset is the margin itself. At
        // 540x960, k is 0.5 and the rectangle spans 430..530 by 900..950.
        corner.rectTransform.Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -20), pivotAt: new Vector2(1, 1));
        var r = corner.rectTransform.GetScreenRect(w, h);
        AssertRect(Rect.MinMax(w - 220 * k, h - 120 * k, w - 20 * k, h - 20 * k), r);

        // 400x200 units centred, 300 units above the middle.
        var mid = Child(root, "Mid");
        // The offset moves the centre, so the bottom edge lies 300 - 100 = 200 units above the
        // middle of the screen.
        mid.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200), new Vector2(0, 300));
        AssertRect(new Rect(w / 2f - 200 * k, h / 2f + 300 * k - 100 * k, 400 * k, 200 * k), mid.rectTransform.GetScreenRect(w, h));

        // A bottom bar stretched across with a 100-unit height and 10-unit side margins.
        var bar = Child(root, "Bar");
        var rt = bar.rectTransform;
        rt.anchorMin = new Vector2(0, 0); rt.anchorMax = new Vector2(1, 0); rt.pivot = new Vector2(0.5f, 0);
        // sizeDelta is added to the span between the anchors. Across, the anchors span the full
        // width, so -20 leaves 10 units free on each side; upwards they coincide, so 100 is the
        // height itself.
        rt.sizeDelta = new Vector2(-20, 100); rt.anchoredPosition = Vector2.Zero;
        AssertRect(new Rect(10 * k, 0, w - 20 * k, 100 * k), rt.GetScreenRect(w, h));
    }

    [Fact]
    public void ChildrenAreLaidOutInsideTheirScaledParent()
    {
        var root = new GameObject("Canvas", ui: true);
        root.AddComponent<Canvas>();
        var parent = Child(root, "Parent");
        parent.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        // The scale works around the parent's centre and also applies to everything placed inside
        // it.
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = Child(parent, "Child");
        child.rectTransform.Place(new Vector2(0, 0), new Vector2(50, 50), new Vector2(10, 10), pivotAt: Vector2.Zero);

        // 1080x1920 screen, scale 1: the parent spans 400 px around the centre (340..740, 760..1160).
        AssertRect(Rect.MinMax(340, 760, 740, 1160), parent.rectTransform.GetScreenRect(1080, 1920));
        // The child's offset of 10 and size of 50 are both doubled by the parent's scale, to 20
        // and 100 pixels.
        AssertRect(new Rect(340 + 20, 760 + 20, 100, 100), child.rectTransform.GetScreenRect(1080, 1920));
        // Canvas scale 1 times parent scale 2.
        Assert.Equal(new Vector2(2, 2), child.rectTransform.GetPixelsPerUnit(1080, 1920));
    }

    [Fact]
    public void GridPlacesActiveChildrenRowByRowAndSkipsInactiveOnes()
    {
        var root = new GameObject("Canvas", ui: true);
        root.AddComponent<Canvas>();
        var list = Child(root, "List");
        list.rectTransform.Stretch();
        var grid = list.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(300, 200);
        grid.spacing = new Vector2(20, 10);
        grid.paddingLeft = 40; grid.paddingTop = 50;
        // Two cells to a row, so the third active child opens the second row.
        grid.constraintCount = 2;
        var a = Child(list, "A");
        var hidden = Child(list, "Hidden");
        // Sits between A and B in the hierarchy; if it took a cell, B would be pushed to the
        // second row.
        hidden.SetActive(false);
        var b = Child(list, "B");
        var c = Child(list, "C");

        // Rows count down from the top edge: 50 of padding and a 200-unit cell put the bottom at
        // 1670.
        AssertRect(new Rect(40, 1920 - 50 - 200, 300, 200), a.rectTransform.GetScreenRect(1080, 1920));
        // One column further is a cell width plus the spacing, 300 + 20.
        AssertRect(new Rect(40 + 320, 1920 - 50 - 200, 300, 200), b.rectTransform.GetScreenRect(1080, 1920));
        // The second row lies 200 + 10 units lower, hence 410 in place of 200.
        AssertRect(new Rect(40, 1920 - 50 - 410, 300, 200), c.rectTransform.GetScreenRect(1080, 1920));
    }

    [Fact]
    public void DrawListFollowsTheHierarchyAndGivesPixelSizes()
    {
        using var d = UiBuild.Driver(540, 960);
        Text label = null!;
        d.Host.Scenes.Register("S", s =>
        {
            var canvas = UiBuild.Canvas(s);
            var back = UiBuild.Panel(s, canvas.transform, "Back");
            var hidden = UiBuild.Panel(s, canvas.transform, "Hidden");
            hidden.SetActive(false);
            var button = UiBuild.Button(s, back.transform, "Go", UiBuild.Middle, new Vector2(400, 200), "Go");
            label = button.GetComponentInChildren<Text>()!;
            label.fontSize = 60;
            var off = UiBuild.Element(s, back.transform, "Off", UiBuild.Middle, new Vector2(10, 10));
            // The object is active but its only graphic is disabled, which must also keep it out
            // of the list.
            off.AddComponent<Image>().enabled = false;
        });
        d.Host.Start("S");
        d.Step();

        var items = d.Host.Ui.BuildDrawList();
        // A parent comes before its children, so a label is drawn over its button. The inactive
        // panel and the disabled image are missing.
        Assert.Equal(new[] { "Back", "Go", "Label" }, items.ConvertAll(i => i.graphic.gameObject.name));
        var text = items[2];
        Assert.Same(label, text.text);
        // At 540x960 the scale is 0.5, so font size 60 becomes 30 pixels.
        Assert.Equal(30f, text.fontSizePixels);
        // The label fills the 400x200 button, which is 200x100 pixels around the screen centre
        // (270, 480).
        AssertRect(new Rect(270 - 100, 480 - 50, 200, 100), text.screenRect);
    }

    [Fact]
    public void RowsCopiedFromAnInactiveTemplateStandAtTheirOwnAnchoredPositions()
    {
        using var d = UiBuild.Driver(540, 960);
        var rows = new List<GameObject>();
        d.Host.Scenes.Register("Torneo", s =>
        {
            var canvas = UiBuild.Canvas(s);
            var container = UiBuild.Element(s, canvas.transform, "highscoreEntryContainer", UiBuild.Middle, new Vector2(800, 600));
            var template = UiBuild.Element(s, container.transform, "highscoreEntryTemplate", new Vector2(0.5f, 1f), new Vector2(800, 50));
            var pos = UiBuild.Element(s, template.transform, "posText", new Vector2(0, 0.5f), new Vector2(100, 50));
            pos.AddComponent<Text>();
            // Hidden before copying, so the copies start inactive as well and each row has to be
            // switched on below.
            template.SetActive(false);
            for (int r = 0; r < 4; r++)
            {
                var row = s.Instantiate(template, container.transform);
                // The anchor is the top centre of the container, so each row stands 60 units below
                // the one before.
                row.rectTransform.anchoredPosition = new Vector2(0, -60 * r);
                row.SetActive(true);
                row.transform.Find("posText")!.GetComponent<Text>()!.text = (r + 1) + "TH";
                rows.Add(row);
            }
        });
        d.Host.Start("Torneo");
        // The container is 300 pixels high around y = 480, so its top edge is at 630. A 25-pixel
        // row centred there starts at 617.5, and the next one at 587.5.
        d.Step();

        // Half scale on this screen: 60 units are 30 pixels; the first row's centre sits on the container's top edge.
        for (int r = 0; r < rows.Count; r++)
            AssertRect(new Rect(270 - 200, 480 + 150 - 12.5f - 30 * r, 400, 25), d.ScreenRectOf(rows[r]));
        // An item without text would give a null here, so the comparison also shows that nothing
        // but the four row labels is drawn, the template's own text included.
        var labels = d.Host.Ui.BuildDrawList().ConvertAll(i => i.text?.text);
        Assert.Equal(new[] { "1TH", "2TH", "3TH", "4TH" }, labels);
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, ui: true);
        // Passing false keeps the child's local placement instead of its place in the world.
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Compares each edge value to within 0.01 pixel, because the expected and actual numbers are
    /// reached through different float calculations.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Math.Abs(expected.x - actual.x) < 0.01f && Math.Abs(expected.y - actual.y) < 0.01f
            && Math.Abs(expected.width - actual.width) < 0.01f && Math.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
