/*
 * Plays a parsed script against a running session. Run hands the commands one by one to Execute,
 * which feeds input, changes state or checks a value, and advances the game through Step. Taps,
 * drags, swipes and clicks go to Gestures, which calls back through IFingerDriver and so ends up
 * in the same Step. Two exceptions unwind to Run from any depth: ScriptFailure for a command that
 * did not hold, and SessionEnded when no further frame can run. The finger is shared with the
 * autopilot, which is suspended while the script uses it.
 */
using System.Globalization;
using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Scripting;

/// <summary>Runs a script against a host by feeding input and reading state, never by calling the game.
/// The first failed expectation (or a name that does not resolve) ends the script with its line and reason.</summary>
public sealed class ScriptRunner(Script script, IScriptHost session) : IFingerDriver
{
    readonly SubjectResolver resolver = new(session.Host);

    /// <summary>Why the script failed, as one line ("file:line: reason"); null when it passed.</summary>
    public string? Failure { get; private set; }

    /// <summary>The failure was a file the script named that could not be written (exit code 2, not 1).</summary>
    public bool FailedOnBadInput { get; private set; }

    /// <summary>Warnings that did not fail the script (a screenshot without a window).</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>
    /// Thrown by Step to leave whatever loop or gesture is running; it is private because Run turns
    /// it into a result.
    /// </summary>
    sealed class SessionEnded : Exception;

    /// <summary>Runs every command; true when all of them held.</summary>
    public bool Run()
    {
        var cmds = script.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var cmd = cmds[i];
            try
            {
                Execute(cmd);
            }
            catch (ScriptFailure f)
            {
                Failure = $"{script.Source}:{cmd.Line}: {f.Message}";
                FailedOnBadInput = f.BadInput;
                return false;
            }
            catch (SessionEnded)
            {
                // The game quitting during the last command is how such a script ends; anything else cut it short.
                if (i < cmds.Count - 1 || !session.Host.QuitRequested)
                {
                    Failure = $"{script.Source}:{cmd.Line}: the session ended ({session.EndReason}) before the script did";
                    return false;
                }
                // Failure stays null here: a last command during which the game asked to quit
                // counts as passed.
                return true;
            }
        }
        return true;
    }

    void Step()
    {
        // Step returning false means the session is over. Throwing spares the wait loops and
        // gestures a check of their own, and keeps them from looping on a clock that no longer
        // moves.
        if (!session.Step()) throw new SessionEnded();
    }

    void Execute(ScriptCommand cmd)
    {
        switch (cmd)
        {
            case FramesCommand f:
                for (int i = 0; i < f.Count; i++) Step();
                break;
            case WaitCommand w:
                WaitFor(w.Seconds);
                break;
            case FingerCommand f:
                Finger(f);
                break;
            case DragCommand d:
                // At is called inside the lambda, so the window size is read after the frame that
                // Gesture may step to lift the autopilot's finger.
                Gesture(() => Drag(At(d.X1, d.Y1), At(d.X2, d.Y2), d.Seconds));
                break;
            case SwipeCommand s:
                Gesture(() => Swipe(s.Direction));
                break;
            case ClickCommand c:
                Click(c);
                break;
            case TypeCommand t:
                session.Input.Type(t.Text);
                // Steps at least one frame, even for an empty text, then goes on until the input
                // has handed over all pending characters.
                do Step(); while (session.Input.HasPendingText);
                break;
            case KeyCommand k:
                // The held keys go down before the press and are released after the frame, so the
                // game sees the whole combination within one frame.
                foreach (var m in k.Held) session.Input.Hold(m);
                session.Input.Press(k.Key);
                Step();
                foreach (var m in k.Held) session.Input.Release(m);
                break;
            case KeyHoldCommand h:
                if (h.Down)
                {
                    session.Input.Hold(h.Key);
                    session.Input.Press(h.Key);
                }
                else session.Input.Release(h.Key);
                Step();
                break;
            case FocusCommand f:
                session.Input.Focused = f.Focused;
                Step();
                break;
            // The three store commands step no frame, so an expect on the next line sees the game
            // before it has run with the new value.
            case SetIntCommand s: session.SetInt(s.Key, s.Value); break;
            case SetStringCommand s: session.SetString(s.Key, s.Value); break;
            case DeleteCommand d: session.Delete(d.Key); break;
            case LoadCommand l:
                // Checked before loading so that a wrong name fails with the list of scenes that
                // exist.
                if (!session.Host.Scenes.Has(l.Scene))
                    throw new ScriptFailure($"no scene '{l.Scene}' (scenes: {string.Join(", ", session.Host.Scenes.Names)})");
                session.Load(l.Scene);
                Step();
                break;
            case ScreenshotCommand s:
                session.Screenshot(s.File);
                break;
            case DumpCommand d:
                session.Dump(d.File);
                break;
            case ExpectCommand e:
                // Checks once, at the present frame; until is the command that waits.
                if (!Evaluate(e.Check, out var why)) throw new ScriptFailure($"expect {e.Check.Text} failed: {why}");
                break;
            case UntilCommand u:
                Until(u);
                break;
            case AutopilotCommand a:
                session.Autopilot = a.On;
                break;
            default:
                // A command type without a case above fails with its line number instead of being
                // skipped in silence.
                throw new ScriptFailure($"cannot run '{cmd.GetType().Name}'");
        }
    }

    /// <summary>
    /// Turns window fractions into pixels at the current size: (0.5, 0.25) in an 800 by 600 window
    /// is (400, 150).
    /// </summary>
    Vector2 At(double fx, double fy)
    {
        var s = session.Host.Screen;
        return new Vector2((float)(fx * s.width), (float)(fy * s.height));
    }

    void WaitFor(double seconds)
    {
        // The slack of 1e-6 absorbs rounding in summed frame times: ten frames of 0.1 s can add up
        // to 0.9999999999999999, and a wait of 1 would then take an eleventh. A wait of 0 steps no
        // frame.
        double start = session.GameTime;
        while (session.GameTime - start < seconds - 1e-6) Step();
    }

    /// <summary>Takes the finger from the autopilot for the gesture, lifting its finger first.</summary>
    void Gesture(Action gesture)
    {
        bool wasSuspended = session.AutopilotSuspended;
        if (session.Autopilot && !wasSuspended)
        {
            // Suspended before the lift, so the autopilot cannot put the finger down again in the
            // frame that follows. That frame lets the game see the release before the script's own
            // touch begins.
            session.AutopilotSuspended = true;
            if (session.Input.IsDown()) { session.Input.Lift(); Step(); }
        }
        try { gesture(); }
        finally { session.AutopilotSuspended = wasSuspended; }
    }

    /// <summary>
    /// Down, move and up are separate commands, so the suspension begun by down must outlast it,
    /// and up ends it. A tap is complete in itself and goes through Gesture.
    /// </summary>
    void Finger(FingerCommand f)
    {
        var p = At(f.X, f.Y);
        switch (f.Action)
        {
            case FingerAction.Down:
                // The finger stays the script's until it is lifted.
                if (session.Autopilot && !session.AutopilotSuspended)
                {
                    session.AutopilotSuspended = true;
                    if (session.Input.IsDown()) { session.Input.Lift(); Step(); }
                }
                session.Input.Down(p); Step();
                break;
            case FingerAction.Move: session.Input.Move(p); Step(); break;
            // The autopilot gets the finger back after the frame that shows the release, not
            // before.
            case FingerAction.Up: session.Input.Up(p); Step(); session.AutopilotSuspended = false; break;
            default: Gesture(() => Tap(p)); break;
        }
    }

    // The gestures are the driver's own (Gestures): the same taps, drags and swipes as the tests make.
    void Tap(Vector2 p) => Gestures.Tap(this, p);
    void Drag(Vector2 from, Vector2 to, double seconds) => Gestures.Drag(this, from, to, seconds);
    void Swipe(SwipeDirection d) => Gestures.Swipe(this, d);

    GameHost IFingerDriver.Host => session.Host;
    void IFingerDriver.Down(Vector2 pos, int id) => session.Input.Down(pos, id);
    void IFingerDriver.Move(Vector2 pos, int id) => session.Input.Move(pos, id);
    void IFingerDriver.Up(Vector2 pos, int id) => session.Input.Up(pos, id);
    /// <summary>
    /// Goes through Step, so a session that ends in the middle of a gesture reaches Run as
    /// SessionEnded.
    /// </summary>
    void IFingerDriver.StepFrame() => Step();
    double IFingerDriver.GameTime => session.GameTime;
    double IFingerDriver.NominalFrameTime => session.NominalFrameTime;

    void Click(ClickCommand c)
    {
        var control = ControlOf(c.Target);
        var go = control.gameObject;
        string kind = control is InputField ? "text field" : "button";
        var (enabled, interactable) = control switch
        {
            Button b => (b.enabled, b.interactable),
            InputField f => (f.enabled, f.interactable),
            _ => (false, false),
        };
        // The checks run before any input is sent, and the first that fails gives the reason:
        // inactive, disabled, not interactable, then off the screen.
        if (!go.activeInHierarchy) throw new ScriptFailure($"click {c.Target.Text}: the {kind} '{go.Path}' is not active");
        if (!enabled) throw new ScriptFailure($"click {c.Target.Text}: the {kind} '{go.Path}' is disabled");
        if (!interactable) throw new ScriptFailure($"click {c.Target.Text}: the {kind} '{go.Path}' is not interactable");
        if (session.ButtonCentre(control) == null) throw new ScriptFailure($"click {c.Target.Text}: the {kind} '{go.Path}' is not on the screen");
        Gesture(() =>
        {
            // Click gives null when the tap reached the control, otherwise what it reached, such
            // as something lying on top.
            if (Gestures.Click(this, control) is { } other)
                throw new ScriptFailure($"click {c.Target.Text}: the tap at the centre of '{go.Path}' reached '{other}' instead");
        });
    }

    /// <summary>The button or text field a TARGET names: a label names a button; an object or component names
    /// the button or text field on its object.</summary>
    Component ControlOf(Subject target)
    {
        // Applies to a bare label alone; "Play".name has a step and is resolved like other
        // subjects.
        if (target is ChainSubject { Root: ButtonLabelRoot label, Steps.Count: 0 })
            return resolver.FindButtonByLabel(label.Label) ?? throw new ScriptFailure($"click {target.Text}: no active button labelled \"{label.Label}\"");
        var v = resolver.Resolve(target);
        // A button or text field is taken as it is. Another component, or an object, is exchanged
        // for the control on the same object, so naming a button's label component works if both
        // sit on one object.
        return v switch
        {
            Button b => b,
            InputField f => f,
            GameObject g => Control(g) ?? throw new ScriptFailure($"click {target.Text}: '{g.Path}' has no button or text field"),
            Component comp => Control(comp.gameObject) ?? throw new ScriptFailure($"click {target.Text}: '{comp.gameObject.Path}' has no button or text field"),
            null => throw new ScriptFailure($"click {target.Text}: it is null"),
            _ => throw new ScriptFailure($"click {target.Text}: it is a {v.GetType().Name}, not a button or a text field"),
        };
    }

    /// <summary>
    /// When an object has both, the button wins.
    /// </summary>
    static Component? Control(GameObject go) => (Component?)go.GetComponent<Button>() ?? go.GetComponent<InputField>();

    Reading ReadOperand(Operand o) => o switch
    {
        LiteralOperand l => Reading.Literal(l.Text),
        SubjectOperand s => resolver.Read(s.Subject),
        _ => throw new ScriptFailure("unknown value"),
    };

    bool Evaluate(Check check, out string why)
    {
        var left = resolver.Read(check.Left);
        var right = ReadOperand(check.Right);
        if (Checks.Holds(left, check.Op, right, check.Tolerance, out var problem)) { why = ""; return true; }
        // A problem reported by Holds takes precedence over the plain values. The right side is
        // shown only when it is a subject, because a literal already stands in the check's text.
        why = problem ?? $"{check.Left.Text} is {Checks.Show(left)}" + (check.Right is SubjectOperand so ? $", {so.Subject.Text} is {Checks.Show(right)}" : "");
        return false;
    }

    /// <summary>
    /// Checks before it looks at the clock, so "within 0" still gets one check, and the frame that
    /// reaches the limit is checked too. The reason from the latest attempt is kept for the
    /// message.
    /// </summary>
    void Until(UntilCommand u)
    {
        double start = session.GameTime;
        string last;
        while (true)
        {
            try
            {
                if (Evaluate(u.Check, out last)) return;
            }
            catch (ScriptFailure f)
            {
                // Something that does not exist yet may appear: keep waiting, report it if it never does.
                last = f.Message;
            }
            // The same slack as in WaitFor, so rounding does not add a frame.
            if (session.GameTime - start >= u.Seconds - 1e-6) break;
            Step();
        }
        throw new ScriptFailure($"until {u.Check.Text} did not hold within {u.Seconds.ToString(CultureInfo.InvariantCulture)} s: {last}");
    }
}
