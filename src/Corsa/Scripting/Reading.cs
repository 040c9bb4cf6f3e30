using System.Globalization;
using System.Numerics;

namespace Corsa.Scripting;

/// <summary>A value as a check reads it: a number when it reads as one, and always a text.</summary>
public readonly record struct Reading(string Text, bool IsNumber, double Number)
{
    /// <summary>The value is a float: a literal compared with it is rounded to a float first, so that
    /// <c>== 0.9</c> holds for the float the message shows as 0.9.</summary>
    public bool IsSingle { get; init; }

    /// <summary>The value was written in the script, not read from the game.</summary>
    public bool IsLiteral { get; init; }

    public static Reading Of(object? value)
    {
        var text = Format(value);
        bool isNumber = value switch
        {
            sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal => true,
            string s => ScriptParser.TryNumber(s.Trim(), out _),
            _ => false,
        };
        double n = 0;
        if (isNumber) n = value is string s2 ? double.Parse(s2.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture) : Convert.ToDouble(value, CultureInfo.InvariantCulture);
        return new Reading(text, isNumber && double.IsFinite(n), n) { IsSingle = value is float };
    }

    public static Reading Literal(string text) =>
        (ScriptParser.TryNumber(text, out var n) ? new Reading(text, true, n) : new Reading(text, false, 0)) with { IsLiteral = true };

    public static string Format(object? value) => value switch
    {
        null => "null",
        string s => s,
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable when value.GetType().IsPrimitive => ((IFormattable)value).ToString(null, CultureInfo.InvariantCulture),
        Vector2 v => $"({F(v.X)}, {F(v.Y)})",
        Vector3 v => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})",
        Quaternion q => $"({F(q.X)}, {F(q.Y)}, {F(q.Z)}, {F(q.W)})",
        Color c => $"({F(c.r)}, {F(c.g)}, {F(c.b)}, {F(c.a)})",
        GameObject go => go.IsAlive() ? go.Path : "null",
        Component c => c.IsAlive() ? $"{c.gameObject.Path}:{c.GetType().Name}" : "null",
        Type t => t.Name,
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    public override string ToString() => IsNumber ? Text : $"\"{Text}\"";
}
