/*
 * Checks ScriptParser from both sides: single lines through ParseLine, which is told its line
 * number, and whole scripts through Parse, which counts lines itself. The good lines sit in a
 * table with the command each must give, and the bad ones each carry part of the reason expected
 * in the ScriptParseException. Commands are compared by value, line number included.
 */
using Quirelle.App.Scripts;

namespace Quirelle.Host.Tests.Scripts;

public class ScriptParserTests
{
    /// <summary>
    /// Each row is a line and its command, or null when there is nothing to run. The leading 1 is
    /// the number the test passes to ParseLine. A # starts a comment after step, wait or key, but
    /// belongs to the text after send or type. Left-out text becomes an empty string, while a
    /// left-out dump field becomes null.
    /// </summary>
    public static TheoryData<string, ScriptCommand?> Lines => new()
    {
        { "", null },
        { "   # a comment", null },
        { "send Intermediate LoadMainMenu a?b`x?0?-1`file:///t.zip`Theme 1", new SendCommand(1, "Intermediate", "LoadMainMenu", "a?b`x?0?-1`file:///t.zip`Theme 1") },
        { "send SplashScreen DoneConsentSDK", new SendCommand(1, "SplashScreen", "DoneConsentSDK", "") },
        { "send \"Odd Name\" Go #not a comment", new SendCommand(1, "Odd Name", "Go", "#not a comment") },
        { "step 3", new StepCommand(1, 3) },
        { "step 0 # nothing", new StepCommand(1, 0) },
        { "wait 0.5", new WaitCommand(1, 0.5) },
        { "tap **/PopupAskPreview/Content/buttonsbg/Export", new TapCommand(1, "**/PopupAskPreview/Content/buttonsbg/Export") },
        { "tap \"Canvas/Play Button\"", new TapCommand(1, "Canvas/Play Button") },
        { "drag **/Catalogue 0 900", new DragCommand(1, "**/Catalogue", 0, 900) },
        { "drag \"Canvas/A Grid\" -12.5 -300", new DragCommand(1, "Canvas/A Grid", -12.5f, -300) },
        { "key back", new BackKeyCommand(1) },
        { "key space", new SelectKeyCommand(1) },
        { "key left", new ArrowKeyCommand(1, Quirelle.Engine.Input.ArrowKey.Left) },
        { "key down", new ArrowKeyCommand(1, Quirelle.Engine.Input.ArrowKey.Down) },
        { "key tab", new EditKeyCommand(1, Quirelle.Engine.Input.EditKey.Tab) },
        { "key shift+tab", new EditKeyCommand(1, Quirelle.Engine.Input.EditKey.BackTab) },
        { "key backspace # a comment", new EditKeyCommand(1, Quirelle.Engine.Input.EditKey.Backspace) },
        { "type Ana & Bo  #1 Été 🎂", new TypeCommand(1, "Ana & Bo  #1 Été 🎂") },
        { "type  and friends", new TypeCommand(1, " and friends") },
        { "answer .HomeActivity CallConsent => SplashScreen DoneConsentSDK 1", new AnswerCommand(1, ".HomeActivity", "CallConsent", "SplashScreen", "DoneConsentSDK", "1") },
        { "answer - downloadAudio => UserData IsAudioResponce", new AnswerCommand(1, "-", "downloadAudio", "UserData", "IsAudioResponce", "") },
        { "dump type:UserData PhotoSlots", new DumpCommand(1, "type:UserData", "PhotoSlots") },
        { "dump Canvas", new DumpCommand(1, "Canvas", null) },
        { "expect scene: MainMenu", new ExpectCommand(1, "scene: MainMenu") },
        { "shot \"out dir/a.png\"", new ShotCommand(1, "out dir/a.png") },
    };

    /// <summary>
    /// Tested through Paths and apart from the table, since a list inside a record is by default
    /// compared by reference, not by content. The quoted path stays one entry, and the comment adds
    /// none.
    /// </summary>
    [Fact]
    public void Drop_takes_every_path_of_the_line()
    {
        var drop = Assert.IsType<DropCommand>(ScriptParser.ParseLine("drop a.jpg \"my photos\" # two of them", 1));
        Assert.Equal(["a.jpg", "my photos"], drop.Paths);
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_parse_to_their_commands(string line, ScriptCommand? expected) =>
        Assert.Equal(expected, ScriptParser.ParseLine(line, 1));

    /// <summary>
    /// The reason is matched as a part of the message, so wording around it may change. Rows cover
    /// missing, surplus and unreadable arguments, an unclosed quote and an unknown command.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("step", "missing frame count")]
    [InlineData("step -1", "'-1' is not a frame count")]
    [InlineData("step 2.5", "'2.5' is not a frame count")]
    [InlineData("step 2 3", "unexpected '3'")]
    [InlineData("wait soon", "'soon' is not a number of seconds")]
    [InlineData("key home2", "the keys are back, enter, space, left, right, up, down, tab, shift+tab, backspace")]
    [InlineData("type", "type needs a text")]
    [InlineData("drop", "missing path")]
    [InlineData("drag Canvas 10", "missing distance")]
    [InlineData("drag Canvas up 10", "'up' is not a distance")]
    [InlineData("send Intermediate", "missing method")]
    [InlineData("answer .HomeActivity Call SplashScreen DoneConsentSDK", "answer needs '=>'")]
    [InlineData("answer .HomeActivity Call =>", "missing object")]
    [InlineData("tap \"Canvas/Play", "unterminated quote")]
    [InlineData("dump Canvas Field extra", "unexpected 'extra'")]
    [InlineData("expect", "expect needs a text")]
    [InlineData("shot", "missing file")]
    public void Bad_lines_fail_with_their_line_number(string bad, string reason)
    {
        // The bad line stands third, behind a good line and a comment, so the expected 3 shows
        // that comments count as lines and that the good line before it does not hide the error.
        var script = $"step 1\n# fine so far\n{bad}\nstep 1\n";
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(script));
        Assert.Equal(3, e.Line);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void A_whole_script_keeps_line_numbers_across_comments_and_windows_line_ends()
    {
        var commands = ScriptParser.Parse("# start\r\nstep 2\r\n\r\nexpect x \r\n");
        Assert.Equal(new ScriptCommand[] { new StepCommand(2, 2), new ExpectCommand(4, "x ") }, commands);
    }
}
