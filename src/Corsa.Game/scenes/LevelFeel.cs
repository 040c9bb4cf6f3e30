using System.Numerics;
using Corsa.Game.Assets;
using Corsa.Game.Feel;
using Corsa.Game.Progress;
using Corsa.Game.Run;

namespace Corsa.Game.Scenes;

/// <summary>
/// What makes a level feel alive, added over the built level: the ball's seams turning as it rolls, the
/// camera's shake at a crash, the flash and whoosh at each speed-up, the score popping at each gate, "+1"
/// floating off each coin, the purse counting up at game over and the best score flashing when it is beaten.
/// None of it changes what the game does; it only shows it.
/// </summary>
internal static class LevelFeel
{
    public const int Popups = 8;
    static readonly Lazy<Material> seam = new(() => new Material("seams", new Color(0.97f, 0.97f, 1f)) { emission = new Color(0.25f, 0.25f, 0.28f, 1f) });

    /// <summary>A soft round shadow that follows the ball on the track.</summary>
    public static GameObject BallShadow(Scene scene, GameObject avatar, Materials m)
    {
        var shadow = scene.Create("BallShadow");
        shadow.transform.position = new Vector3(avatar.transform.position.X, 0f, avatar.transform.position.Z);
        Templates.BlobShadow(shadow.transform, 0f, Level.AvatarSize * 0.95f, m);
        var follow = shadow.AddComponent<GroundShadow>();
        follow.target = avatar;
        follow.restHeight = Level.AvatarSize / 2f;
        return shadow;
    }

    /// <summary>The ball's seams turning as it rolls, and its shadow on the track (levels and tournament alike).</summary>
    public static void RollingBall(Scene scene, GameObject avatar, Materials m)
    {
        var seams = scene.Create("Seams", avatar.transform);
        var seamRenderer = seams.AddComponent<MeshRenderer>();
        seamRenderer.mesh = Meshes.Seams;
        seamRenderer.sharedMaterial = seam.Value;
        avatar.AddComponent<BallRoll>().seams = seamRenderer;
        BallShadow(scene, avatar, m);
    }

    public static void Build(Scene scene, LevelUiParts ui, GameObject avatar, PlayerScript run, LevelScore score, CheckCollision coins, Materials m)
    {
        var canvas = ui.gameoverPanel.transform.parent!;

        RollingBall(scene, avatar, m);

        // A power-up running out is heard.
        var sounds = avatar.AddComponent<PowerSounds>();
        sounds.run = run;
        sounds.bubble = scene.FindWithTag("Difesa")?.GetComponent<MeshRenderer>();
        sounds.grow = Sounds.Grow;
        sounds.powerDown = Sounds.PowerDown;

        // The camera shakes at a crash.
        var cam = scene.mainCamera?.gameObject ?? scene.FindWithTag("MainCamera");
        if (cam is not null) cam.AddComponent<CameraShake>().run = run;

        // The score pops at each gate.
        ui.score.gameObject.AddComponent<LabelPop>();

        // "+1" off each coin: a layer of reusable labels under the panels.
        var layer = scene.CreateUI("CoinPopups", canvas);
        layer.rectTransform.Stretch();
        layer.transform.SetSiblingIndex(ui.gameLabels.transform.GetSiblingIndex() + 1);
        var labels = new Text[Popups];
        for (int i = 0; i < Popups; i++)
        {
            var l = LevelUi.Label(scene, layer.transform, "Popup" + i, CoinPopups.One, 72, Palette.Coin, new Vector2(0.5f, 0.5f), new Vector2(260, 100), Vector2.Zero);
            l.raycastTarget = false;
            labels[i] = l;
        }
        avatar.AddComponent<CoinPopups>().labels = labels;

        // The flash at each speed-up, over the run but under the panels.
        var flash = LevelUi.Cover(scene, canvas, "SpeedFlash", new Color(1f, 1f, 0.92f, 0f));
        flash.raycastTarget = false;
        flash.transform.SetSiblingIndex(layer.transform.GetSiblingIndex() + 1);
        flash.gameObject.AddComponent<AudioSource>();
        var speed = flash.gameObject.AddComponent<SpeedFlash>();
        speed.run = run;
        speed.sound = Sounds.SpeedUp;

        // The purse counts up: a twin of the purse label draws the count, the real one stays, unseen, for the game.
        var purse = ui.purse;
        var twin = LevelUi.Label(scene, purse.transform.parent!, "PurseCount", purse.text, purse.fontSize, purse.color, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var from = purse.gameObject.rectTransform;
        var to = twin.gameObject.rectTransform;
        to.anchorMin = from.anchorMin; to.anchorMax = from.anchorMax; to.pivot = from.pivot;
        to.sizeDelta = from.sizeDelta; to.anchoredPosition = from.anchoredPosition;
        twin.alignment = purse.alignment;
        purse.color = purse.color.WithAlpha(0f);
        twin.gameObject.AddComponent<AudioSource>();
        var count = twin.gameObject.AddComponent<CountUp>();
        count.source = purse;
        count.coins = coins;
        count.tick = Sounds.Tick;

        // The best score flashes when beaten, with a tag beside it.
        var best = ui.best;
        var tag = LevelUi.Label(scene, best.transform.parent!, "NewBest", "New best!", 50, new Color(1f, 0.84f, 0.2f),
            new Vector2(0.5f, 0.5f), new Vector2(300, 70), new Vector2(0f, best.gameObject.rectTransform.anchoredPosition.Y));
        tag.raycastTarget = false;
        var flashBest = canvas.gameObject.AddComponent<BestFlash>();
        flashBest.label = best;
        flashBest.run = run;
        flashBest.levelScore = score;
        flashBest.newBestTag = tag.gameObject;
        flashBest.fanfare = Sounds.Best;
    }
}
