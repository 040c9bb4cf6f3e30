/*
 * Checks what happens to a button's click handlers when its object tree is copied with
 * Instantiate. Handlers that point into the copied tree, whether as bound methods or through a
 * captured variable, must act on the copy's own components, while a target outside the tree stays
 * shared. Template builds the tree with one handler of each kind; the tests click the copies
 * through the driver and read the counters. The second test checks that a listener added to one
 * copy does not reach the button it was copied from.
 */
using System.Numerics;

namespace Corsa.Engine.Tests.UI;

public class ButtonCloneTests
{
    sealed class Counter : Behaviour
    {
        public int hits;
        public void Hit() => hits++;
    }

    /// <summary>An entry template: a button that counts on a component of its own tree and on a shared one.</summary>
    static GameObject Template(Counter shared)
    {
        var root = new GameObject("Entry", ui: true);
        root.rectTransform.sizeDelta = new Vector2(400, 150);
        root.AddComponent<Image>();
        var own = root.AddComponent<Counter>();
        var label = new GameObject("Label", ui: true);
        label.transform.SetParent(root.transform, false);
        var labelCounter = label.AddComponent<Counter>();
        var button = root.AddComponent<Button>();
        button.onClick.AddListener(own.Hit);                 // bound to a component of the tree
        // Adds 10 where the other handlers add 1, so a hit on the wrong counter shows in the
        // totals.
        button.onClick.AddListener(() => labelCounter.hits += 10); // a lambda capturing one
        button.onClick.AddListener(shared.Hit);              // bound outside the tree
        return root;
    }

    [Fact]
    public void CopiedHandlersCallTheCopyAndOutsideTargetsStayShared()
    {
        using var d = UiBuild.Driver();
        Counter shared = null!;
        GameObject template = null!, a = null!, b = null!;
        d.Host.Scenes.Register("S", s =>
        {
            var canvas = UiBuild.Canvas(s);
            shared = s.Create("Shop").AddComponent<Counter>();
            template = Template(shared);
            a = s.Instantiate(template, canvas.transform);
            a.name = "EntryA";
            // The copies are 150 units high and stand 600 units apart, so a click on one cannot
            // land on the other.
            a.rectTransform.anchoredPosition = new Vector2(0, 300);
            b = s.Instantiate(template, canvas.transform);
            b.name = "EntryB";
            b.rectTransform.anchoredPosition = new Vector2(0, -300);
        });
        d.Host.Start("S");

        d.Click("EntryA");
        d.Click("EntryA");
        d.Click("EntryB");

        // Two clicks on A give 2 on its root and 2 x 10 on its label; the single click on B gives
        // 1 and 10.
        Assert.Equal(2, a.GetComponent<Counter>()!.hits);
        Assert.Equal(20, a.transform.Find("Label")!.GetComponent<Counter>()!.hits);
        Assert.Equal(1, b.GetComponent<Counter>()!.hits);
        Assert.Equal(10, b.transform.Find("Label")!.GetComponent<Counter>()!.hits);
        // The template's counters stay at 0, so no copied handler still points at the tree it came
        // from.
        Assert.Equal(0, template.GetComponent<Counter>()!.hits);
        Assert.Equal(0, template.transform.Find("Label")!.GetComponent<Counter>()!.hits);
        // The shared counter takes all three clicks, from both copies.
        Assert.Equal(3, shared.hits);
    }

    [Fact]
    public void EachCopyHasItsOwnHandlerList()
    {
        using var d = UiBuild.Driver();
        var log = new List<string>();
        GameObject template = null!;
        d.Host.Scenes.Register("S", s =>
        {
            var canvas = UiBuild.Canvas(s);
            template = UiBuild.Button(s, canvas.transform, "Original", new Vector2(0.5f, 0.8f), new Vector2(300, 150), onClick: () => log.Add("original")).gameObject;
            var copy = s.Instantiate(template, canvas.transform);
            copy.name = "Copy";
            // Moves the copy to the lower part of the screen; at the anchors it was copied with,
            // it would cover the original.
            copy.rectTransform.anchorMin = copy.rectTransform.anchorMax = new Vector2(0.5f, 0.2f);
            // Added at run time, as shop entries do: only this copy gets it.
            copy.GetComponent<Button>()!.onClick.AddListener(() => log.Add("copy"));
        });
        d.Host.Start("S");

        d.Click("Original");
        d.Click("Copy");
        // The click on the copy runs the handler it was copied with and then its own added one,
        // which gives the second "original".
        Assert.Equal(new[] { "original", "original", "copy" }, log);
        // Still one listener: adding to the copy did not grow the list of the button it came from.
        Assert.Equal(1, template.GetComponent<Button>()!.onClick.Count);
    }
}
