/*
 * Checks the script language through ScriptParser alone, without running a script: text goes in,
 * and the tests compare the command objects, or the ScriptParseException, that come out. Good
 * lines are parsed in one long script, where a command is picked by its index, or singly through
 * One. Subjects, the expressions that name something to read from the game, also go straight to
 * ParseSubject. Error texts and line numbers are compared exactly, so rewording a message in the
 * parser means changing its row here as well.
 */
using Corsa.Scripting;

namespace Corsa.Tests.Scripting;

public class ScriptParserTests
{
    /// <summary>
    /// Assert.Single fails the test when the line yields no command or more than one, so callers
    /// can cast the result at once without looking at the count.
    /// </summary>
    static ScriptCommand One(string line)
    {
        var s = ScriptParser.Parse(line, "t.txt");
        return Assert.Single(s.Commands);
    }

    /// <summary>
    /// The assertions go by position, so a line inserted in the middle of this script shifts both
    /// the indexes and the expected line numbers after it. New commands are cheapest to add at the
    /// end, with the count raised to match.
    /// </summary>
    [Fact]
    public void EveryCommandParsesIntoItsCommand()
    {
        var script = ScriptParser.Parse("""
            # a comment line
              # an indented comment
            frames 10
            wait 1.5
            down 0.5 0.25
            move 0.6 0.25
            up 0.6 0.25
            tap 1 0
            drag 0.1 0.2 0.9 0.2 0.5
            swipe up
            swipe left
            click "Play"
            click #Player:PlayerScript.reloadButton
            type "Anna \"A\""
            key Return
            key Alt+Return
            set int gamesPlayed 2
            set int negative -5
            set string Player1 "Anna Maria"
            delete Player1
            load Level1
            screenshot out/shot.png
            dump "out/state.json"
            expect #Player.transform.position.x ~= 2.5 0.01
            expect scene == "Level1"
            until #Player:PlayerScript.gameIsOn == true within 2
            autopilot on
            autopilot off

            """, "s.txt");
        var c = script.Commands;
        // Comments, indented or not, and the blank last line produce no command: 28 written lines
        // less 2 comments leave 26.
        Assert.Equal(26, c.Count);
        Assert.Equal(new FramesCommand(3, 10), c[0]);
        Assert.Equal(new WaitCommand(4, 1.5), c[1]);
        Assert.Equal(new FingerCommand(5, FingerAction.Down, 0.5, 0.25), c[2]);
        // Down, move, up and tap share one command type, so the action is what tells them apart.
        Assert.Equal(FingerAction.Move, ((FingerCommand)c[3]).Action);
        Assert.Equal(FingerAction.Up, ((FingerCommand)c[4]).Action);
        Assert.Equal(new FingerCommand(8, FingerAction.Tap, 1, 0), c[5]);
        Assert.Equal(new DragCommand(9, 0.1, 0.2, 0.9, 0.2, 0.5), c[6]);
        Assert.Equal(SwipeDirection.Up, ((SwipeCommand)c[7]).Direction);
        Assert.Equal(SwipeDirection.Left, ((SwipeCommand)c[8]).Direction);
        // A quoted target and a #Tag target both become a ChainSubject; they differ in the root
        // from which the chain starts.
        var label = Assert.IsType<ChainSubject>(((ClickCommand)c[9]).Target);
        Assert.Equal("Play", Assert.IsType<ButtonLabelRoot>(label.Root).Label);
        var chain = Assert.IsType<ChainSubject>(((ClickCommand)c[10]).Target);
        Assert.Equal("Player", Assert.IsType<TagRoot>(chain.Root).Tag);
        // The flag in a ChainStep records the separator before the name: true for ':' (a
        // component), false for '.' (a member). ":PlayerScript.reloadButton" therefore gives a
        // true step and then a false one.
        Assert.Equal(new[] { new ChainStep(true, "PlayerScript"), new ChainStep(false, "reloadButton") }, chain.Steps);
        // The outer quotes are dropped and each \" inside becomes a plain quote.
        Assert.Equal("Anna \"A\"", ((TypeCommand)c[11]).Text);
        Assert.Equal(KeyCode.Return, ((KeyCommand)c[12]).Key);
        var altEnter = (KeyCommand)c[13];
        Assert.Equal(KeyCode.Return, altEnter.Key);
        // The part before '+' is held while the last key is pressed; plain "Alt" stands for the
        // left Alt key.
        Assert.Equal(new[] { KeyCode.LeftAlt }, altEnter.Held);
        Assert.Equal(new SetIntCommand(17, "gamesPlayed", 2), c[14]);
        Assert.Equal(-5, ((SetIntCommand)c[15]).Value);
        Assert.Equal(new SetStringCommand(19, "Player1", "Anna Maria"), c[16]);
        Assert.Equal(new DeleteCommand(20, "Player1"), c[17]);
        Assert.Equal(new LoadCommand(21, "Level1"), c[18]);
        Assert.Equal(new ScreenshotCommand(22, "out/shot.png"), c[19]);
        Assert.Equal(new DumpCommand(23, "out/state.json"), c[20]);
        var about = ((ExpectCommand)c[21]).Check;
        // After ~= come two numbers, the value and then the tolerance. The value stays as the text
        // "2.5", while the tolerance is already parsed to a number.
        Assert.Equal(CompareOp.About, about.Op);
        Assert.Equal(0.01, about.Tolerance);
        Assert.Equal(new LiteralOperand("2.5"), about.Right);
        var scene = ((ExpectCommand)c[22]).Check;
        Assert.IsType<SceneSubject>(scene.Left);
        // A quoted value loses its quotes and ends up as the same kind of literal as a bare 2.5 or
        // true.
        Assert.Equal(new LiteralOperand("Level1"), scene.Right);
        var until = (UntilCommand)c[23];
        Assert.Equal(2, until.Seconds);
        Assert.Equal(new LiteralOperand("true"), until.Check.Right);
        Assert.True(((AutopilotCommand)c[24]).On);
        Assert.False(((AutopilotCommand)c[25]).On);
    }

    /// <summary>
    /// The two-character operators matter most here: "&lt;=" must not be read as "&lt;" followed by
    /// a stray "=". The ~= row alone carries a further number, because that operator requires a
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData("expect a == 1", CompareOp.Equal)]
    [InlineData("expect a != 1", CompareOp.NotEqual)]
    [InlineData("expect a < 1", CompareOp.Less)]
    [InlineData("expect a <= 1", CompareOp.LessOrEqual)]
    [InlineData("expect a > 1", CompareOp.Greater)]
    [InlineData("expect a >= 1", CompareOp.GreaterOrEqual)]
    [InlineData("expect a ~= 1 0.5", CompareOp.About)]
    public void EveryOperatorParses(string line, CompareOp op) =>
        Assert.Equal(op, ((ExpectCommand)One(line)).Check.Op);

    [Fact]
    public void SubjectsOfEveryKindParse()
    {
        Assert.IsType<SceneSubject>(ScriptParser.ParseSubject("scene"));
        // A store subject keeps its whole source text beside the query and the key, so the text
        // can be compared too.
        Assert.Equal(new StoreSubject("store.int gamesPlayed", StoreQuery.Int, "gamesPlayed"), ScriptParser.ParseSubject("store.int gamesPlayed"));
        Assert.Equal(StoreQuery.String, ((StoreSubject)ScriptParser.ParseSubject("store.string \"Player 1\"")).Query);
        // Quotes let a key contain a space; without them the key would end at the first one.
        Assert.Equal("Player 1", ((StoreSubject)ScriptParser.ParseSubject("store.string \"Player 1\"")).Key);
        Assert.Equal(StoreQuery.Has, ((StoreSubject)ScriptParser.ParseSubject("store.has x")).Query);
        Assert.Equal("Bloc", ((CountSubject)ScriptParser.ParseSubject("count #Bloc")).Tag);

        // Slashes separate the object path and the first '.' ends it, so "Play" is the last object
        // and "activeSelf" the first member.
        var path = (ChainSubject)ScriptParser.ParseSubject("Canvas/StartPanel/Play.activeSelf");
        Assert.Equal(new[] { "Canvas", "StartPanel", "Play" }, ((ObjectRoot)path.Root).Path);
        Assert.Equal(new[] { new ChainStep(false, "activeSelf") }, path.Steps);

        // '@' starts from a class instead of an object. The class name ends at the first '.',
        // leaving the two steps "current" and "score".
        var stat = (ChainSubject)ScriptParser.ParseSubject("@ScoreScript_L3.current.score");
        Assert.Equal("ScoreScript_L3", ((StaticRoot)stat.Root).ClassName);
        Assert.Equal(2, stat.Steps.Count);

        // Components and members may alternate to any depth shown here: a ':' after a member asks
        // for a component of what that member holds.
        var deep = (ChainSubject)ScriptParser.ParseSubject("#Player:PlayerScript.reloadButton:Image.color.a");
        Assert.Equal(new[] { new ChainStep(true, "PlayerScript"), new ChainStep(false, "reloadButton"), new ChainStep(true, "Image"), new ChainStep(false, "color"), new ChainStep(false, "a") }, deep.Steps);
    }

    /// <summary>
    /// The right side of a comparison may be read from the game as well. A bare word with a
    /// subject's form becomes a SubjectOperand, unlike 1 or true, which stay literals.
    /// </summary>
    [Fact]
    public void AValueThatIsNotALiteralIsAnotherSubject()
    {
        var check = ((ExpectCommand)One("expect #Player:PlayerScript.scoreText.text == @ScoreScript.current.score")).Check;
        var right = Assert.IsType<SubjectOperand>(check.Right);
        Assert.IsType<StaticRoot>(((ChainSubject)right.Subject).Root);
        var store = ((ExpectCommand)One("expect store.int a == store.int b")).Check;
        // "store.int b" is two words, so the parser has to take both as one operand instead of
        // reporting the second as left over.
        Assert.Equal("b", ((StoreSubject)((SubjectOperand)store.Right).Subject).Key);
    }

    /// <summary>
    /// Each row pairs one faulty line with the full reason expected. Neighbouring rows often probe
    /// two ways to fail at the same place, such as a missing value and one of the wrong form, so
    /// that each keeps its own message.
    /// </summary>
    [Theory]
    [InlineData("jump 1", "unknown command 'jump'")]
    [InlineData("frames", "missing frame count")]
    [InlineData("frames -1", "frame count must be a whole number of 0 or more, not '-1'")]
    [InlineData("frames 2.5", "frame count must be a whole number of 0 or more, not '2.5'")]
    [InlineData("frames 3 4", "unexpected '4' at the end of the line")]
    [InlineData("wait soon", "SECONDS must be a number, not 'soon'")]
    [InlineData("wait -1", "SECONDS must not be negative")]
    [InlineData("tap 0.5", "missing Y")]
    [InlineData("tap 1.5 0.5", "X must be a fraction of the window from 0 to 1, not 1.5")]
    [InlineData("drag 0 0 1 1", "missing SECONDS")]
    [InlineData("swipe sideways", "swipe direction must be up, down, left or right, not 'sideways'")]
    [InlineData("click", "missing TARGET")]
    [InlineData("type hello", "text must be in double quotes")]
    [InlineData("type \"hello", "unterminated string (a '\"' is missing)")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("set float a 1", "set takes int or string, not 'float'")]
    [InlineData("set int a x", "set int needs a whole number that fits 32 bits, not 'x'")]
    [InlineData("set int a 99999999999", "set int needs a whole number that fits 32 bits, not '99999999999'")]
    [InlineData("set string a b", "value must be in double quotes")]
    [InlineData("delete", "missing KEY")]
    [InlineData("load", "missing scene name")]
    [InlineData("expect scene = \"a\"", "unknown operator '=' (use ==, !=, <, <=, >, >= or ~=)")]
    [InlineData("expect scene ==", "missing VALUE")]
    [InlineData("expect a ~= 1", "missing tolerance after ~= VALUE")]
    [InlineData("expect a ~= 1 -1", "the tolerance must not be negative")]
    [InlineData("expect count Player == 1", "count needs a #Tag, not 'Player'")]
    [InlineData("expect store.float a == 1", "unknown store query 'store.float' (use store.int, store.string or store.has)")]
    [InlineData("expect @Score == 1", "'@Score' needs a member after the class (@Class.member)")]
    [InlineData("expect #Player..x == 1", "'#Player..x' has an empty name after '.'")]
    [InlineData("expect A//B == 1", "'A//B' has an empty part in its path")]
    [InlineData("until scene == \"a\" after 2", "until needs 'within SECONDS' after the value, not 'after'")]
    [InlineData("until scene == \"a\"", "missing 'within SECONDS'")]
    [InlineData("autopilot maybe", "autopilot takes on or off, not 'maybe'")]
    [InlineData("keydown Hyper", "unknown key 'Hyper'")]
    [InlineData("keyup", "missing key name")]
    [InlineData("focus lost", "focus takes on or off, not 'lost'")]
    [InlineData("\"Play\"", "a line must begin with a command, not a string")]
    [InlineData("type \"a\"b", "unexpected 'b' after the string \"a\"")]
    [InlineData("expect \"Play\"x == 1", "unexpected 'x' after the string \"Play\"")]
    public void ABadLineFailsWithItsNumberAndTheReason(string bad, string reason)
    {
        // The faulty line comes fourth, after a comment, a command and a blank line. Expecting 4
        // shows that lines without a command still count, and the valid line after it shows that
        // the error does not move to the end of the text.
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse($"# header\nframes 1\n\n{bad}\nframes 1\n", "run.txt"));
        Assert.Equal(4, e.Line);
        Assert.Equal(reason, e.Reason);
        // The message is built as file:line: reason, with the file name exactly as it was given to
        // Parse.
        Assert.Equal($"run.txt:4: {reason}", e.Message);
    }

    [Fact]
    public void HeldKeysAndFocusAreCommandsOfTheirOwn()
    {
        var c = ScriptParser.Parse("keydown Left\nkeyup a\nkeydown Space\nfocus off\nfocus on\n", "k.txt").Commands;
        // The flag is true for keydown and false for keyup. The last argument keeps the name as
        // written, so "Left" is stored next to KeyCode.LeftArrow and "a" next to KeyCode.A.
        Assert.Equal(new KeyHoldCommand(1, KeyCode.LeftArrow, true, "Left"), c[0]);
        Assert.Equal(new KeyHoldCommand(2, KeyCode.A, false, "a"), c[1]);
        Assert.Equal(KeyCode.Space, ((KeyHoldCommand)c[2]).Key);
        Assert.Equal(new FocusCommand(4, false), c[3]);
        Assert.Equal(new FocusCommand(5, true), c[4]);
    }

    [Fact]
    public void AButtonLabelCanCarryAMemberChain()
    {
        // The space belongs to the label because it lies inside the quotes; the chain starts right
        // after the closing quote.
        var s = (ChainSubject)ScriptParser.ParseSubject("\"Play again\":Button.interactable");
        Assert.Equal("Play again", ((ButtonLabelRoot)s.Root).Label);
        Assert.Equal(new[] { new ChainStep(true, "Button"), new ChainStep(false, "interactable") }, s.Steps);
    }

    /// <summary>
    /// '#' opens a comment only at the start of a line, after optional spaces. Stripping it
    /// anywhere else would cut this line down to "expect count".
    /// </summary>
    [Fact]
    public void AHashInsideALineIsATagNotAComment()
    {
        var check = ((ExpectCommand)One("expect count #Bloc > 0")).Check;
        Assert.Equal("Bloc", ((CountSubject)check.Left).Tag);
    }
}
