using Backstage.Engine;

namespace Backstage;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args);
        EngineSettings.DataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : EngineSettings.DefaultDataDir();
        Directory.CreateDirectory(EngineSettings.DataDir);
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
