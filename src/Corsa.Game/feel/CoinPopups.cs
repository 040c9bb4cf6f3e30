using System.Numerics;

namespace Corsa.Game.Feel;

/// <summary>
/// A "+1" (or "+10" for a big coin) floats up from each coin the avatar takes and fades. Sits on the avatar;
/// the labels are made once by the scene and reused in turn, so taking coins allocates nothing. The coins of a
/// column come quicker than a label rises out of the way: the labels floating together stack, each kept a line of
/// type above the one that came after it.
/// </summary>
[ExecutionOrder(100)]
public sealed class CoinPopups : Behaviour
{
    public const string One = "+1";
    public const string Ten = "+10";

    /// <summary>The reusable labels, children of a full-screen layer of the canvas, hidden at rest.</summary>
    public Text[] labels = Array.Empty<Text>();
    public float rise = 160f;
    public float duration = 0.7f;

    float[] age = Array.Empty<float>();
    float[] lift = Array.Empty<float>();
    float[] height = Array.Empty<float>();
    bool[] placed = Array.Empty<bool>();
    int next;

    /// <summary>Labels floating now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            foreach (var l in labels) if (l.IsAlive() && l.gameObject.activeSelf) n++;
            return n;
        }
    }

    protected override void Start()
    {
        age = new float[labels.Length];
        lift = new float[labels.Length];
        height = new float[labels.Length];
        placed = new bool[labels.Length];
        foreach (var l in labels) if (l.IsAlive()) l.gameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.gameObject.tag;
        if (tag != "Coin" && tag != "CoinX") return;
        if (labels.Length == 0) return;
        var label = labels[next];
        int slot = next;
        next = (next + 1) % labels.Length;
        var cam = Scene.mainCamera;
        if (!label.IsAlive() || cam is null) return;
        var at = cam.WorldToScreenPoint(transform.position + new Vector3(0f, 0.6f, 0f));
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var anchor = new Vector2(Math.Clamp(at.X / w, 0f, 1f), Math.Clamp(at.Y / h, 0f, 1f));
        var rt = label.gameObject.rectTransform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = Vector2.Zero;
        label.text = tag == "CoinX" ? Ten : One;
        age[slot] = 0f;
        lift[slot] = 0f;
        Fade(label, 1f);
        label.gameObject.SetActive(true);
    }

    protected override void Update()
    {
        for (int i = 0; i < labels.Length; i++)
        {
            placed[i] = true;
            var l = labels[i];
            if (!l.IsAlive() || !l.gameObject.activeSelf) continue;
            age[i] += Time.deltaTime;
            float k = age[i] / duration;
            if (k >= 1f) { l.gameObject.SetActive(false); continue; }
            placed[i] = false;
            height[i] = rise * (1f - (1f - k) * (1f - k));
            Fade(l, k < 0.5f ? 1f : 1f - (k - 0.5f) * 2f);
        }
        Stack();
    }

    // Youngest first, each floating label stands at least a line above every younger one near it across.
    void Stack()
    {
        float w = Math.Max(1, Screen.width);
        while (true)
        {
            int i = -1;
            for (int j = 0; j < labels.Length; j++)
                if (!placed[j] && (i < 0 || age[j] < age[i])) i = j;
            if (i < 0) return;
            var rt = labels[i].gameObject.rectTransform;
            float line = labels[i].fontSize;
            float scale = 1f / rt.GetPixelsPerUnit(Math.Max(1, Screen.width), Math.Max(1, Screen.height)).X;
            float y = height[i] + lift[i];
            for (int j = 0; j < labels.Length; j++)
            {
                if (!placed[j] || j == i || !labels[j].IsAlive() || !labels[j].gameObject.activeSelf) continue;
                var other = labels[j].gameObject.rectTransform;
                if (MathF.Abs(other.anchorMin.X - rt.anchorMin.X) * w * scale >= 1.5f * line) continue;
                float above = other.anchoredPosition.Y + line;
                if (y < above) y = above;
            }
            lift[i] = y - height[i];
            rt.anchoredPosition = new Vector2(0f, y);
            placed[i] = true;
        }
    }

    static void Fade(Text label, float alpha)
    {
        var c = label.color;
        label.color = new Color(c.r, c.g, c.b, alpha);
    }
}
