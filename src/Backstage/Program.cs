using Backstage.Engine;

namespace Backstage;

public static class Program
{
    /// <summary>The exit code when the data folder cannot be made.</summary>
    public const int DataFolderExitCode = 3;

    /// <summary>Why the data folder cannot be used (it cannot be created, or it is a file), or null when it is there.</summary>
    public static string? DataFolderProblem(string dir)
    {
        try
        {
            Directory.CreateDirectory(Path.GetFullPath(dir));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the data folder {dir} could not be created ({e.Message}). Choose another with --data-dir.";
        }
    }

    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args);
        string dir = options.DataDir ?? EngineSettings.DefaultDataDir();
        if (DataFolderProblem(dir) is string problem)
        {
            Console.Error.WriteLine("Backstage cannot start: " + problem);
            return DataFolderExitCode;
        }
        EngineSettings.DataDir = Path.GetFullPath(dir);
        Log.OpenFile(EngineSettings.DataDir);
        if (options.Seed is int seed) Rand.Seed(seed);
        // --online URL: the ranking server to use instead of the embedded database
        Platform.OnlineSettings.CommandLineServer = options.OnlineServer;
        Platform.OnlineServices.ServerBackend = Platform.HttpBackend.Open;
        Resources.Root = HeadlessHost.FindAssets();
        Screens.SceneRegistry.RegisterAll();
        LookAt.LookAtScenes.RegisterAll();
        return new DesktopHost(options).Run();
    }
}
