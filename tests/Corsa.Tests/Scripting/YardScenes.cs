/*
 * Builds two small scenes for script tests, and the Walker that shows which input reached it.
 * Register gives SceneManager a builder for each scene; the Yard builder puts a Walker on the
 * player and fills its panel and button fields. Walker's Update then turns touches, keys and typed
 * text into counters, a label and movement. Sibling order on the canvas decides which of the
 * overlapping elements at the centre lies on top.
 */
using System.Numerics;

namespace Corsa.Tests.Scripting;

/// <summary>A walker that reads fingers, keys and typed text the way the game's components do.</summary>
public sealed class Walker : Behaviour
{
    public static Walker? current;
    public bool gameIsOn;
    public float speed = 2;
    public int taps, moves, lifts;
    public string label = "ready";
    public GameObject? panel;
    public GameObject? missing;
    public Button? playButton;
    public GameObject? lockedButton;
    public int roll, clicks;

    public void Play() { gameIsOn = true; clicks++; }

    /// <summary>
    /// The first living Walker keeps current; the field is static, so a later scene's Walker takes
    /// it only once the earlier one is no longer alive.
    /// </summary>
    protected override void Awake() { if (!current.IsAlive()) current = this; }

    protected override void Update()
    {
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.phase == TouchPhase.Began) taps++;
            // The drag distance is divided by 100: a delta of 50 to the right moves the walker 0.5
            // along x.
            if (t.phase == TouchPhase.Moved) { moves++; transform.position += new Vector3(t.deltaPosition.X / 100f, 0, 0); }
            if (t.phase == TouchPhase.Ended) lifts++;
        }
        if (Input.GetKeyDown(KeyCode.Space)) gameIsOn = true;
        // The throw leaves Update after touches are counted but before label, movement and roll
        // change in this frame.
        if (Input.GetKeyDown(KeyCode.F1)) throw new InvalidOperationException("F1 is not bound");
        if (Input.GetKeyDown(KeyCode.Return)) label = Input.GetKey(KeyCode.LeftAlt) ? "alt+enter" : "enter";
        if (Input.inputString.Length > 0) label += Input.inputString;
        // Comes after the Space check, so the walker already moves in the frame that starts it:
        // speed 2 and a deltaTime of 0.5 give 1 along z.
        if (gameIsOn) transform.position += Vector3.UnitZ * speed * Time.deltaTime;
        roll = Random.Range(0, 1000);
    }
}

/// <summary>Small scenes for the script tests.</summary>
public static class YardScenes
{
    static Button AddButton(Scene s, Transform parent, string name, string label, Vector2 offset)
    {
        var go = s.CreateUI(name, parent);
        go.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 120), offset);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        var text = s.CreateUI(name + "Label", go.transform);
        text.rectTransform.Stretch();
        text.AddComponent<Text>().text = label;
        return b;
    }

    public static void Register(SceneManager scenes)
    {
        scenes.Register("Yard", s =>
        {
            var player = s.Create("Player");
            player.tag = "Player";
            player.transform.position = new Vector3(0, 1, 0);
            var w = player.AddComponent<Walker>();
            s.Create("Hat", player.transform).transform.localPosition = new Vector3(0, 0.5f, 0);
            var panel = s.Create("Panel");
            panel.SetActive(false);
            w.panel = panel;
            var canvas = s.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            w.playButton = AddButton(s, canvas.transform, "PlayButton", "Play", new Vector2(0, -300));
            w.playButton.onClick.AddListener(w.Play);
            var locked = AddButton(s, canvas.transform, "Locked", "Restart", new Vector2(0, 300));
            locked.interactable = false;
            w.lockedButton = locked.gameObject;
            // A shown panel over the middle of the screen swallows presses there.
            var cover = s.CreateUI("Cover", canvas.transform);
            cover.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1080, 200), Vector2.Zero);
            cover.AddComponent<Image>();
            var hidden = AddButton(s, cover.transform, "Hidden", "Hidden", Vector2.Zero);
            hidden.transform.SetAsLastSibling();
            cover.transform.SetSiblingIndex(0);
            // Index 0 puts Under below Cover, which has just taken that place; with the two moves
            // swapped, Cover would end up lowest. Under's 400x120 fits wholly inside Cover's
            // 1080x200.
            AddButton(s, canvas.transform, "Under", "Under", Vector2.Zero).transform.SetSiblingIndex(0);
            var name = s.CreateUI("NameInput", canvas.transform);
            name.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 120), new Vector2(0, 600));
            name.AddComponent<Image>();
            var field = name.AddComponent<InputField>();
            var fieldText = s.CreateUI("Text", name.transform);
            fieldText.rectTransform.Stretch();
            field.textComponent = fieldText.AddComponent<Text>();
            // The rocks share a name and a tag and stand at (-1, 0, 10), (0, 0, 11) and (1, 0,
            // 12); the first is inactive, which leaves two active.
            for (int i = 0; i < 3; i++)
            {
                var rock = s.Create("Rock");
                rock.tag = "Bloc";
                rock.transform.position = new Vector3(i - 1, 0, 10 + i);
                if (i == 0) rock.SetActive(false);
            }
        });
        scenes.Register("Other", s => s.Create("Sign").tag = "Respawn");
    }
}
