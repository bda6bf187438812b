/*
 * Pins down the script language: which lines become which steps, and which are refused with what
 * message. Valid text goes through ScriptParser.Parse and is compared with expected steps by
 * value, line number included. Invalid text has to raise ScriptParseException, whose message is
 * checked only in part. Nothing is run here, so files named in the steps need not exist.
 */
using Huebook.Desktop.Scripting;
using Huebook.Platform.Input;

namespace Huebook.Desktop.Tests.Scripting;

public sealed class ScriptParserTests
{
    [Fact]
    public void ReadsEveryStepSkippingCommentsAndBlankLines()
    {
        var steps = ScriptParser.Parse("""
            # start-up
            wait 1.5

            wait-scene Main
            wait-scene Coloring 12
            tap 540 960
            drag 100 1500 100 400
            key Escape
            key 0
            key plus
            screenshot out/shots/main screen.png
            state out/state.json
            quit
            """);
        Assert.Equal<ScriptStep>(
        [
            new ScriptStep.Wait(2, 1.5),
            new ScriptStep.WaitScene(4, "Main", 30),
            new ScriptStep.WaitScene(5, "Coloring", 12),
            new ScriptStep.Tap(6, 540, 960),
            new ScriptStep.Drag(7, 100, 1500, 100, 400),
            new ScriptStep.Key(8, KeyCode.Escape),
            new ScriptStep.Key(9, KeyCode.Alpha0),
            new ScriptStep.Key(10, KeyCode.Plus),
            new ScriptStep.Screenshot(11, "out/shots/main screen.png"),
            new ScriptStep.State(12, "out/state.json"),
            new ScriptStep.Quit(13),
        ], steps);
    }

    /// <summary>
    /// Each entry is a one-line script with its step, so the line number is 1 throughout. Spaces
    /// around a target name are dropped but those within it are kept. Modifiers may come in any
    /// order and case, and "control" equals "ctrl". A final "+" after the separator is the plus
    /// key, so "ctrl++" is Ctrl with plus, while "shift" alone is the key itself and no modifier.
    /// </summary>
    public static TheoryData<string, object> TargetWheelAndKeySteps => new()
    {
        { "tap-on button:back", new ScriptStep.TapOn(1, "button:back", ScriptParser.TargetTimeout) },
        { "tap-on   cell:my picture.svg  ", new ScriptStep.TapOn(1, "cell:my picture.svg", ScriptParser.TargetTimeout) },
        { "tap-on region:12", new ScriptStep.TapOn(1, "region:12", ScriptParser.TargetTimeout) },
        { "wheel 540 960 3", new ScriptStep.Wheel(1, 540, 960, 3) },
        { "wheel 10 20 -1.5", new ScriptStep.Wheel(1, 10, 20, -1.5f) },
        { "key escape", new ScriptStep.Key(1, KeyCode.Escape) },
        { "key ctrl+z", new ScriptStep.Key(1, KeyCode.Z, KeyModifiers.Ctrl) },
        { "key Ctrl+Shift+Z", new ScriptStep.Key(1, KeyCode.Z, KeyModifiers.Ctrl | KeyModifiers.Shift) },
        { "key shift+control+y", new ScriptStep.Key(1, KeyCode.Y, KeyModifiers.Ctrl | KeyModifiers.Shift) },
        { "key alt+0", new ScriptStep.Key(1, KeyCode.Alpha0, KeyModifiers.Alt) },
        { "key +", new ScriptStep.Key(1, KeyCode.Plus) },
        { "key ctrl++", new ScriptStep.Key(1, KeyCode.Plus, KeyModifiers.Ctrl) },
        { "key shift", new ScriptStep.Key(1, KeyCode.LeftShift) },
        { "type lake at dawn", new ScriptStep.Type(1, "lake at dawn") },
        { "drop photos/my holiday.jpg", new ScriptStep.Drop(1, "photos/my holiday.jpg") },
    };

    /// <summary>
    /// Assert.Single also requires that the line gives exactly one step.
    /// </summary>
    [Theory]
    [MemberData(nameof(TargetWheelAndKeySteps))]
    public void ReadsTargetWheelAndKeySteps(string line, object expected) => Assert.Equal(expected, Assert.Single(ScriptParser.Parse(line)));

    [Theory]
    [InlineData("tapp 1 2", "Line 1: unknown step \"tapp\"")]
    [InlineData("tap-on", "Line 1: \"tap-on\" needs a target name")]
    [InlineData("type", "Line 1: \"type\" needs the text to type")]
    [InlineData("wheel 1 2", "\"wheel\" takes 3 arguments, not 2.")]
    [InlineData("wheel 1 2 0", "\"0\" is not a number of wheel clicks")]
    [InlineData("wheel 1 2 500", "\"500\" is not a number of wheel clicks")]
    [InlineData("wheel 1 3000 1", "y \"3000\" must be")]
    [InlineData("key ctrl+", "\"ctrl+\" is not a key combination")]
    [InlineData("key hyper+z", "\"hyper\" in \"hyper+z\" is not a modifier (ctrl, shift, alt).")]
    [InlineData("key ctrl+ctrl+z", "\"ctrl\" comes twice in \"ctrl+ctrl+z\".")]
    [InlineData("key ctrl+hyper", "\"hyper\" is not a key")]
    [InlineData("tap 1", "Line 1: \"tap\" takes 2 arguments, not 1.")]
    [InlineData("wait", "Line 1: \"wait\" takes 1 argument, not 0.")]
    [InlineData("wait soon", "Line 1: \"soon\" is not a number of seconds")]
    [InlineData("wait -1", "is not a number of seconds")]
    [InlineData("wait NaN", "is not a number of seconds")]
    [InlineData("wait-scene Main 5 6", "takes 1 or 2 arguments, not 3.")]
    [InlineData("tap 10 2000", "y \"2000\" must be a number of reference units from the top, 0 to 1920.")]
    [InlineData("tap -5 10", "x \"-5\" must be")]
    [InlineData("key Hyper", "\"Hyper\" is not a key")]
    [InlineData("key 12", "\"12\" is not a key")]
    [InlineData("screenshot shot.jpg", "must end in .png")]
    [InlineData("screenshot", "needs a file path ending in .png")]
    [InlineData("drop", "\"drop\" needs the path of a file")]
    [InlineData("state out.txt", "must end in .json")]
    [InlineData("quit now", "\"quit\" takes 0 arguments, not 1.")]
    public void BadLinesAreRefusedWithTheirLineAndReason(string line, string expected)
    {
        // Assert.Throws accepts this exact type only, so a number format error escaping from the
        // parser would fail the test.
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(line));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnErrorNamesTheLineItIsOn()
    {
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse("wait 1\r\n# fine\r\ntap one two\r\n"));
        Assert.StartsWith("Line 3:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingScriptFileIsAParseError()
    {
        // A new GUID in the name makes sure that no such file exists. The failed read has to
        // arrive as a ScriptParseException, so that callers can handle it like a bad line.
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.ParseFile(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".txt")));
        Assert.Contains("cannot be read", e.Message, StringComparison.Ordinal);
    }
}
