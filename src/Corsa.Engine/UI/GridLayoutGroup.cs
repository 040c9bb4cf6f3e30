using System.Numerics;

namespace Corsa.Engine.UI;

/// <summary>
/// Places the active children of its object in a grid of equal cells, row by row from the top left,
/// instead of their own anchors: lists built at run time (shop entries) need no positions of their own.
/// One column makes a vertical list, one row a horizontal one.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    public bool enabled = true;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int constraintCount;
    /// <summary>Where the block of cells sits inside the padded area.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>The cell of the <paramref name="index"/>-th of <paramref name="count"/> active children, in pixels.</summary>
    internal Rect CellOf(int index, int count, Rect parent, Vector2 ppu)
    {
        float innerW = parent.width - (paddingLeft + paddingRight) * ppu.X;
        float innerH = parent.height - (paddingTop + paddingBottom) * ppu.Y;
        float cw = cellSize.X * ppu.X, ch = cellSize.Y * ppu.Y;
        float sx = spacing.X * ppu.X, sy = spacing.Y * ppu.Y;
        int cols = constraintCount > 0 ? constraintCount
            : Math.Max(1, cw + sx > 0 ? (int)MathF.Floor((innerW + sx) / (cw + sx)) : 1);
        cols = Math.Max(1, Math.Min(cols, Math.Max(1, count)));
        int rows = (count + cols - 1) / cols;
        float blockW = cols * cw + (cols - 1) * sx;
        float blockH = rows * ch + (rows - 1) * sy;
        int ax = (int)childAlignment % 3, ay = (int)childAlignment / 3;
        float left = parent.xMin + paddingLeft * ppu.X + (innerW - blockW) * (ax * 0.5f);
        float top = parent.yMax - paddingTop * ppu.Y - (innerH - blockH) * (ay * 0.5f);
        int col = index % cols, row = index / cols;
        float x = left + col * (cw + sx);
        float yTop = top - row * (ch + sy);
        return new Rect(x, yTop - ch, cw, ch);
    }
}
