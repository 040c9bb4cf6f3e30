namespace Corsa.Game.Run;

/// <summary>The null-safe UI steps both run controllers (the levels' and the tournament's) take on the references a
/// scene configured: a reference left unset or already destroyed is passed over (start-up warns about it once).</summary>
internal static class RunUi
{
    /// <summary>The picture a button shows: its target graphic, else an image on the button itself.</summary>
    public static Image? ImageOf(Button? button)
    {
        if (!button.IsAlive()) return null;
        return button.targetGraphic as Image ?? button.GetComponent<Image>();
    }

    public static void Show(Image? image, Sprite? sprite)
    {
        if (image.IsAlive()) image.sprite = sprite;
    }

    public static void SetActive(GameObject? go, bool active)
    {
        if (go.IsAlive()) go.SetActive(active);
    }
}
