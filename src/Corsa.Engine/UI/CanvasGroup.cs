namespace Corsa.Engine.UI;

/// <summary>An alpha multiplied into every graphic on its object and beneath it. Animators fade through it,
/// so the colours the game writes on the graphics themselves are never overwritten.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
}
