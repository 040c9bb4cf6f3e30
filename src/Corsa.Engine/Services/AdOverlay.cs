/*
 * Builds and animates the picture of a simulated video advert. The constructor creates the whole
 * object tree, keeps references to the parts that change and leaves the root inactive. Open then
 * shows it, Animate redraws it from the time values it is given, and Close hides it. It keeps no
 * clock and does not decide when a show ends: a press on the button just calls the service's Skip.
 */
using System.Numerics;

namespace Corsa.Engine.Services;

/// <summary>The simulated provider's full-screen "video": a dark backdrop that catches every press, a frame of
/// rolling colour bars with a bouncing ball, the title, a countdown and a Skip button. Built once in the
/// persistent scene, shown and hidden for each request.</summary>
internal sealed class AdOverlay
{
    public const string RootName = "AdOverlay";
    public const string Title = "Rewarded video";
    /// <summary>
    /// Both the button's caption and the name of its object, so a change here renames the object
    /// too.
    /// </summary>
    public const string SkipLabel = "Skip";
    /// <summary>Above every canvas the game makes.</summary>
    public const int SortingOrder = 32000;

    static readonly Vector2 VideoSize = new(960, 540);
    /// <summary>
    /// Its length also sets the number of bars and so their width: 960 / 7 is about 137.
    /// </summary>
    static readonly Color[] Palette =
    {
        new(0.75f, 0.75f, 0.75f), new(0.75f, 0.75f, 0f), new(0f, 0.75f, 0.75f), new(0f, 0.75f, 0f),
        new(0.75f, 0f, 0.75f), new(0.75f, 0f, 0f), new(0f, 0f, 0.75f),
    };
    /// <summary>
    /// Countdown texts for 0 to 99, filled on first use and shared by all instances, so that a
    /// repeated number makes no new string.
    /// </summary>
    static readonly string[] Numbers = new string[100];

    readonly GameObject root;
    readonly Image[] bars = new Image[Palette.Length];
    readonly RectTransform ball;
    readonly RectTransform progress;
    readonly Text countdown;
    /// <summary>
    /// The number now in the countdown text; -1 makes the next Animate write it afresh.
    /// </summary>
    int shownSeconds = -1;

    public AdOverlay(Scene persistent, SimulatedAdService service)
    {
        root = persistent.CreateUI(RootName);
        root.rectTransform.Stretch();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;

        // The Image is added directly because Picture would switch raycastTarget off, and this one
        // has to take presses.
        var backdrop = Element(persistent, "AdBackdrop", root).rectTransform.Stretch().gameObject.AddComponent<Image>();
        backdrop.color = new Color(0.02f, 0.02f, 0.04f, 1f);
        backdrop.raycastTarget = true;

        var video = Element(persistent, "AdVideo", root);
        video.rectTransform.Place(new Vector2(0.5f, 0.5f), VideoSize, new Vector2(0, 120));
        Picture(video, Color.black);

        float w = VideoSize.X / bars.Length;
        for (int i = 0; i < bars.Length; i++)
        {
            var bar = Element(persistent, "AdBar" + i, video);
            // The bars are 480 high and shifted by 30, so one end meets the video's edge (30 + 240
            // = 270) and the other leaves 60 units free for the progress track. Their centres run
            // from about -411 to 411.
            bar.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(w, VideoSize.Y - 60),
                new Vector2(-VideoSize.X / 2 + w * (i + 0.5f), 30));
            bars[i] = Picture(bar, Palette[i]);
        }

        var ballObject = Element(persistent, "AdBall", video);
        ballObject.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(90, 90), Vector2.Zero);
        var ballImage = Picture(ballObject, Color.white);
        ballImage.sprite = new Sprite("AdBall", SpriteShape.Circle);
        ball = ballObject.rectTransform;

        var track = Element(persistent, "AdProgressTrack", video);
        track.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(VideoSize.X, 24), new Vector2(0, 12));
        Picture(track, new Color(0.2f, 0.2f, 0.2f));
        var bar0 = Element(persistent, "AdProgress", track);
        // Starts with no width; Animate widens it up to the full track.
        bar0.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0, 24), Vector2.Zero, new Vector2(0f, 0.5f));
        Picture(bar0, new Color(1f, 0.8f, 0.1f));
        progress = bar0.rectTransform;

        var title = Label(persistent, "AdTitle", root, Title, 80);
        title.gameObject.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 120), new Vector2(0, 520));

        countdown = Label(persistent, "AdCountdown", root, "", 120);
        countdown.gameObject.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 160), new Vector2(0, -300));

        var skip = Element(persistent, SkipLabel, root);
        skip.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(360, 140), new Vector2(0, -560));
        var skipImage = Picture(skip, new Color(0.9f, 0.9f, 0.9f));
        skipImage.sprite = new Sprite("AdSkip", SpriteShape.RoundedRectangle);
        // Picture has switched this off, and the button needs it to be pressed.
        skipImage.raycastTarget = true;
        var button = skip.AddComponent<Button>();
        button.targetGraphic = skipImage;
        // Esc skips, as the panels' way back does.
        button.isCancel = true;
        button.onClick.AddListener(service.Skip);
        var label = Label(persistent, "Label", skip, SkipLabel, 64);
        label.color = new Color(0.1f, 0.1f, 0.1f);
        label.gameObject.rectTransform.Stretch();

        // Stays hidden until Open.
        root.SetActive(false);
    }

    public GameObject Root => root;

    public void Open()
    {
        shownSeconds = -1;
        root.SetActive(true);
    }

    public void Close() => root.SetActive(false);

    /// <summary>Moves the picture on: the colours roll along the bars, the ball bounces, the bar fills.</summary>
    public void Animate(float elapsed, float length, int remainingSeconds)
    {
        // Three colour steps a second: at 1.5 s the shift is 4, so bar 5 takes colour (5 + 4) % 7
        // = 2. A negative elapsed could give a negative index, so time must start at 0.
        int shift = (int)(elapsed * 3f);
        for (int i = 0; i < bars.Length; i++) bars[i].color = Palette[(i + shift) % Palette.Length];
        // The centre moves within 420 to each side and from -160 to 220 in height. With the ball's
        // radius of 45 that is -205 to 265, just inside the bars' -210 to 270. The absolute value
        // of the sine turns the swing into a bounce.
        ball.anchoredPosition = new Vector2(MathF.Sin(elapsed * 1.9f) * (VideoSize.X / 2 - 60), MathF.Abs(MathF.Sin(elapsed * 3.1f)) * (VideoSize.Y - 160) - (VideoSize.Y / 2 - 110));
        // A length of zero or less counts as complete, which avoids the division. At 3 s of 12 the
        // fill is 0.25, a width of 240.
        float fill = length > 0 ? Math.Clamp(elapsed / length, 0f, 1f) : 1f;
        progress.sizeDelta = new Vector2(VideoSize.X * fill, progress.sizeDelta.Y);
        // The text is touched just when the number changes, not on each call.
        if (remainingSeconds != shownSeconds)
        {
            shownSeconds = remainingSeconds;
            countdown.text = Number(remainingSeconds);
        }
    }

    static string Number(int n)
    {
        // Cast to uint, a negative number becomes a huge one, so a single comparison keeps both
        // negatives and 100 or more away from the array.
        if ((uint)n >= (uint)Numbers.Length) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Numbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static GameObject Element(Scene scene, string name, GameObject parent) => scene.CreateUI(name, parent.transform);

    /// <summary>
    /// Presses are off by default here, so that decoration does not take them; a part that needs
    /// them must switch them on afterwards.
    /// </summary>
    static Image Picture(GameObject go, Color color)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Sets text and style but no position or size, which the caller must give through the
    /// rectTransform.
    /// </summary>
    static Text Label(Scene scene, string name, GameObject parent, string text, int size)
    {
        var t = Element(scene, name, parent).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Color.white;
        return t;
    }
}
