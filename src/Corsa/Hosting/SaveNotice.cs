using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Hosting;

/// <summary>A small line at the bottom of the window while progress cannot be saved. It is made only when
/// there is something to say, so a window session and its replay hold the same objects.</summary>
public static class SaveNotice
{
    public const string RootName = "SaveNotice";
    public const string Words = "Progress will not be saved";
    /// <summary>Under the ad overlay, above the game's canvases.</summary>
    public const int SortingOrder = 31000;

    public static void Attach(GameHost host)
    {
        GameObject? root = null;
        void Show(string? problem)
        {
            if (problem != null && !root.IsAlive()) root = Build(host);
            if (root.IsAlive()) root!.SetActive(problem != null);
        }
        Show(host.Store.SaveProblem);
        host.Store.SaveProblemChanged += Show;
    }

    static GameObject Build(GameHost host)
    {
        var root = host.Persistent.CreateUI(RootName);
        root.rectTransform.Stretch();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var line = host.Persistent.CreateUI(RootName + "Text", root.transform);
        line.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000, 60), new Vector2(0, 40));
        var text = line.AddComponent<Text>();
        text.text = Words;
        text.fontSize = 34;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(1f, 0.85f, 0.3f, 0.9f);
        return root;
    }
}
