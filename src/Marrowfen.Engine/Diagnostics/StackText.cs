using System.Diagnostics;
using System.Text;

namespace Marrowfen.Engine;

/// <summary>
/// Writes a stack trace one frame a line as <c>Namespace.Class.Method (ArgType, ArgType) (at dir/File.cs:57)</c>,
/// with real line numbers from the debug symbols, which is what crash reports are read in.
/// </summary>
public static class StackText
{
    public static string Of(Exception exception) =>
        Of(new StackTrace(exception, fNeedFileInfo: true));

    public static string Of(StackTrace trace)
    {
        var text = new StringBuilder();
        foreach (var frame in trace.GetFrames())
        {
            var method = frame.GetMethod();
            if (method is null)
                continue;
            text.Append(method.DeclaringType?.FullName ?? "?")
                .Append('.')
                .Append(method.Name)
                .Append(" (");
            var parameters = method.GetParameters();
            for (var i = 0; i < parameters.Length; i++)
            {
                if (i > 0)
                    text.Append(", ");
                text.Append(parameters[i].ParameterType.Name);
            }
            text.Append(") (at ");
            var file = frame.GetFileName();
            text.Append(file is null ? "<unknown>" : file.Replace('\\', '/'))
                .Append(':')
                .Append(frame.GetFileLineNumber())
                .Append(')')
                .Append('\n');
        }
        return text.ToString();
    }
}
