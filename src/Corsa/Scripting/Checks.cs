
/*
 * Decides whether a comparison of two readings holds, and formats a reading for display. Holds
 * compares numbers when both sides are numbers, and otherwise the texts, where ~= is refused
 * through the problem it hands back.
 */
namespace Corsa.Scripting;

/// <summary>Compares two readings: as numbers when both read as numbers, otherwise as text.</summary>
public static class Checks
{
    public static bool Holds(Reading left, CompareOp op, Reading right, double tolerance, out string? problem)
    {
        problem = null;
        if (left.IsNumber && right.IsNumber)
        {
            double a = left.Number, b = right.Number;
            // A value is compared with a literal at the value's own precision.
            if (left.IsSingle && right.IsLiteral) b = (float)b;
            // The float 0.9 widens to about 0.89999998, so the literal 0.9 equals it only after
            // the same rounding.
            if (right.IsSingle && left.IsLiteral) a = (float)a;
            return op switch
            {
                CompareOp.Equal => a == b,
                CompareOp.NotEqual => a != b,
                CompareOp.Less => a < b,
                CompareOp.LessOrEqual => a <= b,
                CompareOp.Greater => a > b,
                CompareOp.GreaterOrEqual => a >= b,
                _ => Math.Abs(a - b) <= tolerance,
            };
        }
        if (op == CompareOp.About)
        {
            problem = "~= compares numbers";
            return false;
        }
        // Ordinal order goes by character code, whatever the culture: "B" comes before "a".
        int c = string.CompareOrdinal(left.Text, right.Text);
        return op switch
        {
            CompareOp.Equal => c == 0,
            CompareOp.NotEqual => c != 0,
            CompareOp.Less => c < 0,
            CompareOp.LessOrEqual => c <= 0,
            CompareOp.Greater => c > 0,
            _ => c >= 0,
        };
    }

    /// <summary>
    /// Quotes mark a reading that is compared as text.
    /// </summary>
    public static string Show(Reading r) =>
        r.IsNumber ? r.Text : $"\"{r.Text}\"";
}
