/*
 * Builds a self-contained test stage in code. Register gives the scene manager a name and Build,
 * and Build fills the scene it receives with look, camera, light, solids, canvas, music and fader.
 * Solid turns a mesh, colour, position and scale into a visible object. The button's click handler
 * captures the label text and the music source, so both are created before it is attached. The two
 * sounds are Lazy static clips computed from formulas, made on first use and then shared by later
 * builds.
 */
using System.Numerics;
using Corsa.Game.Shell;

namespace Corsa.Game.Scenes;

/// <summary>
/// A small test stage for the renderer and the window: a lit ground with bright cubes and spheres (one
/// spinning, one see-through), a label with a button that changes it (with a blip), a looping tune, and the
/// black fader on top.
/// </summary>
public static class Sandbox
{
    public const string Name = "Sandbox";
    public const string LabelText = "Corsa sandbox";
    public const string ClickedText = "Clicked!";

    // The colours the window test looks for.
    public static readonly Color Sky = new(0.45f, 0.7f, 0.95f);
    public static readonly Color Ground = new(0.35f, 0.75f, 0.3f);
    public static readonly Color Red = new(0.95f, 0.15f, 0.15f);
    public static readonly Color Blue = new(0.15f, 0.3f, 0.95f);
    public static readonly Color Yellow = new(1f, 0.85f, 0.1f);
    public static readonly Color Magenta = new(0.9f, 0.2f, 0.85f);
    public static readonly Color Orange = new(1f, 0.55f, 0.1f);
    public static readonly Color Glass = new(0.2f, 0.95f, 0.95f, 0.5f);
    public static readonly Color ButtonColour = new(0.1f, 0.1f, 0.2f, 0.85f);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    static void Build(Scene s)
    {
        s.Create("Look").AddComponent<CurvedLook>();

        var cam = s.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 4, -7);
        // Tilted 18 degrees from 4 units up, the middle of the view meets flat ground about 4 /
        // tan 18° = 12.3 units ahead, near z = 5, among the first solids.
        cam.transform.rotation = Mathf.Euler(18, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Sky;
        camera.fieldOfView = 60;

        var sun = s.Create("Sun");
        sun.transform.rotation = Mathf.Euler(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.intensity = 0.75f;
        light.ambient = new Color(0.4f, 0.4f, 0.45f);

        // 10 units wide, 150 long: far enough to show the world bending away.
        Solid(s, "Ground", Mesh.Plane(), Ground, new Vector3(0, 0, 65), new Vector3(1, 1, 15));
        // For the cubes and spheres resting on the ground, y is half the y scale: 0.5 for scale 1,
        // 0.75 for 1.5, 1 for 2. Change the two together or the solid sinks or floats.
        Solid(s, "Red Cube", Mesh.Cube(), Red, new Vector3(-2, 0.5f, 0), Vector3.One);
        var spinner = Solid(s, "Blue Cube", Mesh.Cube(), Blue, new Vector3(2, 0.75f, 2), new Vector3(1.5f, 1.5f, 1.5f));
        spinner.AddComponent<Spinner>();
        Solid(s, "Yellow Cube", Mesh.Cube(), Yellow, new Vector3(0, 1f, 12), new Vector3(2, 2, 2));
        Solid(s, "Magenta Sphere", Mesh.Sphere(), Magenta, new Vector3(0, 0.75f, 3), new Vector3(1.5f, 1.5f, 1.5f));
        Solid(s, "Orange Sphere", Mesh.Sphere(), Orange, new Vector3(-2.5f, 1f, 25), new Vector3(2, 2, 2));
        // Here y equals the y scale instead of half of it, which suits a cylinder mesh two units
        // tall.
        Solid(s, "Orange Pillar", Mesh.Cylinder(), Orange, new Vector3(3f, 2f, 40), new Vector3(1, 2, 1));
        // Hangs in the air, with its underside at 1.2 - 0.4 = 0.8, and stands nearer the camera
        // than the other cubes and the spheres so that they can show through it.
        Solid(s, "Glass", Mesh.Cube(), Glass, new Vector3(0.6f, 1.2f, -1.5f), new Vector3(0.8f, 0.8f, 0.8f));

        var canvasObj = s.CreateUI("Canvas");
        // A portrait layout: the sizes and offsets below are written for a canvas 1080 wide and
        // 1920 high, so the 1000-wide label just fits.
        canvasObj.AddComponent<Canvas>().referenceResolution = new Vector2(1080, 1920);

        var label = s.CreateUI("Label", canvasObj.transform);
        // Anchored to the top centre, so a negative y moves it down into view; the button is
        // anchored to the bottom and needs a positive y.
        label.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 140), new Vector2(0, -140));
        var text = label.AddComponent<Text>();
        text.text = LabelText;
        text.fontSize = 80;
        text.color = Color.white;

        var buttonObj = s.CreateUI("Button", canvasObj.transform);
        buttonObj.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(560, 170), new Vector2(0, 220));
        var face = buttonObj.AddComponent<Image>();
        face.sprite = new Sprite("button", SpriteShape.RoundedRectangle);
        face.color = ButtonColour;
        var button = buttonObj.AddComponent<Button>();
        button.targetGraphic = face;
        // One source carries both sounds: the looping tune is its clip, and the click plays the
        // blip through PlayOneShot, leaving the clip assignment alone.
        var speaker = s.Create("Music").AddComponent<AudioSource>();
        speaker.clip = Tune.Value;
        speaker.loop = true;
        speaker.volume = 0.4f;
        speaker.playOnAwake = true;
        button.onClick.AddListener(() =>
        {
            text.text = ClickedText;
            speaker.PlayOneShot(Blip.Value);
        });

        var caption = s.CreateUI("Caption", buttonObj.transform);
        caption.rectTransform.Stretch();
        var captionText = caption.AddComponent<Text>();
        captionText.text = "Press";
        captionText.fontSize = 72;
        captionText.color = Yellow;

        // Created last under the canvas so that it lies over the label and the button.
        var faderObj = s.CreateUI("Fader", canvasObj.transform);
        faderObj.rectTransform.Stretch();
        var overlay = faderObj.AddComponent<Image>();
        // Alpha 0 makes the overlay start invisible, and with raycastTarget off this full-screen
        // image does not take the clicks meant for the button beneath it.
        overlay.color = new Color(0, 0, 0, 0);
        overlay.raycastTarget = false;
        var fader = faderObj.AddComponent<SceneFader>();
        fader.img = overlay;
        fader.curve = AnimationCurve.Linear(0, 0, 1, 1);
    }

    static readonly float[] TuneNotes = { 261.63f, 329.63f, 392.00f, 523.25f }; // C E G C

    // Two seconds of a soft arpeggio that loops, and a short blip for the button.
    static readonly Lazy<AudioClip> Tune = new(() => AudioClip.Create("Sandbox tune", 2f, t =>
    {
        // Each note lasts half a second: t = 1.2 gives index 2, the 392 Hz note. Min keeps the
        // index inside the four notes if t reaches 2, where the division gives 4. A change to the
        // note count must also change this limit and the clip length.
        int i = Math.Min(3, (int)(t / 0.5f));
        float local = t - i * 0.5f;
        // The first factor rises from 0 to 1 in 1/40 s, so a note starts from silence; the second
        // fades it to e^-2, about 14 %, by the end of its half second.
        float envelope = MathF.Min(1f, local * 40f) * MathF.Exp(-local * 4f);
        return 0.5f * envelope * MathF.Sin(2 * MathF.PI * TuneNotes[i] * t);
    }));

    /// <summary>
    /// The phase is 880t + 2000t², so the pitch heard is 880 + 4000t: it climbs from 880 Hz to 1360
    /// Hz over 0.12 s. The decay leaves about 3 % of the level at the end, so the cut is barely
    /// heard.
    /// </summary>
    static readonly Lazy<AudioClip> Blip = new(() => AudioClip.Create("Sandbox blip", 0.12f, t =>
        0.6f * MathF.Exp(-t * 30f) * MathF.Sin(2 * MathF.PI * (880f + 2000f * t) * t)));

    /// <summary>
    /// Makes a new material for each object, so recolouring one leaves the others alone. The object
    /// is returned so that a caller can add behaviours, as the blue cube does.
    /// </summary>
    static GameObject Solid(Scene s, string name, Mesh mesh, Color colour, Vector3 position, Vector3 scale)
    {
        var go = s.Create(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(name, colour);
        return go;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    public sealed class Spinner : Behaviour
    {
        /// <summary>
        /// At 90 a full turn takes four seconds; Update scales by the frame time, so the speed does
        /// not depend on the frame rate.
        /// </summary>
        public float degreesPerSecond = 90f;
        protected override void Update() => transform.Rotate(0, degreesPerSecond * Time.deltaTime, 0);
    }

    /// <summary>The curved-world look every material reads.</summary>
    public sealed class CurvedLook : Behaviour
    {
        protected override void Awake()
        {
            // Set as shader globals, so one object per scene is enough and Solid need not pass
            // these values to its materials.
            Shaders.SetGlobalFloat("_Curvature", 2.0f);
            Shaders.SetGlobalFloat("_Trimming", 0.1f);
        }
    }
}
