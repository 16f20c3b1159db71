/*
 * Follows a game exception to the crash reporter. The first test runs the whole way, from a
 * component that throws in its frame to the host's LogException, which gets a name, a message and
 * the stack as JSON. The others check the two text parsers alone: one turns a stack line into
 * class, method, file and line, the other splits log text into a name and a message.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Data;
using NativeBind.Crash;
using NativeBind.Crash.Internal;

namespace Marrowfen.Game.Tests.Launch;

public class CrashTests
{
    /// <summary>
    /// Keeps what LogException is given and drops the rest, since the test asserts on exceptions
    /// only.
    /// </summary>
    private sealed class Reports : ICrashHost
    {
        public List<(string Name, string Message, string Stack)> Seen { get; } = [];

        public void Log(string message) { }

        public void SetCustomKey(string key, string value) { }

        public void SetUserId(string identifier) { }

        public void LogException(string name, string message, string stackTrace) =>
            Seen.Add((name, message, stackTrace));
    }

    private sealed class Faulty : Component
    {
        public int Frames;

        protected override void OnFrame()
        {
            // The count goes up before the throw, so the failing frame is counted too. A count of
            // 2 after two steps proves that the component still runs after its exception.
            if (Frames++ == 0)
                throw new InvalidOperationException("the lamp went out");
        }
    }

    [Fact]
    public void An_exception_in_a_frame_reaches_the_crash_bridge_with_file_and_line_and_the_game_goes_on()
    {
        using var h = new LaunchHarness();
        var reports = new Reports();
        // The host is static, so the finally clears it even when an assertion fails.
        HostImpl.Host = reports;
        try
        {
            CrashHelper.InitCrashTools();
            var faulty = new Node("Faulty").Add<Faulty>();
            h.Engine.Step();
            h.Engine.Step();

            Assert.Equal(2, faulty.Frames);
            var (name, message, stack) = Assert.Single(reports.Seen);
            Assert.Equal(("InvalidOperationException", "the lamp went out"), (name, message));
            // The stack is a JSON array with the innermost frame first, so index 0 is the method
            // that threw.
            var top = JsonDynamic.Parse(stack)![0];
            Assert.Equal("OnFrame", top.Text("methodName"));
            Assert.Equal("CrashTests.cs", top.Text("fileName"));
            // Only asks for a real line number, so that edits to this source do not break the
            // test.
            Assert.True(top.Int64("lineNumber") > 0);
        }
        finally
        {
            HostImpl.Host = null;
        }
    }

    public static TheoryData<string, string, string, string, string> Frames =>
        new()
        {
            {
                "Game.Net.Client.Send (System.String s) (at Assets/Scripts/Net/Client:57)",
                "Game.Net.Client",
                "Send",
                "Client",
                "57"
            },
            { "Game.Net.Client.Send ()", "Game.Net.Client", "Send", "Game.Net.Client", "0" },
            {
                "Game.Net.Client.Send () (at <filename unknown>:0)",
                "Game.Net.Client",
                "Send",
                "Game.Net.Client",
                "0"
            },
        };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Stack_lines_become_frames(
        string line,
        string cls,
        string method,
        string file,
        string number
    )
    {
        var frame = Assert.Single(StackTraceParser.ParseStackTraceString(line));
        Assert.Equal(
            [cls, method, file, number],
            new[] { frame["class"], frame["method"], frame["file"], frame["line"] }
        );
    }

    /// <summary>
    /// A colon alone does not make a name: "Something failed badly" is not taken for an exception
    /// type, so the name becomes Exception and the whole text is kept as the message.
    /// </summary>
    [Theory]
    [InlineData(
        "NullReferenceException: Object reference not set",
        "NullReferenceException",
        "Object reference not set"
    )]
    [InlineData("Something failed badly: code 3", "Exception", "Something failed badly: code 3")]
    [InlineData("no colon here", "Exception", "no colon here")]
    public void Log_text_splits_into_a_name_and_a_message(
        string text,
        string name,
        string message
    ) => Assert.Equal((name, message), ExceptionHandler.getMessageParts(text));
}
