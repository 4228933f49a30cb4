using System.Diagnostics;
using System.Globalization;

namespace Backstage.Bench;

/// <summary>Child processes of the bench: starting the bench itself in another mode, and running one to its end.</summary>
internal static class BenchProcess
{
    /// <summary>The bench's own program with the arguments given (through dotnet when it runs as a library).</summary>
    public static ProcessStartInfo Self(params string[] args)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(BenchProcess).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs the process to its end: what it wrote on each stream and its exit code.</summary>
    public static (string output, string error, int exitCode) Run(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (output, err.Result, p.ExitCode);
    }

    /// <summary>The "name value" lines of a child's output whose name passes <paramref name="named"/>.</summary>
    public static Dictionary<string, double> Figures(string output, Func<string, bool>? named = null)
    {
        var values = new Dictionary<string, double>();
        foreach (var l in output.Split('\n'))
        {
            var parts = l.Trim().Split(' ');
            if (parts.Length == 2 && (named == null || named(parts[0]))
                && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                values[parts[0]] = v;
        }
        return values;
    }
}
