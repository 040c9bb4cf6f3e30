/*
 * Checks the colour a graphic is finally drawn with, which is worked out from its own colour, the
 * state of its button, the canvas groups above it and the tint of its sprite. The first test puts
 * a button in a running scene and disables it in two ways; the second needs no driver and reads
 * DrawColor from a loose object tree.
 */
using System.Numerics;

namespace Corsa.Engine.Tests.UI;

public class DimmedLookTests
{
    [Theory]
    [InlineData(true, true, 1f)]
    [InlineData(false, true, 0.5f)]
    [InlineData(true, false, 0.5f)]
    public void AButtonThatCannotBeUsedIsDrawnDimmedKeepingTheAlphaTheGameSet(bool enabled, bool interactable, float rgb)
    {
        using var d = UiBuild.Driver();
        Button button = null!;
        d.Host.Scenes.Register("S", s =>
        {
            var c = UiBuild.Canvas(s);
            button = UiBuild.Button(s, c.transform, "reloadButton", UiBuild.Middle, new Vector2(300, 300), "Again");
        });
        d.Host.Start("S");
        var image = button.GetComponent<Image>()!;
        button.enabled = enabled;
        button.interactable = interactable;
        // A half-transparent colour set by the game, to show that dimming touches red, green and
        // blue but leaves alpha alone.
        image.color = new Color(1, 1, 1, 0.5f);
        d.Step();

        Assert.Equal(new Color(rgb, rgb, rgb, 0.5f), image.DrawColor);
        // The tint goes into DrawColor only; the colour the game set reads back unchanged.
        Assert.Equal(new Color(1, 1, 1, 0.5f), image.color);
        // The target graphic takes the tint; the label keeps its colour and fades with it, so the unusable button
        // does not read as a usable one.
        float label = enabled && interactable ? 1f : Graphic.DisabledContentAlpha;
        Assert.Equal(new Color(1, 1, 1, label), button.GetComponentInChildren<Text>()!.DrawColor);
    }

    [Fact]
    public void GroupAlphaMultipliesIntoEverythingBeneathAndSpriteTintIntoItsImages()
    {
        var panel = new GameObject("Panel", ui: true);
        panel.AddComponent<CanvasGroup>().alpha = 0.5f;
        var child = new GameObject("Icon", ui: true);
        child.transform.SetParent(panel.transform, false);
        child.AddComponent<CanvasGroup>().alpha = 0.5f;
        var image = child.AddComponent<Image>();
        image.color = new Color(1, 1, 1, 0.8f);
        image.sprite = new Sprite("coin", SpriteShape.Coin, new Color(1, 0.8f, 0, 1));

        // Alpha is 0.5 x 0.5 x 0.8 = 0.2, from both groups and the image; the sprite's tint
        // multiplies the image's white.
        Assert.Equal(new Color(1, 0.8f, 0, 0.2f), image.DrawColor);
        Assert.Equal(SpriteShape.Coin, image.Shape);
    }
}
