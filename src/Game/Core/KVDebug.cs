using System.Diagnostics;

namespace Noctaris.Core;

/// <summary>
/// A thin static front to the engine's log: formatted information, warning and error lines, and an
/// assertion that can stop at a debugger. Formats are the class library's composite formats ({0}, {1}, ...).
/// The capitalised forms forward to the lower-case ones.
/// </summary>
public static class KVDebug
{
    public static void Log(string strFormat, params object?[] paramList) => log(strFormat, paramList);

    public static void LogWarning(string strFormat, params object?[] paramList) => warn(strFormat, paramList);

    public static void LogError(string strFormat, params object?[] paramList) => error(strFormat, paramList);

    /// <summary>Writes the text unchanged (braces included) as an information line.</summary>
    public static void log(string strText) => EngineLog.Info(strText);

    public static void log(string strFormat, params object?[] paramList) => EngineLog.Info(string.Format(strFormat, paramList));

    public static void warn(string strFormat, params object?[] paramList) => EngineLog.Warning(string.Format(strFormat, paramList));

    public static void error(string strFormat, params object?[] paramList) => EngineLog.Error(string.Format(strFormat, paramList));

    /// <summary>
    /// Nothing when the condition holds; otherwise the error line "assert failed! " + the text and, with
    /// <paramref name="bPauseOnFail"/>, a break into an attached debugger (development builds only; a
    /// release build just goes on).
    /// </summary>
    public static void assert(bool bCondition, string strAssetString, bool bPauseOnFail)
    {
        if (bCondition) return;
        EngineLog.Error("assert failed! " + strAssetString);
        if (bPauseOnFail) BreakIfDebugging();
    }

    public static void assert(bool bCondition, string strAssetString) => assert(bCondition, strAssetString, true);

    public static void assert(bool bCondition) => assert(bCondition, string.Empty, true);

    [Conditional("DEBUG")]
    private static void BreakIfDebugging()
    {
        if (Debugger.IsAttached) Debugger.Break();
    }
}
