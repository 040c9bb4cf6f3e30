
namespace Corsa.Scripting;

/// <summary>A parsed script: its commands in order, each knowing the line it came from.</summary>
public sealed class Script(string source, IReadOnlyList<ScriptCommand> commands)
{
    /// <summary>Where the script came from (a file name), used in messages.</summary>
    public string Source { get; } = source;
    public IReadOnlyList<ScriptCommand> Commands { get; } = commands;
}

public abstract record ScriptCommand(int Line);

public sealed record FramesCommand(int Line, int Count) : ScriptCommand(Line);
public sealed record WaitCommand(int Line, double Seconds) : ScriptCommand(Line);

public enum FingerAction { Down, Move, Up, Tap }
public sealed record FingerCommand(int Line, FingerAction Action, double X, double Y) : ScriptCommand(Line);
public sealed record DragCommand(int Line, double X1, double Y1, double X2, double Y2, double Seconds) : ScriptCommand(Line);

public sealed record SwipeCommand(int Line, SwipeDirection Direction) : ScriptCommand(Line);

public sealed record ClickCommand(int Line, Subject Target) : ScriptCommand(Line);
public sealed record TypeCommand(int Line, string Text) : ScriptCommand(Line);
public sealed record KeyCommand(int Line, Corsa.Engine.Input.KeyCode Key, IReadOnlyList<Corsa.Engine.Input.KeyCode> Held, string Name) : ScriptCommand(Line);

/// <summary>Holds a key down (pressed on the command's frame) or lets it go, until the other command.</summary>
public sealed record KeyHoldCommand(int Line, Corsa.Engine.Input.KeyCode Key, bool Down, string Name) : ScriptCommand(Line);
/// <summary>The window gains or loses the keyboard focus.</summary>
public sealed record FocusCommand(int Line, bool Focused) : ScriptCommand(Line);

public sealed record SetIntCommand(int Line, string Key, int Value) : ScriptCommand(Line);
public sealed record SetStringCommand(int Line, string Key, string Value) : ScriptCommand(Line);
public sealed record DeleteCommand(int Line, string Key) : ScriptCommand(Line);

public sealed record LoadCommand(int Line, string Scene) : ScriptCommand(Line);
public sealed record ScreenshotCommand(int Line, string File) : ScriptCommand(Line);
public sealed record DumpCommand(int Line, string File) : ScriptCommand(Line);

public sealed record ExpectCommand(int Line, Check Check) : ScriptCommand(Line);
public sealed record UntilCommand(int Line, Check Check, double Seconds) : ScriptCommand(Line);
public sealed record AutopilotCommand(int Line, bool On) : ScriptCommand(Line);

public enum CompareOp { Equal, NotEqual, Less, LessOrEqual, Greater, GreaterOrEqual, About }

/// <summary>SUBJECT OP VALUE, with a tolerance for ~=.</summary>
public sealed record Check(Subject Left, CompareOp Op, Operand Right, double Tolerance, string Text);

/// <summary>The right side of a check: a literal or another subject.</summary>
public abstract record Operand;
public sealed record LiteralOperand(string Text) : Operand;
public sealed record SubjectOperand(Subject Subject) : Operand;

/// <summary>Something a tester names: an object, a button, a member chain, the scene, the store, a count.</summary>
public abstract record Subject(string Text);
public sealed record SceneSubject(string Text) : Subject(Text);
public enum StoreQuery { Int, String, Has }
public sealed record StoreSubject(string Text, StoreQuery Query, string Key) : Subject(Text);
public sealed record CountSubject(string Text, string Tag) : Subject(Text);
/// <summary>A root (object, button, static class) followed by members and components.</summary>
public sealed record ChainSubject(string Text, ChainRoot Root, IReadOnlyList<ChainStep> Steps) : Subject(Text);

public abstract record ChainRoot(string Text);
public sealed record ObjectRoot(string Text, IReadOnlyList<string> Path) : ChainRoot(Text);
public sealed record TagRoot(string Text, string Tag) : ChainRoot(Text);
public sealed record ButtonLabelRoot(string Text, string Label) : ChainRoot(Text);
public sealed record StaticRoot(string Text, string ClassName) : ChainRoot(Text);

/// <summary>A step of a chain: <c>.member</c> or <c>:Component</c>.</summary>
public readonly record struct ChainStep(bool IsComponent, string Name)
{
    public override string ToString() => (IsComponent ? ":" : ".") + Name;
}
