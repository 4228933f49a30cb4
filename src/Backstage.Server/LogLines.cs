using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace Backstage.Server;

/// <summary>
/// The server's log format: one line an entry ("level: category: message"), with every control
/// character escaped, so nothing a client sends (a path with <c>%0a</c> or <c>%1b[...</c>, say) can
/// forge a line or reach the operator's terminal. An exception goes on the same line, escaped too.
/// </summary>
public sealed class LogLines : ConsoleFormatter
{
    public const string FormatName = "backstage-lines";

    public LogLines() : base(FormatName) { }

    public override void Write<TState>(in LogEntry<TState> entry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        string? message = entry.Formatter?.Invoke(entry.State, entry.Exception);
        if (message == null && entry.Exception == null) return;
        var line = new StringBuilder(128);
        line.Append(Level(entry.LogLevel)).Append(": ");
        Escape(entry.Category, line);
        line.Append(": ");
        Escape(message ?? "", line);
        if (entry.Exception != null)
        {
            line.Append(" | ");
            Escape(entry.Exception.ToString(), line);
        }
        line.Append('\n');
        textWriter.Write(line);
    }

    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        LogLevel.Critical => "crit",
        _ => "none",
    };

    /// <summary>The text with control characters, line and paragraph separators and broken surrogates as <c>\uXXXX</c>.</summary>
    public static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length);
        Escape(text, sb);
        return sb.ToString();
    }

    private static void Escape(string text, StringBuilder to)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                to.Append(c).Append(text[++i]);
                continue;
            }
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                to.Append("\\u").Append(((int)c).ToString("x4"));
            else to.Append(c);
        }
    }
}
