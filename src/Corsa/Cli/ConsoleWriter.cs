using System.Text;

namespace Corsa.Cli;

/// <summary>
/// Standard output or standard error, reached only when something is written. Setting up the console takes
/// milliseconds, and a launch that writes nothing before its window opens leaves that to whichever thread writes
/// first (the game's log, while the window opens). Every write goes to the console's own writer, which is safe
/// to share between threads.
/// </summary>
public sealed class ConsoleWriter(bool error) : TextWriter
{
    TextWriter Target => error ? Console.Error : Console.Out;

    public override Encoding Encoding => Target.Encoding;
    public override IFormatProvider FormatProvider => Target.FormatProvider;
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public override string NewLine { get => Target.NewLine; set => Target.NewLine = value; }
    public override void Write(char value) => Target.Write(value);
    public override void Write(string? value) => Target.Write(value);
    public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);
    public override void Write(ReadOnlySpan<char> buffer) => Target.Write(buffer);
    public override void WriteLine() => Target.WriteLine();
    public override void WriteLine(string? value) => Target.WriteLine(value);
    public override void WriteLine(ReadOnlySpan<char> buffer) => Target.WriteLine(buffer);
    public override void Flush() => Target.Flush();
}
