/*
 * Reports exceptions to the host's crash bridge. InitCrashTools registers one ExceptionHandler,
 * which listens for unhandled exceptions and for log entries of level Exception;
 * RecordCustomException reports directly. All three routes build a LoggedException, whose
 * constructor parses the stack text into frames. CrashAgent turns those frames into JSON, and
 * HostImpl passes them to the host if one is set.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Data;
using NativeBind.Crash.Internal;

namespace NativeBind.Crash
{
    /// <summary>The host's crash bridge, as the module reaches it.</summary>
    public interface ICrashHost
    {
        void Log(string message);
        void SetCustomKey(string key, string value);
        void SetUserId(string identifier);
        void LogException(string name, string message, string stackTrace);
    }

    public static class CrashHelper
    {
        public static void InitCrashTools() => CrashInit.Init();

        public static void SetUserIdentifier(string identifier) => CrashAgent.SetUserId(identifier);

        public static void RecordCustomException(
            string name,
            string reason,
            string stackTraceString
        )
        {
            // Written at debug level, which the log receiver in ExceptionHandler ignores, so the
            // report below is not sent twice.
            Logger.LogDebug("CrashHelper", "{0}", name + ":" + stackTraceString);
            CrashAgent.LogException(new LoggedException(name, reason, stackTraceString));
        }
    }

    public static class CrashAgent
    {
        private static readonly Impl _impl = new HostImpl();

        public static void SetUserId(string userId) => _impl.SetUserId(userId);

        public static void LogException(Exception exception)
        {
            // A LoggedException is used as it is, which keeps its custom name and stack text;
            // other exceptions are wrapped under their type name.
            var logged = exception as LoggedException ?? LoggedException.FromException(exception);
            var frames = new JsonArray();
            foreach (var frame in logged.ParsedStackTrace)
                frames.Add(
                    new JsonObject
                    {
                        ["declaringClass"] = frame["class"],
                        ["methodName"] = frame["method"],
                        ["fileName"] = frame["file"],
                        ["lineNumber"] = int.TryParse(frame["line"], out var line) ? line : 0,
                    }
                );
            _impl.LogException(logged.Name, logged.Message, JsonDynamic.Write(frames));
        }
    }

    /// <summary>An exception as the host receives it: a name, a message and the parsed frames.</summary>
    public sealed class LoggedException : Exception
    {
        public LoggedException(string name, string message, string? stackTrace)
            : base(message)
        {
            Name = name;
            // Set before parsing, which needs a non-null string; a null trace becomes empty text
            // and gives no frames.
            CustomStackTrace = stackTrace ?? "";
            ParsedStackTrace = StackTraceParser.ParseStackTraceString(CustomStackTrace);
        }

        /// <summary>
        /// Holds the name to report, which is that of the recorded error and not of this wrapper
        /// class.
        /// </summary>
        public string Name { get; }
        public string CustomStackTrace { get; }
        public IReadOnlyList<Dictionary<string, string>> ParsedStackTrace { get; }

        /// <summary>
        /// Returns the supplied text because the runtime fills in a trace only when an exception is
        /// thrown, and these objects are built just to be reported.
        /// </summary>
        public override string? StackTrace => CustomStackTrace;

        /// <summary>
        /// An exception that was never thrown has a null StackTrace and is reported with an empty
        /// frame list. The name is the type name without its namespace.
        /// </summary>
        public static LoggedException FromException(Exception e) =>
            new(e.GetType().Name, e.Message, e.StackTrace);
    }

    public sealed class ExceptionHandler
    {
        public const string TAG = "Exception";
        private bool isRegistered;
        private IDisposable? _logReceiver;

        public void Register()
        {
            // A second registration would subscribe again and report each exception twice.
            if (isRegistered)
                return;
            AppDomain.CurrentDomain.UnhandledException += HandleException;
            _logReceiver = Log.AddReceiver(entry =>
            {
                // Lower log levels are skipped, so ordinary error messages do not become crash
                // reports.
                if (entry.Level == Marrowfen.Engine.LogLevel.Exception)
                    HandleLog(entry.Message, entry.Exception?.StackTrace ?? "", entry.Exception);
            });
            isRegistered = true;
        }

        public void HandleException(object? sender, UnhandledExceptionEventArgs args)
        {
            // The runtime passes the value as a plain object; anything that is not an Exception is
            // ignored.
            if (args.ExceptionObject is Exception e)
                LogException(LoggedException.FromException(e));
        }

        /// <summary>An exception log entry; the real exception, when the entry carries one, keeps its type name.</summary>
        public void HandleLog(string logText, string stackText, Exception? exception = null)
        {
            // Without an exception object, the name has to be taken from the log text.
            var (name, message) = exception is null
                ? getMessageParts(logText)
                : (exception.GetType().Name, exception.Message);
            LogException(new LoggedException(name, message, stackText));
        }

        /// <summary>
        /// Splits at the first colon only, so "InvalidState: no room: 4" gives the name
        /// "InvalidState" and the message "no room: 4". A first part that contains a space, as in
        /// "Load failed: x", is not taken for a type name, and the whole text is reported under
        /// "Exception".
        /// </summary>
        public static (string Name, string Message) getMessageParts(string text)
        {
            var parts = text.Split(':', 2);
            if (parts.Length == 2)
            {
                var first = parts[0].Trim();
                if (!first.Any(char.IsWhiteSpace))
                    return (first, parts[1].Trim());
            }
            return ("Exception", text);
        }

        public void LogException(LoggedException exception) => CrashAgent.LogException(exception);
    }

    public static class CrashInit
    {
        /// <summary>
        /// A single static instance, so its registration flag covers repeated calls to Init.
        /// </summary>
        private static readonly ExceptionHandler Handler = new();

        public static void Init() => Handler.Register();
    }
}

namespace NativeBind.Crash.Internal
{
    /// <summary>
    /// A base whose methods do nothing; a subclass overrides those it can deliver.
    /// </summary>
    public class Impl
    {
        public const string TAG = "Impl_Crash";

        public virtual void Debug(string message) { }

        public virtual void SetCustomKey(string key, string value) { }

        public virtual void SetUserId(string identifier) { }

        public virtual void LogException(string name, string message, string stackTrace) { }
    }

    /// <summary>Forwards to the host's crash bridge; a failing host call goes to the console only, never the log.</summary>
    public sealed class HostImpl : Impl
    {
        /// <summary>
        /// Read anew on each call, so it may be set after start-up, but reports made while it is
        /// null are dropped and not kept.
        /// </summary>
        public static ICrashHost? Host { get; set; }

        public override void Debug(string message) => Guard(h => h.Log(message));

        public override void SetCustomKey(string key, string value) =>
            Guard(h => h.SetCustomKey(key, value));

        public override void SetUserId(string identifier) => Guard(h => h.SetUserId(identifier));

        public override void LogException(string name, string message, string stackTrace) =>
            Guard(h => h.LogException(name, message, stackTrace));

        private static void Guard(Action<ICrashHost> call)
        {
            // A failure here must not be logged as an exception, because the log receiver would
            // turn it into another report to the same failing host and could go round without end.
            try
            {
                if (Host is { } host)
                    call(host);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine(e);
            }
        }
    }

    public static partial class StackTraceParser
    {
        private const string Unknown = "<filename unknown>";

        /// <summary>
        /// Needs a path separator before the file name, and keeps only what follows the last one:
        /// "(at /src/Player.cs:57)" gives file "Player.cs" and line "57".
        /// </summary>
        [GeneratedRegex(
            @"(?<class>[^\s]+)\.(?<method>[^\s\.]+)\s?\(.*\) .*[/|\\](?<file>.+):(?<line>\d+)"
        )]
        private static partial Regex WithFile();

        /// <summary>
        /// The fallback for frames without a source position; it has no file or line group, so
        /// ParseFrameString fills those in.
        /// </summary>
        [GeneratedRegex(@"(?<class>[^\s]+)\.(?<method>[^\s\.]+)\s?\(.*\)")]
        private static partial Regex WithoutFile();

        // The runtime writes "   at Type.Method(args) in /path/File.cs:line 57"; the pattern wants ":57".
        [GeneratedRegex(@"^\s*at (?<frame>.+?\)) in (?<file>.+):line (?<line>\d+)\s*$")]
        private static partial Regex RuntimeFrame();

        public static List<Dictionary<string, string>> ParseStackTraceString(string stack)
        {
            var frames = new List<Dictionary<string, string>>();
            foreach (var raw in stack.Split(Environment.NewLine))
            {
                var line = RuntimeFrame().Match(raw) is { Success: true } runtime
                    ? $"{runtime.Groups["frame"].Value} (at {runtime.Groups["file"].Value}:{runtime.Groups["line"].Value})"
                    : raw;
                // A pattern is used only if it matches the line exactly once. Lines that fit
                // neither, such as separators between traces, add no frame.
                var pattern =
                    WithFile().Matches(line).Count == 1 ? WithFile()
                    : WithoutFile().Matches(line).Count == 1 ? WithoutFile()
                    : null;
                if (pattern is not null && ParseFrameString(pattern.Match(line)) is { } frame)
                    frames.Add(frame);
            }
            return frames;
        }

        private static Dictionary<string, string>? ParseFrameString(Match match)
        {
            var cls = match.Groups["class"];
            var method = match.Groups["method"];
            if (!cls.Success || !method.Success)
                return null;
            // Without a file, the class name takes its place and the line is "0": "at
            // Game.Player.Jump()" gives file "Game.Player".
            var file = match.Groups["file"] is { Success: true } f ? f.Value : cls.Value;
            var line = match.Groups["line"] is { Success: true } l ? l.Value : "0";
            // The placeholder says nothing about the source, so it is treated like a missing file.
            if (file == Unknown)
            {
                file = cls.Value;
                line = "0";
            }
            // CrashAgent.LogException reads these four keys by name, so they must all be present
            // and spelled the same there.
            return new()
            {
                ["class"] = cls.Value,
                ["method"] = method.Value,
                ["file"] = file,
                ["line"] = line,
            };
        }
    }
}
