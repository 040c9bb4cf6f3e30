/*
 * Lays out a grid of level buttons and ties them to one LevelSelector. Build stores the buttons in
 * level order, so index 0 of levelButtons is Level 1, and a click hands that level's scene name to
 * the selector. The fader may be null here, since it can be set on the selector later, as
 * LevelPanels does.
 */
using System.Numerics;
using Corsa.Game.Assets;
using Corsa.Game.Shell;

namespace Corsa.Game.Scenes;

/// <summary>The level selector the menu and every level's level panel share: six buttons "Level 1".."Level 6" in
/// two columns, each with a lock that shows while the level is not reached yet.</summary>
internal static class LevelChoice
{
    public const int Levels = 6;
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static LevelSelector Build(Scene scene, Transform parent, SceneFader? fader, Vector2 offset)
    {
        var grid = scene.CreateUI("LevelButtons", parent);
        grid.rectTransform.Place(Middle, new Vector2(1000, 620), offset);
        var layout = grid.AddComponent<GridLayoutGroup>();
        // Two columns take 2 x 470 + 40 = 980 of the 1000 width; three rows take 3 x 170 + 2 x 50
        // = 610 of the 620 height.
        layout.cellSize = new Vector2(470, 170);
        layout.spacing = new Vector2(40, 50);
        layout.constraintCount = 2;
        layout.childAlignment = TextAnchor.MiddleCenter;

        var selector = grid.AddComponent<LevelSelector>();
        selector.fader = fader;
        selector.levelButtons = new Button[Levels];
        for (int i = 0; i < Levels; i++)
        {
            int number = i + 1;
            // Declared inside the loop so that each click listener captures its own name.
            string sceneName = "Level" + number;
            var go = LevelUi.Button(scene, grid.transform, "LevelButton" + number, "Level " + number, Sprites.NavButton, Sprites.LockIcon,
                new Vector2(470, 170), Vector2.Zero, 64);
            var button = go.GetComponent<Button>()!;
            button.onClick.AddListener(() => selector.Select(sceneName));
            selector.levelButtons[i] = button;
            var lockIcon = go.transform.Find("Icon")!.gameObject.AddComponent<LockIcon>();
            lockIcon.button = button;
            lockIcon.label = go.transform.Find("Label")!.gameObject.rectTransform;
        }
        return selector;
    }
}
