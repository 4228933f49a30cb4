namespace Backstage.Engine;

/// <summary>
/// The engine log: every line, stamped with the local date and time, goes to the console and,
/// once a folder is set, to a log file. Opening the file keeps the previous run's log beside it
/// (NAME.1), so the log of a run that crashed survives the restart.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<string> Recent = new();

    /// <summary>Lines kept in memory (the newest 500) so tests can look for a message.</summary>
    public static IReadOnlyList<string> RecentLines { get { lock (Gate) return Recent.ToArray(); } }

    public static bool EchoToConsole { get; set; } = true;

    public static void OpenFile(string folder, string fileName = "backstage.log")
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(folder);
                _file?.Dispose();
                _file = null;
                string path = Path.Combine(folder, fileName);
                try
                {
                    if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // another copy of the game still writes it: this run starts a fresh file all the same
                    Console.Error.WriteLine("previous log could not be kept: " + e.Message);
                }
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine("log file could not be opened: " + e.Message);
            }
        }
    }

    public static void CloseFile() { lock (Gate) { _file?.Dispose(); _file = null; } }

    public static void Info(string message) => Write("INFO", message);
    public static void Warn(string message) => Write("WARN", message);
    public static void Error(string message) => Write("ERROR", message);

    private static void Write(string level, string message)
    {
        string line = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)} {level} {message}";
        lock (Gate)
        {
            Recent.Add(line);
            if (Recent.Count > 500) Recent.RemoveAt(0);
            if (EchoToConsole) Console.WriteLine(line);
            try { _file?.WriteLine(line); } catch (IOException) { }
        }
        if (level == "ERROR") ErrorWatch.Current?.Record(line);
    }
}
