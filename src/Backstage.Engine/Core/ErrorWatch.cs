using System.Runtime.ExceptionServices;

namespace Backstage.Engine;

/// <summary>
/// Watches the log over one run (a test's). The engine catches and logs whatever an update, a
/// routine, a delayed call, a scene build or a button's listener throws, so the game goes on; a
/// test must not go on with it. <see cref="Check"/> throws when an ERROR line was written during
/// the run that no <see cref="Expect"/> accounts for, or when an expected error never came.
/// <para>A run is the code that follows the watch's making and the work it hands to other threads
/// (tasks and their continuations carry it along), so a test running beside it in parallel never
/// counts against it. One watch at a time per run: a later one takes over.</para>
/// </summary>
public sealed class ErrorWatch
{
    private static readonly AsyncLocal<ErrorWatch?> Running = new();

    /// <summary>The watch of the run the calling code belongs to, or null.</summary>
    public static ErrorWatch? Current => Running.Value is { _checked: false } w ? w : null;

    /// <summary>
    /// Tells an exception by which a test is already failing (a failed assertion). When one was
    /// thrown on the watching thread, <see cref="Check"/> stays quiet rather than hide that failure
    /// behind its own. The test project sets it once; without it every check reports.
    /// </summary>
    public static Func<Exception, bool>? IsTestFailure { get; set; }

    private readonly object _gate = new();
    private readonly List<string> _errors = new();
    private readonly List<string> _expected = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private volatile bool _failing;
    private volatile bool _checked;

    public ErrorWatch()
    {
        Running.Value = this;
        AppDomain.CurrentDomain.FirstChanceException += Seen;
    }

    private void Seen(object? sender, FirstChanceExceptionEventArgs e)
    {
        if (Environment.CurrentManagedThreadId == _thread && IsTestFailure?.Invoke(e.Exception) == true) _failing = true;
    }

    internal void Record(string line)
    {
        lock (_gate) _errors.Add(line);
    }

    /// <summary>An error this run means to cause: every ERROR line containing the text is accounted for, and at least one must come.</summary>
    public void Expect(string text) => _expected.Add(text);

    /// <summary>The ERROR lines written during the run so far.</summary>
    public IReadOnlyList<string> Errors { get { lock (_gate) return _errors.ToArray(); } }

    /// <summary>Ends the watch (once): throws <see cref="LoggedErrorException"/> on an unexpected error or a missing expected one.</summary>
    public void Check()
    {
        if (_checked) return;
        _checked = true;
        if (Running.Value == this) Running.Value = null;
        AppDomain.CurrentDomain.FirstChanceException -= Seen;
        if (_failing) return;
        var errors = Errors;
        var unexpected = errors.Where(l => !_expected.Exists(t => l.Contains(t, StringComparison.Ordinal))).ToList();
        var missing = _expected.Where(t => !errors.Any(l => l.Contains(t, StringComparison.Ordinal))).ToList();
        if (unexpected.Count == 0 && missing.Count == 0) return;
        var text = new System.Text.StringBuilder();
        if (unexpected.Count > 0)
        {
            text.Append(unexpected.Count).Append(" error(s) were logged that the test did not expect (ExpectError(\"...\") opts in to one that is meant):");
            foreach (var l in unexpected) text.Append("\n  ").Append(l);
        }
        foreach (var t in missing) text.Append(text.Length > 0 ? "\n" : "").Append("an expected error never came: \"").Append(t).Append('"');
        throw new LoggedErrorException(text.ToString());
    }
}

/// <summary>A run logged errors it did not expect (or missed one it did); see <see cref="ErrorWatch"/>.</summary>
public sealed class LoggedErrorException(string message) : Exception(message);
