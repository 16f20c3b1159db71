namespace STAvatar;

/// <summary>Where the face layer's log lines go; the game points these at its own log.</summary>
public static class STLog
{
    public static Action<string>? InfoSink { get; set; }
    public static Action<string>? ErrorSink { get; set; }

    internal static void Info(string line) => InfoSink?.Invoke(line);

    internal static void Error(string line) => ErrorSink?.Invoke(line);

    /// <summary>Logs "name failed: CODE" for a non-zero code and passes the code on.</summary>
    internal static int Check(int code, string name)
    {
        if (code != 0)
            Error(name + " failed: " + CodeName(code));
        return code;
    }

    public static string CodeName(int code) =>
        Enum.IsDefined(typeof(STResultCode), code)
            ? ((STResultCode)code).ToString()
            : code.ToString();
}
